namespace Derrick;

/// <summary>What a button or scroll bar shows it is doing, each with its own colour.</summary>
public enum ControlState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
