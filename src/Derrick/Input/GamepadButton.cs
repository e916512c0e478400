namespace Derrick;

/// <summary>
/// A gamepad button by where it sits, not by what is printed on it: the four face buttons are named by
/// compass direction, so South is the bottom one on every pad.
/// </summary>
public enum GamepadButton
{
    ButtonSouth,
    ButtonEast,
    ButtonWest,
    ButtonNorth,
    LeftShoulder,
    RightShoulder,
    LeftStickPress,
    RightStickPress,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
