namespace Derrick;

/// <summary>Where each line sits across its box; with a box of no width, which end of the line is at the box's point.</summary>
public enum HorizontalTextAlignment
{
    Left,
    Center,
    Right,
}
