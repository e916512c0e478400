namespace Derrick;

/// <summary>Where a layout puts its children inside its padded area: row (upper, middle, lower) by column.</summary>
public enum LayoutAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
