using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// One border piece of a <see cref="RoundedGround"/>: the piece, the point it is moved to, and
/// whether it stretches with the ground along its width (horizontal) or its height.
/// </summary>
public sealed class RoundedGroundPart
{
    public Transform? anchor;
    public Transform? part;
    public bool shouldScale;
    public bool isHorizontalScale;
}
