namespace Derrick;

/// <summary>
/// The devices behind <see cref="Input"/> and <see cref="Backend.InputFeed"/>. At the start of each frame, right after
/// the backend wrote what the devices report, the runtime turns the raw states into the frame's edges, touch
/// phases and deltas, then evaluates the enabled actions, so every reader in the frame sees the same input.
/// </summary>
internal static class InputSystem
{
    private static State S => RuntimeState<State>.Current;

    public const int GamepadSlots = 4;

    public static ButtonStates Keys => S.Keys;
    public static MouseDevice Mouse => S.Mouse;
    public static TouchTracker Touches => S.Touches;
    public static Gamepad[] Gamepads => S.Gamepads;
    public static NamedAxes Axes => S.Axes;

    /// <summary>
    /// Whether a mouse or touch screen has reported anything since the runtime started. Until then the UI is
    /// not fed from the devices, so code that feeds the pointer dispatcher itself (tools, tests) is left alone.
    /// </summary>
    public static bool PointersReported
    {
        get => S.PointersReported;
        set => S.PointersReported = value;
    }

    public static void BeginFrame()
    {
        var s = S;
        s.Keys.Advance();
        s.Mouse.Advance();
        s.Touches.Advance(Clock.UnscaledTimeAsDouble);
        foreach (var gamepad in s.Gamepads)
        {
            gamepad.Advance();
        }
        s.Axes.Advance(s.Keys, Clock.UnscaledDeltaTime);
        ActionEvaluator.Evaluate();
        if (s.PointersReported)
        {
            UIPointers.Dispatch();
        }
    }

    public static int CheckedKey(Key key)
    {
        if ((uint)key >= (uint)S.Keys.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        }
        return (int)key;
    }

    public static Gamepad CheckedGamepad(int index)
    {
        if ((uint)index >= GamepadSlots)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Gamepad slots are 0 to {GamepadSlots - 1}.");
        }
        return S.Gamepads[index];
    }

    private static int KeyCount()
    {
        int max = 0;
        foreach (var key in Enum.GetValues<Key>())
        {
            max = Math.Max(max, (int)key);
        }
        return max + 1;
    }

    private static Gamepad[] CreateGamepads()
    {
        var gamepads = new Gamepad[GamepadSlots];
        for (int i = 0; i < gamepads.Length; i++)
        {
            gamepads[i] = new Gamepad(i);
        }
        return gamepads;
    }

    private sealed class State
    {
        public readonly ButtonStates Keys = new(KeyCount());
        public readonly MouseDevice Mouse = new();
        public readonly TouchTracker Touches = new();
        public readonly Gamepad[] Gamepads = CreateGamepads();
        public readonly NamedAxes Axes = new();
        public bool PointersReported;
    }
}
