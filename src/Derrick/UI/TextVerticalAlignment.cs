/*
 * Lists the vertical text placements; Top is zero, so a default value means Top.
 */
namespace Derrick;

public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
