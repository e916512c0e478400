namespace Plumo.Inputs;

/// <summary>How a variable joystick behaves: laid out in place, shown under the finger, or also dragged along.</summary>
public enum JoystickType
{
    Fixed = 0,
    Floating = 1,
    Dynamic = 2,
}
