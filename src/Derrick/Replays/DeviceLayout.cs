namespace Derrick;

/// <summary>How many keys, buttons, pads and fingers the input has: a replay plays only on a build with the same.</summary>
internal readonly record struct DeviceLayout(int Keys, int MouseButtons, int Gamepads, int GamepadButtons, int Touches)
{
    public static DeviceLayout Of(PendingInput input) =>
        new(input.Keys.Length, input.MouseButtons.Length, input.GamepadButtons.Length, input.GamepadButtons[0].Length, input.TouchIds.Length);
}
