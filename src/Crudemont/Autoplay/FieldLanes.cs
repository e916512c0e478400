using System.Numerics;

namespace Crudemont.Autoplay;

/// <summary>
/// Lanes across the field that no station stands in: one in front of the pumps, one in front of the refinery
/// and the merchant. A walk leaves along its lane, crosses to the other by the road and comes in square to its goal,
/// so a player walking by keys never runs into a station.
/// </summary>
public static class FieldLanes
{
    public const float North = -9f;
    public const float South = -28f;
    private const float Between = -16f;
    // South of this a walk starts inside a southern plot, whose pump stands between its tag and the lane:
    // it leaves by the plot's outer side first.
    private const float SouthPlots = -34f;
    private const float PlotsOuterSide = 18f;

    public static float Of(float z) => z > Between ? North : South;

    /// <summary>The points to walk through from <paramref name="from"/> to <paramref name="target"/>, the target last.</summary>
    public static IEnumerable<Vector3> Route(Vector3 from, Vector3 target)
    {
        float fromLane = Of(from.Z);
        float toLane = Of(target.Z);
        if (from.Z < SouthPlots)
        {
            from = new Vector3(MathF.CopySign(PlotsOuterSide, from.X), 0f, from.Z);
            yield return from;
        }
        yield return new Vector3(from.X, 0f, fromLane);
        if (fromLane != toLane)
        {
            yield return new Vector3(0f, 0f, fromLane);
            yield return new Vector3(0f, 0f, toLane);
        }
        yield return new Vector3(target.X, 0f, toLane);
        yield return target;
    }
}
