using System.Numerics;

namespace Derrick.Backend;

/// <summary>
/// Where device state comes in: the window backend writes here what the devices report, and tests or tools
/// with no window write simulated input the same way. States written here are raw (what is down now); the
/// frame's edges, touch phases and deltas are worked out at the start of the next frame, so simulated and real
/// input behave alike. Screen points are pixels from the bottom-left corner, Y up. Main thread only.
/// </summary>
public static class InputFeed
{
    public static void SetKey(Key key, bool held) => InputSystem.Keys.SetRaw(InputSystem.CheckedKey(key), held);

    public static void ReleaseAllKeys() => InputSystem.Keys.ReleaseAllRaw();

    public static void SetMousePosition(Vector2 screenPoint)
    {
        InputSystem.Mouse.SetRawPosition(screenPoint);
        InputSystem.PointersReported = true;
    }

    public static void SetMouseButton(MouseButton button, bool held)
    {
        InputSystem.Mouse.Buttons.SetRaw(MouseDevice.Checked(button), held);
        InputSystem.PointersReported = true;
    }

    /// <summary>Adds wheel movement (notches; Y positive away from the user); the next frame reports the sum.</summary>
    public static void AddScroll(Vector2 notches)
    {
        InputSystem.Mouse.AddRawScroll(notches);
        InputSystem.PointersReported = true;
    }

    /// <summary>
    /// Finger <paramref name="fingerId"/> is down at <paramref name="screenPoint"/> (it came down now, or moved,
    /// or stayed). False, and nothing changes, when as many fingers as are tracked are already down.
    /// </summary>
    public static bool SetTouch(int fingerId, Vector2 screenPoint)
    {
        InputSystem.PointersReported = true;
        return InputSystem.Touches.SetRaw(fingerId, screenPoint);
    }

    /// <summary>Finger <paramref name="fingerId"/> lifted; nothing happens when it was not down.</summary>
    public static void LiftTouch(int fingerId) => InputSystem.Touches.LiftRaw(fingerId);

    /// <summary>Every finger lifted; a backend that reports the whole set each frame calls this, then <see cref="SetTouch"/> for each.</summary>
    public static void LiftAllTouches() => InputSystem.Touches.LiftAllRaw();

    /// <summary>The system took every finger away: each ends with the canceled phase rather than ended.</summary>
    public static void CancelAllTouches() => InputSystem.Touches.CancelAllRaw();

    /// <summary>A pad plugged in or out of slot <paramref name="index"/> (0-3); unplugging releases all it held.</summary>
    public static void SetGamepadConnected(int index, bool connected) => InputSystem.CheckedGamepad(index).SetConnected(connected);

    /// <summary>Raw stick deflections, X right and Y up, each component -1..1; the dead zone is applied when read.</summary>
    public static void SetGamepadSticks(int index, Vector2 left, Vector2 right) => InputSystem.CheckedGamepad(index).SetSticks(left, right);

    /// <summary>Trigger pulls from 0 (released) to 1.</summary>
    public static void SetGamepadTriggers(int index, float left, float right) => InputSystem.CheckedGamepad(index).SetTriggers(left, right);

    public static void SetGamepadButton(int index, GamepadButton button, bool held) =>
        InputSystem.CheckedGamepad(index).SetButton(button, held);
}
