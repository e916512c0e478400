using System.Collections.Immutable;
using System.Numerics;
using Derrick.Backend;
using LibraryAxis = Raylib_cs.GamepadAxis;
using LibraryKey = Raylib_cs.KeyboardKey;
using LibraryMouseButton = Raylib_cs.MouseButton;
using LibraryPadButton = Raylib_cs.GamepadButton;
using Library = Raylib_cs.Raylib;

namespace Derrick.Raylib;

/// <summary>
/// Each frame, writes what the window's keyboard, mouse, touch screen and gamepads report into <see cref="InputFeed"/>,
/// with the key presses and mouse clicks that began and ended since the last frame. A pad is only polled, so
/// a pad button pressed and released between two polls is not seen.
/// </summary>
internal sealed class DeviceReader : IDisposable
{
    private static readonly ImmutableArray<(MouseButton Button, LibraryMouseButton LibraryButton)> MouseButtons =
    [
        (MouseButton.Left, LibraryMouseButton.Left),
        (MouseButton.Right, LibraryMouseButton.Right),
        (MouseButton.Middle, LibraryMouseButton.Middle),
        // The library names the usual thumb buttons by their raw slots.
        (MouseButton.Back, LibraryMouseButton.Side),
        (MouseButton.Forward, LibraryMouseButton.Extra),
    ];

    private static readonly ImmutableArray<(GamepadButton Button, LibraryPadButton LibraryButton)> PadButtons =
    [
        (GamepadButton.ButtonSouth, LibraryPadButton.RightFaceDown),
        (GamepadButton.ButtonEast, LibraryPadButton.RightFaceRight),
        (GamepadButton.ButtonWest, LibraryPadButton.RightFaceLeft),
        (GamepadButton.ButtonNorth, LibraryPadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, LibraryPadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, LibraryPadButton.RightTrigger1),
        (GamepadButton.LeftStickPress, LibraryPadButton.LeftThumb),
        (GamepadButton.RightStickPress, LibraryPadButton.RightThumb),
        (GamepadButton.Start, LibraryPadButton.MiddleRight),
        (GamepadButton.Select, LibraryPadButton.MiddleLeft),
        (GamepadButton.DpadUp, LibraryPadButton.LeftFaceUp),
        (GamepadButton.DpadDown, LibraryPadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, LibraryPadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, LibraryPadButton.LeftFaceRight),
    ];

    private readonly (Key Key, LibraryKey LibraryKey)[] keys = LibraryKeys.All();
    private readonly Key[] keysByLibraryCode;
    private readonly X11RawButtons? rawButtons = X11RawButtons.TryOpen();

    public DeviceReader()
    {
        int highest = 0;
        foreach (var (_, libraryKey) in keys)
        {
            highest = Math.Max(highest, (int)libraryKey);
        }
        keysByLibraryCode = new Key[highest + 1];
        foreach (var (key, libraryKey) in keys)
        {
            keysByLibraryCode[(int)libraryKey] = key;
        }
    }

    public void Read()
    {
        ReadKeys();

        var pixelsPerWindowUnit = ScreenConversion.PixelsPerWindowUnit();
        InputFeed.SetMousePosition(ScreenConversion.FromWindow(Library.GetMousePosition(), pixelsPerWindowUnit));
        if (rawButtons != null && rawButtons.Feed(Library.IsCursorOnScreen(), out var pointerOnScreen))
        {
            // A press lands where the pointer is as the press is read, moves just before it included.
            InputFeed.SetMousePosition(ScreenConversion.FromWindow(pointerOnScreen - Library.GetWindowPosition(), pixelsPerWindowUnit));
        }
        if (rawButtons is not { Delivering: true })
        {
            foreach (var (button, libraryButton) in MouseButtons)
            {
                InputFeed.SetMouseButton(button, Library.IsMouseButtonDown(libraryButton));
            }
        }
        InputFeed.AddScroll(Library.GetMouseWheelMoveV());

        // The library reports the whole set of fingers each frame.
        InputFeed.LiftAllTouches();
        int touchCount = Library.GetTouchPointCount();
        for (int i = 0; i < touchCount; i++)
        {
            InputFeed.SetTouch(Library.GetTouchPointId(i), ScreenConversion.FromWindow(Library.GetTouchPosition(i), pixelsPerWindowUnit));
        }

        for (int pad = 0; pad < Input.GamepadSlots; pad++)
        {
            ReadGamepad(pad);
        }
    }

    public void Dispose() => rawButtons?.Dispose();

    private void ReadKeys()
    {
        // The library queues each key press of its last poll, even one already released in it, which its
        // down-or-not state has lost: such a key goes down here and up in the loop below.
        for (int code = Library.GetKeyPressed(); code != 0; code = Library.GetKeyPressed())
        {
            if ((uint)code < (uint)keysByLibraryCode.Length && keysByLibraryCode[code] is var key && key != Key.None &&
                !Library.IsKeyDown((LibraryKey)code))
            {
                InputFeed.SetKey(key, true);
            }
        }
        foreach (var (key, libraryKey) in keys)
        {
            InputFeed.SetKey(key, Library.IsKeyDown(libraryKey));
        }
    }

    private static void ReadGamepad(int pad)
    {
        bool connected = Library.IsGamepadAvailable(pad);
        InputFeed.SetGamepadConnected(pad, connected);
        // An empty slot gets its connection state and nothing else: sticks, triggers and buttons
        // are not written.
        if (!connected)
        {
            return;
        }
        // The library's stick Y grows downwards; ours grows upwards.
        InputFeed.SetGamepadSticks(
            pad,
            new Vector2(Axis(pad, LibraryAxis.LeftX), -Axis(pad, LibraryAxis.LeftY)),
            new Vector2(Axis(pad, LibraryAxis.RightX), -Axis(pad, LibraryAxis.RightY)));
        // Trigger rescales -1..1 to 0..1: a raw -1 gives 0, 0 gives 0.5 and 1 gives 1.
        InputFeed.SetGamepadTriggers(pad, Trigger(pad, LibraryAxis.LeftTrigger), Trigger(pad, LibraryAxis.RightTrigger));
        foreach (var (button, libraryButton) in PadButtons)
        {
            InputFeed.SetGamepadButton(pad, button, Library.IsGamepadButtonDown(pad, libraryButton));
        }
    }

    /// <summary>
    /// An axis counts as present when its index is below the number the pad reports; a missing one
    /// reads as centred. Trigger repeats this check because rescaling a plain 0 would look like a
    /// half-pulled trigger.
    /// </summary>
    private static float Axis(int pad, LibraryAxis axis) =>
        (int)axis < Library.GetGamepadAxisCount(pad) ? Library.GetGamepadAxisMovement(pad, axis) : 0f;

    // Triggers rest at -1 and are fully pulled at 1; a pad without trigger axes reads released.
    private static float Trigger(int pad, LibraryAxis axis) =>
        (int)axis < Library.GetGamepadAxisCount(pad) ? (Library.GetGamepadAxisMovement(pad, axis) + 1f) * 0.5f : 0f;
}
