namespace Derrick;

/// <summary>
/// The devices behind <see cref="Input"/> and <see cref="Backend.InputFeed"/>. At the start of each frame, right after
/// the backend wrote what the devices report, the runtime turns the raw states into the frame's edges, touch
/// phases and deltas, then evaluates the enabled actions, so every reader in the frame sees the same input.
/// </summary>
internal static class InputSystem
{
    public const int GamepadSlots = 4;

    public static readonly ButtonStates Keys = new(KeyCount());
    public static readonly MouseDevice Mouse = new();
    public static readonly TouchTracker Touches = new();
    public static readonly Gamepad[] Gamepads = CreateGamepads();
    public static readonly NamedAxes Axes = new();

    /// <summary>
    /// Whether a mouse or touch screen has reported anything since the runtime started. Until then the UI is
    /// not fed from the devices, so code that feeds the pointer dispatcher itself (tools, tests) is left alone.
    /// </summary>
    public static bool PointersReported { get; set; }

    public static void BeginFrame()
    {
        Keys.Advance();
        Mouse.Advance();
        Touches.Advance(Clock.UnscaledTimeAsDouble);
        foreach (var gamepad in Gamepads)
        {
            gamepad.Advance();
        }
        Axes.Advance(Keys, Clock.UnscaledDeltaTime);
        ActionEvaluator.Evaluate();
        if (PointersReported)
        {
            UIPointers.Dispatch();
        }
    }

    /// <summary>Everything back to no input, enabled action maps disabled without notifications.</summary>
    public static void Reset()
    {
        Keys.Reset();
        Mouse.Reset();
        Touches.Reset();
        foreach (var gamepad in Gamepads)
        {
            gamepad.Reset();
        }
        Axes.Reset();
        PointersReported = false;
    }

    public static int CheckedKey(Key key)
    {
        if ((uint)key >= (uint)Keys.Count)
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
        return Gamepads[index];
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
}
