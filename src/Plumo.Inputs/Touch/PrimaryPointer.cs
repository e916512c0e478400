using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>The first finger when any touches the screen, else the mouse with its left button.</summary>
internal static class PrimaryPointer
{
    /// <summary>Where the first finger is, or the mouse when no finger touches.</summary>
    public static Vector2 Position => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    /// <summary>This frame's step of a press, given whether one is in progress, and the point it happened at.</summary>
    public static PressStep Read(bool started, out Vector2 screenPoint)
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            screenPoint = touch.Position;
            if (!started)
            {
                return touch.Phase == TouchPhase.Began ? PressStep.Start : PressStep.None;
            }
            return touch.Phase switch
            {
                TouchPhase.Moved => PressStep.Move,
                TouchPhase.Ended => PressStep.End,
                _ => PressStep.None,
            };
        }
        screenPoint = Input.MousePosition;
        if (!started)
        {
            return Input.MouseButtonWentDown(MouseButton.Left) ? PressStep.Start : PressStep.None;
        }
        if (Input.IsMouseButtonHeld(MouseButton.Left))
        {
            return PressStep.Move;
        }
        return Input.MouseButtonWentUp(MouseButton.Left) ? PressStep.End : PressStep.None;
    }
}
