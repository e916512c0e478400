using System.Numerics;
using Crudemont.Authoring;

namespace Crudemont.Autoplay;

/// <summary>
/// Lanes across a field that no station stands in, derived from where its layout puts the stations: one in front
/// of the pumps, one in front of the refinery and the merchant. A walk leaves along its lane, crosses to the other
/// by the road and comes in square to its goal, so a player walking by keys never runs into a station.
/// </summary>
public sealed class FieldLanes
{
    // From a row of stations to the lane in front of it: clear of a pump's pads, and of the refinery's and the merchant's.
    private const float InFrontOfPumps = 9f;
    private const float InFrontOfStalls = 7f;
    // The lanes' boundary lies this far south of the northern lane, clear of anything a walk goes to.
    private const float BoundaryBehindNorth = 7f;
    // A southern plot's pump stands between its tag and the lane: a walk from inside a plot leaves by the plot's
    // outer side, this far in from it, and counts as inside from this far north of the plot's middle.
    private const float PlotOuterSideInset = 4f;
    private const float PlotNorthReach = 6f;
    private const float PlotHalfWidth = 10f;

    private readonly float between;
    private readonly float southPlots;
    private readonly float plotsOuterSide;

    public FieldLanes(FieldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        North = MathF.Min(layout.firstPump.Z, layout.westPump.Z) - InFrontOfPumps;
        South = MathF.Min(layout.refinery.Z, layout.merchant.Z) - InFrontOfStalls;
        between = North - BoundaryBehindNorth;
        southPlots = MathF.Max(layout.southWestPlot.Z, layout.southEastPlot.Z) + PlotNorthReach;
        plotsOuterSide = MathF.Max(MathF.Abs(layout.southWestPlot.X), MathF.Abs(layout.southEastPlot.X)) + PlotHalfWidth - PlotOuterSideInset;
    }

    public float North { get; }

    public float South { get; }

    public float Of(float z) => z > between ? North : South;

    /// <summary>The points to walk through from <paramref name="from"/> to <paramref name="target"/>, the target last.</summary>
    public IEnumerable<Vector3> Route(Vector3 from, Vector3 target)
    {
        float fromLane = Of(from.Z);
        float toLane = Of(target.Z);
        if (from.Z < southPlots)
        {
            from = new Vector3(MathF.CopySign(plotsOuterSide, from.X), 0f, from.Z);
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
