using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>The one pointer that drags panels: the first touch when the screen is touched, else the mouse.</summary>
public static class ScreenPointer
{
    /// <summary>Where the pointer is, in screen pixels, at depth 0.</summary>
    public static Vector3 Position
    {
        get
        {
            var position = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
            return new Vector3(position, 0f);
        }
    }

    /// <summary>Whether the primary mouse button is held or any finger is down.</summary>
    public static bool IsDown
    {
        get
        {
            if (Input.IsMouseButtonHeld(MouseButton.Left))
            {
                return true;
            }
            for (int i = 0; i < Input.TouchCount; i++)
            {
                if (Input.GetTouch(i).IsDown)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
