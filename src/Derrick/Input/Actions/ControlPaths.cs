/*
 * Maps every accepted input path to a ready-made control and explains, for a path it cannot match,
 * what would have been accepted. The table is built once, when the class is first used, from the
 * key, mouse and gamepad button enums plus fixed entries for sticks, triggers, motion, touch and
 * 2D key groups. ActionBinding calls TryParse while an action set loads, and a failure's problem
 * text ends up in the exception GameAction.Prepare throws. Nothing changes after initialization,
 * so look-ups only read.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
namespace Derrick;

/// <summary>
/// The input paths bindings are written with: "Keyboard/Space", "Keyboard/WASD", "Mouse/LeftButton",
/// "Mouse/Position", "Gamepad/LeftStick", "Gamepad/ButtonSouth", "Touch/Primary/Contact" and the like. Controls
/// hold no state, so every binding to a path shares one.
/// </summary>
internal static class ControlPaths
{
    private const string Keyboard = "Keyboard/";
    private const string Mouse = "Mouse/";
    private const string Gamepad = "Gamepad/";
    private const string Touch = "Touch/Primary/";

    /// <summary>
    /// These prefixes are matched whole: "Touch/Contact" lacks "Primary/", so it is reported as
    /// naming no device.
    /// </summary>
    private static readonly ImmutableArray<string> Devices = [Keyboard, Mouse, Gamepad, Touch];
    /// <summary>
    /// Look-ups are ordinal, so case matters: "keyboard/space" matches neither a control nor a
    /// device prefix.
    /// </summary>
    private static readonly FrozenDictionary<string, InputControl> Controls = Build().ToFrozenDictionary();

    // In the order they are made, so a message lists a device's controls as a person reads them.
    private static readonly ImmutableArray<string> OrderedPaths = [.. Build().Keys];

    public static bool TryParse(string? path, out InputControl control, out string problem)
    {
        // On failure the control stays null despite its non-nullable type, so callers must check
        // the result before using it.
        control = null!;
        problem = "";
        if (string.IsNullOrEmpty(path))
        {
            problem = "an input path such as \"Keyboard/Space\" or \"Gamepad/LeftStick\" expected, found nothing";
            return false;
        }
        if (Controls.TryGetValue(path, out var found))
        {
            control = found;
            return true;
        }
        foreach (string device in Devices)
        {
            if (path.StartsWith(device, StringComparison.Ordinal))
            {
                // For "Gamepad/Foo" the prefix is "Gamepad/", giving "Gamepad has no control named
                // 'Foo'" followed by the names that exist.
                problem = $"\"{path}\": {device.TrimEnd('/')} has no control named '{path[device.Length..]}'; it has {Names(device)}";
                return false;
            }
        }
        problem = $"\"{path}\" names no device; an input path starts with {string.Join(", ", Devices)}";
        return false;
    }

    private static string Names(string device)
    {
        if (device == Keyboard)
        {
            return "a control for each key named as in Key (A, Digit1, Space, LeftArrow, F1 ...) and the 2D groups WASD and Arrows";
        }
        var names = new List<string>();
        foreach (string path in OrderedPaths)
        {
            if (path.StartsWith(device, StringComparison.Ordinal))
            {
                names.Add(path[device.Length..]);
            }
        }
        return string.Join(", ", names);
    }

    private static Dictionary<string, InputControl> Build()
    {
        var controls = new Dictionary<string, InputControl>(StringComparer.Ordinal);
        foreach (var key in Enum.GetValues<Key>())
        {
            // Without this check "Keyboard/None" would be accepted as a path.
            if (key != Key.None)
            {
                // The enum member's name becomes the path and its number the index
                // InputControl.Read asks the devices for, so renaming a member breaks authored
                // paths. Assigning by indexer lets enum members that share a value write the same
                // entry twice instead of throwing.
                controls[Keyboard + key] = new InputControl(ControlSource.Key, (int)key);
            }
        }
        controls[Keyboard + "WASD"] = KeyComposite(Key.W, Key.S, Key.A, Key.D);
        controls[Keyboard + "Arrows"] = KeyComposite(Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow);

        foreach (var button in Enum.GetValues<MouseButton>())
        {
            controls[Mouse + button + "Button"] = new InputControl(ControlSource.MouseButton, (int)button);
        }
        controls[Mouse + "Position"] = new InputControl(ControlSource.MousePosition);
        controls[Mouse + "Delta"] = new InputControl(ControlSource.MouseDelta);
        controls[Mouse + "Scroll"] = new InputControl(ControlSource.MouseScroll);

        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            controls[Gamepad + button] = new InputControl(ControlSource.GamepadButton, (int)button);
        }
        controls[Gamepad + "LeftStick"] = new InputControl(ControlSource.GamepadLeftStick);
        controls[Gamepad + "RightStick"] = new InputControl(ControlSource.GamepadRightStick);
        controls[Gamepad + "Dpad"] = new InputControl(ControlSource.GamepadDpad);
        controls[Gamepad + "LeftTrigger"] = new InputControl(ControlSource.GamepadLeftTrigger);
        controls[Gamepad + "RightTrigger"] = new InputControl(ControlSource.GamepadRightTrigger);

        controls[Touch + "Contact"] = new InputControl(ControlSource.TouchContact);
        controls[Touch + "Position"] = new InputControl(ControlSource.TouchPosition);
        controls[Touch + "Delta"] = new InputControl(ControlSource.TouchDelta);
        return controls;
    }

    /// <summary>
    /// Argument order matters: up, down, left, right. With WASD, D alone reads (1, 0), W and D
    /// together (1, 1), and W with S cancel to 0 in Y.
    /// </summary>
    private static InputControl KeyComposite(Key up, Key down, Key left, Key right) => new(
        new InputControl(ControlSource.Key, (int)up),
        new InputControl(ControlSource.Key, (int)down),
        new InputControl(ControlSource.Key, (int)left),
        new InputControl(ControlSource.Key, (int)right));
}
