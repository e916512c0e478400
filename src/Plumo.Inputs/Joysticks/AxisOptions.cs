namespace Plumo.Inputs;

/// <summary>Which axes a joystick reports; the other one reads zero.</summary>
public enum AxisOptions
{
    Both = 0,
    Horizontal = 1,
    Vertical = 2,
}
