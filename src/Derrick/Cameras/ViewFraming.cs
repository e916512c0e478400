using System.Numerics;

namespace Derrick;

/// <summary>
/// Where a camera of a given rotation and lens stands so a set of points lies inside its picture, within the
/// margins, as close as that allows. The distance to the first point (the subject) is held between a nearest and
/// a farthest; when that keeps some points out, the subject and the points kept with it stay in and the picture
/// leans as far towards the others as it can.
/// </summary>
public static class ViewFraming
{
    /// <summary>
    /// The camera position. <paramref name="points"/> holds the subject first; its first
    /// <paramref name="keptCount"/> points (at least the subject) stay in the picture whatever the distance limits
    /// do. <paramref name="verticalFieldOfView"/> is in degrees, <paramref name="aspect"/> width over height.
    /// Where the picture has height to spare, <paramref name="placement"/> says where the points sit in it: 0 as
    /// high as the margins let them, 1 as low, 0.5 in the middle.
    /// </summary>
    public static Vector3 Fit(ReadOnlySpan<Vector3> points, int keptCount, Quaternion rotation, float verticalFieldOfView, float aspect,
        ScreenMargins margins, float nearest, float farthest, float placement = 0.5f)
    {
        if (points.IsEmpty)
        {
            throw new ArgumentException("There is no point to frame.", nameof(points));
        }
        if (!(nearest > 0f && farthest >= nearest))
        {
            throw new ArgumentOutOfRangeException(nameof(nearest), $"The nearest distance is above 0 and not beyond the farthest ({nearest}, {farthest}).");
        }
        keptCount = Math.Clamp(keptCount, 1, points.Length);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        // Slopes of the four sides of the picture inside the margins: at a depth z ahead of the camera a point
        // shows when it lies no further than z times the slope from the view's axis.
        float tanHalfHeight = MathF.Tan(verticalFieldOfView * 0.5f * Rotation.DegToRad);
        float tanHalfWidth = tanHalfHeight * aspect;
        var sides = new Sides(
            tanHalfWidth * (1f - 2f * margins.Left),
            tanHalfWidth * (1f - 2f * margins.Right),
            tanHalfHeight * (1f - 2f * margins.Top),
            tanHalfHeight * (1f - 2f * margins.Bottom));

        var all = Bounds.Of(points, right, up, forward, sides);
        var kept = Bounds.Of(points[..keptCount], right, up, forward, sides);
        float subjectDepth = Vector3.Dot(points[0], forward);
        // The camera's depth along its own forward: the nearest place from which every point fits either way.
        float depth = MathF.Min(all.FittingDepth(horizontal: true), all.FittingDepth(horizontal: false));
        depth = Math.Clamp(depth, subjectDepth - farthest, subjectDepth - nearest);

        float x = Placed(all.HorizontalRange(depth), kept.HorizontalRange(depth), 0.5f);
        // The higher the camera stands, the lower the points show.
        float y = Placed(all.VerticalRange(depth), kept.VerticalRange(depth), Math.Clamp(placement, 0f, 1f));
        return right * x + up * y + forward * depth;
    }

    /// <summary>The point <paramref name="at"/> of the way across where every point shows, moved into where the kept points show.</summary>
    private static float Placed((float Low, float High) every, (float Low, float High) kept, float at)
    {
        float placed = every.Low <= every.High ? every.Low + (every.High - every.Low) * at : (every.Low + every.High) * 0.5f;
        // Kept points that cannot all show at this distance are centred instead.
        return kept.Low <= kept.High ? Math.Clamp(placed, kept.Low, kept.High) : (kept.Low + kept.High) * 0.5f;
    }

    private readonly record struct Sides(float Left, float Right, float Top, float Bottom);

    /// <summary>
    /// The extremes that bound the camera: a point at (x, z) in the camera's axes shows from (cx, cz) when
    /// x - Right z &lt;= cx - Right cz and x + Left z &gt;= cx + Left cz, and likewise upwards.
    /// </summary>
    private readonly record struct Bounds(Sides Sides, float MostRight, float MostLeft, float MostUp, float MostDown)
    {
        public static Bounds Of(ReadOnlySpan<Vector3> points, Vector3 right, Vector3 up, Vector3 forward, Sides sides)
        {
            float mostRight = float.MinValue, mostLeft = float.MaxValue, mostUp = float.MinValue, mostDown = float.MaxValue;
            for (int i = 0; i < points.Length; i++)
            {
                float x = Vector3.Dot(points[i], right);
                float y = Vector3.Dot(points[i], up);
                float z = Vector3.Dot(points[i], forward);
                mostRight = MathF.Max(mostRight, x - sides.Right * z);
                mostLeft = MathF.Min(mostLeft, x + sides.Left * z);
                mostUp = MathF.Max(mostUp, y - sides.Top * z);
                mostDown = MathF.Min(mostDown, y + sides.Bottom * z);
            }
            return new Bounds(sides, mostRight, mostLeft, mostUp, mostDown);
        }

        public float FittingDepth(bool horizontal) => horizontal
            ? (MostLeft - MostRight) / (Sides.Left + Sides.Right)
            : (MostDown - MostUp) / (Sides.Top + Sides.Bottom);

        public (float Low, float High) HorizontalRange(float depth) => (MostRight + Sides.Right * depth, MostLeft - Sides.Left * depth);

        public (float Low, float High) VerticalRange(float depth) => (MostUp + Sides.Top * depth, MostDown - Sides.Bottom * depth);
    }
}
