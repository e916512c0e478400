namespace Derrick;

/// <summary>Where the block of lines sits in its box's height; with a box of no height, relative to its point.</summary>
public enum VerticalTextAlignment
{
    Top,
    Middle,
    Bottom,
}
