using System.Numerics;

namespace Derrick;

/// <summary>
/// The current frame's input: keys, mouse, touches, gamepads and the named axes. Everything read here is fixed
/// for the frame (worked out at its start from what <see cref="Backend.InputFeed"/> received), and reads zero when no
/// device reported anything, as with no window. Screen points are pixels from the bottom-left corner, Y up,
/// like <see cref="Camera.WorldToScreenPoint"/>. Main thread only.
/// </summary>
public static class Input
{
    public const string HorizontalAxis = NamedAxes.Horizontal;
    public const string VerticalAxis = NamedAxes.Vertical;

    /// <summary>How many gamepad slots there are (indices 0 to this minus one).</summary>
    public const int GamepadSlots = InputSystem.GamepadSlots;

    public static bool IsKeyHeld(Key key) => InputSystem.Keys.IsHeld(InputSystem.CheckedKey(key));

    /// <summary>The key went down since the last frame.</summary>
    public static bool KeyWentDown(Key key) => InputSystem.Keys.WentDown(InputSystem.CheckedKey(key));

    /// <summary>The key went up since the last frame.</summary>
    public static bool KeyWentUp(Key key) => InputSystem.Keys.WentUp(InputSystem.CheckedKey(key));

    public static Vector2 MousePosition => InputSystem.Mouse.Position;

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta => InputSystem.Mouse.Delta;

    /// <summary>Wheel movement since the last frame, in notches; Y positive away from the user.</summary>
    public static Vector2 MouseScrollDelta => InputSystem.Mouse.Scroll;

    public static bool IsMouseButtonHeld(MouseButton button) => InputSystem.Mouse.Buttons.IsHeld(MouseDevice.Checked(button));

    public static bool MouseButtonWentDown(MouseButton button) => InputSystem.Mouse.Buttons.WentDown(MouseDevice.Checked(button));

    public static bool MouseButtonWentUp(MouseButton button) => InputSystem.Mouse.Buttons.WentUp(MouseDevice.Checked(button));

    /// <summary>Touches of this frame, those that ended or were canceled in it included.</summary>
    public static int TouchCount => InputSystem.Touches.Count;

    /// <summary>Touch <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1), oldest finger first.</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)InputSystem.Touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {InputSystem.Touches.Count} touches this frame.");
        }
        return InputSystem.Touches[index];
    }

    /// <summary>Whether any key, mouse button or pad button went down, or a finger touched, in this frame.</summary>
    public static bool AnyPressStarted
    {
        get
        {
            if (InputSystem.Keys.AnyWentDown || InputSystem.Mouse.Buttons.AnyWentDown)
            {
                return true;
            }
            foreach (var gamepad in InputSystem.Gamepads)
            {
                if (gamepad.Buttons.AnyWentDown)
                {
                    return true;
                }
            }
            for (int i = 0; i < InputSystem.Touches.Count; i++)
            {
                if (InputSystem.Touches[i].Phase == TouchPhase.Began)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The gamepad slot <paramref name="index"/> (0 to <see cref="GamepadSlots"/> - 1); check <see cref="Gamepad.IsConnected"/>.</summary>
    public static Gamepad GetGamepad(int index) => InputSystem.CheckedGamepad(index);

    /// <summary>
    /// A named axis ("Horizontal" or "Vertical") straight from the keys: -1, 0 or 1. An unknown name reads 0
    /// and is logged once as an error.
    /// </summary>
    public static float GetAxisRaw(string axisName) => InputSystem.Axes.Raw(axisName);

    /// <summary>A named axis ramped towards its raw value over a third of a second (real time).</summary>
    public static float GetAxis(string axisName) => InputSystem.Axes.Smoothed(axisName);
}
