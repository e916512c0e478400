using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>A joystick that behaves as the fixed, floating or dynamic one, switched at run time by <see cref="SetMode"/>.</summary>
public sealed class VariableJoystick : BaseJoystick
{
    [Authored] private float moveThreshold = 1f;
    [Authored] private JoystickType joystickType = JoystickType.Fixed;
    [Authored] private Vector2 fixedPosition = Vector2.Zero;

    /// <summary>Background radii the finger may go before the disc follows (dynamic mode); a negative value is taken as its size.</summary>
    public float MoveThreshold
    {
        get => moveThreshold;
        set => moveThreshold = MathF.Abs(value);
    }

    public JoystickType JoystickType => joystickType;

    public void SetMode(JoystickType type)
    {
        joystickType = type;
        if (type == JoystickType.Fixed && !HideJoystick)
        {
            if (Background != null)
            {
                Background.AnchoredPosition = fixedPosition;
                Background.SceneObject.SetActive(true);
            }
        }
        else
        {
            HideBackground();
        }
    }

    public override void OnPointerDown(PointerEvent pointer)
    {
        // Hidden, it keeps its background where it is, unlike the floating and dynamic joysticks.
        if (!HideJoystick && joystickType != JoystickType.Fixed)
        {
            ShowBackgroundAt(pointer);
        }
        base.OnPointerDown(pointer);
    }

    public override void OnPointerUp(PointerEvent pointer)
    {
        if (joystickType != JoystickType.Fixed)
        {
            HideBackground();
        }
        base.OnPointerUp(pointer);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        fixedPosition = Background?.AnchoredPosition ?? Vector2.Zero;
        SetMode(joystickType);
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius)
    {
        if (joystickType == JoystickType.Dynamic)
        {
            DragBackgroundAlong(magnitude, normalised, radius, moveThreshold);
        }
        base.HandleInput(magnitude, normalised, radius);
    }
}
