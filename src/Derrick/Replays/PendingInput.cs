/*
 * Holds one frame's raw input as a snapshot that moves both ways between the live devices and
 * memory. Capture fills it from the static InputSystem and Screen and from the given runtime, and
 * Apply writes the same values back to them. CopyFrom duplicates a snapshot into arrays that
 * already exist, and SameTouchesAs compares only the touches of two snapshots. Replay parsing also
 * uses an instance as the scratch target for each frame, and checks a recording's header against
 * its array lengths.
 */
using System.Numerics;

namespace Derrick;

/// <summary>
/// Everything a frame reads as its input, taken after the backend wrote the devices and before the frame works
/// out its edges: raw buttons with what happened to them since the last frame, pointer, touches, pads, the
/// screen's size and whether the application is paused. Taking it and putting it back gives the same frame.
/// </summary>
internal sealed class PendingInput
{
    /// <summary>
    /// Array lengths come from the live input tables, so index i here means button i there. The
    /// screen starts at the default size because Apply passes it to Screen.SetSize, which throws
    /// for anything below 1.
    /// </summary>
    public PendingInput()
    {
        Keys = new PendingButton[InputSystem.Keys.Count];
        MouseButtons = new PendingButton[InputSystem.Mouse.Buttons.Count];
        GamepadButtons = new PendingButton[InputSystem.GamepadSlots][];
        for (int pad = 0; pad < GamepadButtons.Length; pad++)
        {
            GamepadButtons[pad] = new PendingButton[InputSystem.Gamepads[pad].Buttons.Count];
        }
        ScreenWidth = Screen.DefaultWidth;
        ScreenHeight = Screen.DefaultHeight;
    }

    public PendingButton[] Keys { get; }

    public PendingButton[] MouseButtons { get; }

    public PendingButton[][] GamepadButtons { get; }

    public GamepadAnalog[] GamepadAnalogs { get; } = new GamepadAnalog[InputSystem.GamepadSlots];

    public Vector2 MousePosition { get; set; }

    public Vector2 Scroll { get; set; }

    public bool PointersReported { get; set; }

    /// <summary>
    /// How many leading entries of TouchIds and TouchPositions count. It must stay between 0 and
    /// TouchTracker.MaxTouches, the length of both arrays.
    /// </summary>
    public int TouchCount { get; set; }

    public int[] TouchIds { get; } = new int[TouchTracker.MaxTouches];

    public Vector2[] TouchPositions { get; } = new Vector2[TouchTracker.MaxTouches];

    public bool TouchesCanceled { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public bool Paused { get; set; }

    /// <summary>Reads what the devices left for the coming frame.</summary>
    public void Capture(Runtime runtime)
    {
        CaptureButtons(InputSystem.Keys, Keys);
        CaptureButtons(InputSystem.Mouse.Buttons, MouseButtons);
        for (int pad = 0; pad < GamepadButtons.Length; pad++)
        {
            CaptureButtons(InputSystem.Gamepads[pad].Buttons, GamepadButtons[pad]);
            GamepadAnalogs[pad] = InputSystem.Gamepads[pad].RawAnalog;
        }
        MousePosition = InputSystem.Mouse.RawPosition;
        Scroll = InputSystem.Mouse.PendingScroll;
        PointersReported = InputSystem.PointersReported;
        var touches = InputSystem.Touches;
        TouchCount = touches.RawCount;
        // Entries from TouchCount on keep old values: going from three touches to one rewrites
        // index 0 and leaves 1 and 2 as they were.
        for (int i = 0; i < TouchCount; i++)
        {
            TouchIds[i] = touches.RawIdAt(i);
            TouchPositions[i] = touches.RawPositionAt(i);
        }
        TouchesCanceled = touches.CancelPending;
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
        Paused = runtime.IsPaused;
    }

    /// <summary>Replaces whatever the devices left for the coming frame with this.</summary>
    public void Apply(Runtime runtime)
    {
        ApplyButtons(Keys, InputSystem.Keys);
        ApplyButtons(MouseButtons, InputSystem.Mouse.Buttons);
        for (int pad = 0; pad < GamepadButtons.Length; pad++)
        {
            ApplyButtons(GamepadButtons[pad], InputSystem.Gamepads[pad].Buttons);
            InputSystem.Gamepads[pad].SetRawAnalog(GamepadAnalogs[pad]);
        }
        InputSystem.Mouse.SetRawPosition(MousePosition);
        InputSystem.Mouse.PendingScroll = Scroll;
        InputSystem.PointersReported = PointersReported;
        var touches = InputSystem.Touches;
        // Clears the raw touches first, so that a finger the devices reported but this snapshot
        // lacks does not stay down beside the ones set below.
        touches.LiftAllRaw();
        for (int i = 0; i < TouchCount; i++)
        {
            touches.SetRaw(TouchIds[i], TouchPositions[i]);
        }
        // Set after the touch calls, so the captured flag is what remains whatever they do to it.
        touches.CancelPending = TouchesCanceled;
        if (ScreenWidth != Screen.Width || ScreenHeight != Screen.Height)
        {
            Screen.SetSize(ScreenWidth, ScreenHeight);
        }
        runtime.SetPaused(Paused);
    }

    /// <summary>
    /// Copies elements rather than array references, so refilling the other snapshot's arrays later
    /// leaves these alone. CopyTo throws if a target array is shorter than its source.
    /// </summary>
    public void CopyFrom(PendingInput other)
    {
        other.Keys.CopyTo(Keys);
        other.MouseButtons.CopyTo(MouseButtons);
        for (int pad = 0; pad < GamepadButtons.Length; pad++)
        {
            other.GamepadButtons[pad].CopyTo(GamepadButtons[pad]);
        }
        other.GamepadAnalogs.CopyTo(GamepadAnalogs);
        MousePosition = other.MousePosition;
        Scroll = other.Scroll;
        PointersReported = other.PointersReported;
        TouchCount = other.TouchCount;
        other.TouchIds.CopyTo(TouchIds);
        other.TouchPositions.CopyTo(TouchPositions);
        TouchesCanceled = other.TouchesCanceled;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        Paused = other.Paused;
    }

    /// <summary>
    /// Equal counts are checked first, so both spans have one length and leftover entries are
    /// ignored. Order matters: ids 4, 7 differ from 7, 4. Positions must match exactly, without
    /// tolerance.
    /// </summary>
    public bool SameTouchesAs(PendingInput other) =>
        TouchCount == other.TouchCount && TouchesCanceled == other.TouchesCanceled &&
        TouchIds.AsSpan(0, TouchCount).SequenceEqual(other.TouchIds.AsSpan(0, TouchCount)) &&
        TouchPositions.AsSpan(0, TouchCount).SequenceEqual(other.TouchPositions.AsSpan(0, TouchCount));

    private static void CaptureButtons(ButtonStates states, PendingButton[] into)
    {
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = states.PendingOf(i);
        }
    }

    /// <summary>
    /// The reverse of CaptureButtons: overwrites each button's pending state by the same index,
    /// including those not pressed.
    /// </summary>
    private static void ApplyButtons(PendingButton[] from, ButtonStates states)
    {
        for (int i = 0; i < from.Length; i++)
        {
            states.SetPending(i, from[i]);
        }
    }
}
