/*
 * Lists the horizontal text placements; Left is zero, so a default value means Left.
 */
namespace Derrick;

public enum TextHorizontalAlignment
{
    Left,
    Center,
    Right,
}
