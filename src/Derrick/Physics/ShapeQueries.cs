/*
 * Answers geometric questions about pairs of WorldShape values, or one shape and a point or ray,
 * and keeps no state of its own. A shape is either round, a core segment P0 to P1 grown by a
 * radius (a sphere when the ends coincide), or an oriented box. Overlaps rejects by bounds and
 * then asks Contact, which dispatches on the two kinds to RoundRound, RoundBox or BoxBox. Depths
 * are positive when shapes overlap and negative when they are apart, and normals point from the
 * second shape towards the first. Box work is mostly done in box-local space, where closest points
 * are plain clamps.
 */
using System.Numerics;

namespace Derrick;

/// <summary>Exact overlap, contact, ray and closest-point tests between world shapes.</summary>
internal static class ShapeQueries
{
    /// <summary>Shapes closer than this count as touching, which counts as overlapping.</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>
    /// Guards divisions against near-zero lengths. It is compared with plain lengths in some places
    /// and squared lengths in others, so check which before changing it: against a squared length,
    /// 1e-6 means 0.001 units.
    /// </summary>
    private const float Epsilon = 1e-6f;
    /// <summary>
    /// Each pass keeps about 0.618 of the interval, so 32 passes leave roughly 2e-7 of the
    /// segment's length.
    /// </summary>
    private const int GoldenIterations = 32;
    private const float InverseGolden = 0.618034f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        var aBounds = a.Bounds;
        // Contact accepts gaps up to Tolerance, so the bounds must grow by as much, or this early
        // test would reject pairs that count as touching.
        aBounds.Extents += new Vector3(Tolerance);
        if (!aBounds.Intersects(b.Bounds))
        {
            return false;
        }
        return Contact(a, b, out _) >= -Tolerance;
    }

    /// <summary>
    /// Penetration depth of <paramref name="a"/> into <paramref name="b"/> (negative: the gap between them) and
    /// the unit normal along which to push <paramref name="a"/> out of <paramref name="b"/>.
    /// </summary>
    public static float Contact(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        if (a.IsRound)
        {
            return b.IsRound ? RoundRound(a, b, out normal) : RoundBox(a, b, out normal);
        }
        if (b.IsRound)
        {
            // RoundBox wants the round shape first, so the arguments are swapped. Its normal then
            // pushes b out of a and has to be negated; the depth is the same either way.
            float depth = RoundBox(b, a, out var reversed);
            normal = -reversed;
            return depth;
        }
        return BoxBox(a, b, out normal);
    }

    /// <summary>
    /// A point inside or on the shape comes back as itself, apart from rounding for boxes; any
    /// other point is moved to the surface.
    /// </summary>
    public static Vector3 ClosestPoint(in WorldShape shape, Vector3 point)
    {
        if (!shape.IsRound)
        {
            var local = Vector3.Clamp(shape.ToBoxLocal(point), -shape.HalfExtents, shape.HalfExtents);
            return shape.FromBoxLocal(local);
        }
        var core = ClosestOnSegment(point, shape.P0, shape.P1);
        var offset = point - core;
        float distanceSquared = offset.LengthSquared();
        // This also catches a point lying on the core, where the division below would be by zero.
        if (distanceSquared <= shape.Radius * shape.Radius)
        {
            return point;
        }
        // Scales the offset to the radius: with radius 0.5 and a point 2 from the core, the factor
        // is 0.25.
        return core + offset * (shape.Radius / MathF.Sqrt(distanceSquared));
    }

    /// <summary>
    /// First entry of a ray (unit <paramref name="direction"/>) into the shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside a shape does not hit it, so a cast from inside a body's own collider sees past it.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The helpers ignore maxDistance, so distance may hold a farther hit when the result is
        // false; use the out values only on true.
        bool hit = shape.IsRound
            ? RaycastRound(shape, origin, direction, out distance, out normal)
            : RaycastBox(shape, origin, direction, out distance, out normal);
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Projects the point on the line and clamps to the ends. A segment too short to divide by is
    /// treated as the point a.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < Epsilon * Epsilon)
        {
            return a;
        }
        float t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments p0-p1 and q0-q1.</summary>
    public static void ClosestSegmentSegment(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        // a and e are squared lengths. A segment that short is treated as its start point, which
        // avoids dividing by its length.
        if (a <= Epsilon && e <= Epsilon)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // The denominator is a * e times the squared sine of the angle between the
                // segments. When they are nearly parallel it is too small to divide by, so s
                // starts at 0 and the steps below find the matching t and correct s if needed.
                s = denominator > Epsilon * a * e ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t falls off the second segment, it is pinned to that end and s is solved
                // again for the end point. For p (0,0,0)-(2,0,0) and q (3,1,0)-(5,1,0), s starts
                // at 0, t comes to -1.5 and is pinned to 0, and s becomes 1.5 clamped to 1, giving
                // (2,0,0) and (3,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    /// <summary>
    /// Squared distance from a segment to a solid box, with the closest points. The distance along the
    /// segment is convex, so a golden-section search finds its minimum to well under a millimetre.
    /// </summary>
    public static float SegmentBoxDistanceSquared(in WorldShape box, Vector3 p0, Vector3 p1, out Vector3 onSegment, out Vector3 onBox)
    {
        var a = box.ToBoxLocal(p0);
        var b = box.ToBoxLocal(p1);
        var h = box.HalfExtents;
        float best;
        float bestT;
        if ((b - a).LengthSquared() < Epsilon * Epsilon)
        {
            bestT = 0f;
            best = OutsideSquared(a, h);
        }
        else
        {
            float low = 0f, high = 1f;
            // Inner samples at about 0.382 and 0.618. With this ratio, one of them lands on a
            // sample position of the next, smaller interval, so each pass needs just one new
            // distance.
            float x1 = high - InverseGolden, x2 = low + InverseGolden;
            float f1 = OutsideSquared(Vector3.Lerp(a, b, x1), h);
            float f2 = OutsideSquared(Vector3.Lerp(a, b, x2), h);
            for (int i = 0; i < GoldenIterations; i++)
            {
                // The minimum of a convex function cannot lie beyond the worse sample, so that end
                // is cut off. On a tie it lies between the two samples, which the kept part still
                // contains.
                if (f1 <= f2)
                {
                    high = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = high - InverseGolden * (high - low);
                    f1 = OutsideSquared(Vector3.Lerp(a, b, x1), h);
                }
                else
                {
                    low = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = low + InverseGolden * (high - low);
                    f2 = OutsideSquared(Vector3.Lerp(a, b, x2), h);
                }
            }
            bestT = (low + high) * 0.5f;
            best = OutsideSquared(Vector3.Lerp(a, b, bestT), h);
            // The search can only creep towards an end; check the ends themselves.
            float atStart = OutsideSquared(a, h);
            if (atStart < best)
            {
                best = atStart;
                bestT = 0f;
            }
            float atEnd = OutsideSquared(b, h);
            if (atEnd < best)
            {
                best = atEnd;
                bestT = 1f;
            }
        }
        var local = Vector3.Lerp(a, b, bestT);
        onSegment = box.FromBoxLocal(local);
        onBox = box.FromBoxLocal(Vector3.Clamp(local, -h, h));
        return best;
    }

    /// <summary>
    /// Squared distance from a box-local point to the solid box; zero inside and on the surface.
    /// </summary>
    private static float OutsideSquared(Vector3 local, Vector3 half) => (local - Vector3.Clamp(local, -half, half)).LengthSquared();

    /// <summary>
    /// Works on the cores alone and adds the radii afterwards: radii of 0.5 each with cores 0.8
    /// apart give depth 0.2, and cores 1.3 apart give -0.3.
    /// </summary>
    private static float RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var onA, out var onB);
        var offset = onA - onB;
        float distance = offset.Length();
        normal = distance > Epsilon ? offset / distance : FallbackNormal(a);
        return a.Radius + b.Radius - distance;
    }

    private static Vector3 FallbackNormal(in WorldShape round)
    {
        // Cores cross: any direction across the capsule's axis separates them; straight up for spheres.
        var axis = round.P1 - round.P0;
        // The length test comes first so that a sphere is never normalized and gets the upward
        // normal. A capsule within about 26 degrees of vertical gets X instead, since pushing it
        // up would slide it along its own length.
        if (axis.LengthSquared() < Epsilon || MathF.Abs(Vector3.Normalize(axis).Y) < 0.9f)
        {
            return Vector3.UnitY;
        }
        return Vector3.UnitX;
    }

    /// <summary>
    /// Returns the depth and the normal that pushes the round shape out of the box. While the core
    /// stays outside the box, the closest points give both exactly; once it touches or enters,
    /// their distance is zero and has no direction, so the axis search below takes over.
    /// </summary>
    private static float RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal)
    {
        float distanceSquared = SegmentBoxDistanceSquared(box, round.P0, round.P1, out var onSegment, out var onBox);
        if (distanceSquared > Epsilon * Epsilon)
        {
            float distance = MathF.Sqrt(distanceSquared);
            normal = (onSegment - onBox) / distance;
            return round.Radius - distance;
        }

        // The core reaches into the box: take the separating axis of least overlap (box faces, and the
        // capsule's axis crossed with each box axis).
        var middle = (round.P0 + round.P1) * 0.5f;
        var core = round.P1 - round.P0;
        var offset = middle - box.Center;
        float bestSeparation = float.NegativeInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 6; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = box.BoxAxis(i);
            }
            else
            {
                // For a sphere the core has no length, so these cross products vanish and just the
                // three box faces are tried. A core parallel to a box axis is skipped in the same
                // way.
                axis = Vector3.Cross(core, box.BoxAxis(i - 3));
                float length = axis.Length();
                if (length < Epsilon)
                {
                    continue;
                }
                axis /= length;
            }
            float boxReach = BoxReach(box, axis);
            float coreReach = MathF.Abs(Vector3.Dot(core, axis)) * 0.5f;
            float along = Vector3.Dot(offset, axis);
            // Negative while the projections overlap, so the largest value marks the shortest way
            // out. A sphere of radius 0.5 centred 0.8 along X from the centre of a box with half
            // extents 1 scores 0.8 - 1.5 = -0.7 on X and -1.5 on Y and Z, so it leaves along +X
            // with depth 0.7.
            float separation = MathF.Abs(along) - (boxReach + coreReach + round.Radius);
            if (separation > bestSeparation)
            {
                bestSeparation = separation;
                // offset runs from the box to the round shape, so this sign pushes the round shape
                // away from the box's centre.
                normal = along >= 0f ? axis : -axis;
            }
        }
        return -bestSeparation;
    }

    /// <summary>
    /// Separating-axis test over three face axes of a, three of b and the nine cross products of
    /// their edges. The axis with the largest separation gives the normal and, negated, the depth.
    /// </summary>
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        var offset = a.Center - b.Center;
        float bestSeparation = float.NegativeInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = a.BoxAxis(i);
            }
            else if (i < 6)
            {
                axis = b.BoxAxis(i - 3);
            }
            else
            {
                // Counts through the nine edge pairs: i = 10 gives 4 / 3 = 1 and 4 % 3 = 1, so a's
                // axis 1 is crossed with b's axis 1.
                axis = Vector3.Cross(a.BoxAxis((i - 6) / 3), b.BoxAxis((i - 6) % 3));
                float length = axis.Length();
                if (length < 1e-4f)
                {
                    // Parallel edges: the face axes already cover this direction.
                    continue;
                }
                axis /= length;
            }
            float along = Vector3.Dot(offset, axis);
            float separation = MathF.Abs(along) - BoxReach(a, axis) - BoxReach(b, axis);
            // Edge axes must win clearly, so boxes resting face to face are pushed along the face normal.
            float bias = i < 6 ? 0f : 1e-4f;
            if (separation > bestSeparation + bias)
            {
                bestSeparation = separation;
                normal = along >= 0f ? axis : -axis;
                // One axis with a clear gap proves the boxes apart, so the rest are skipped. The
                // result is then the gap along this axis, which is enough for Overlaps to reject
                // the pair.
                if (separation > Tolerance)
                {
                    break;
                }
            }
        }
        return -bestSeparation;
    }

    /// <summary>
    /// Half the length of the box's projection on a unit axis. Half extents (1, 2, 3) and an axis
    /// of (0.6, 0.8, 0) in the box's own frame give 0.6 + 1.6 = 2.2.
    /// </summary>
    private static float BoxReach(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>
    /// Takes the nearest hit among the spheres at both ends and the side wall between them. A
    /// sphere shape has no wall and needs just the first test.
    /// </summary>
    private static bool RaycastRound(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float radius = shape.Radius;
        // This start-inside test has to cover the whole capsule, because the tests below treat the
        // end spheres and the wall separately.
        if ((origin - ClosestOnSegment(origin, shape.P0, shape.P1)).LengthSquared() < radius * radius)
        {
            return false;
        }
        float best = float.PositiveInfinity;
        if (RaySphere(origin, direction, shape.P0, radius, out float t) && t < best)
        {
            best = t;
            normal = (origin + direction * t - shape.P0) / radius;
        }
        var axis = shape.P1 - shape.P0;
        float length = axis.Length();
        if (length > Epsilon)
        {
            if (RaySphere(origin, direction, shape.P1, radius, out t) && t < best)
            {
                best = t;
                normal = (origin + direction * t - shape.P1) / radius;
            }
            axis /= length;
            // The side wall: the ray against the infinite cylinder, kept where it lies between the ends.
            var m = origin - shape.P0;
            // Removing the parts along the axis turns the wall test into a ray against a circle.
            var across = direction - axis * Vector3.Dot(direction, axis);
            var offset = m - axis * Vector3.Dot(m, axis);
            float a = across.LengthSquared();
            // A ray parallel to the axis cannot cross the wall from outside; it can enter only
            // through an end sphere.
            if (a > Epsilon * Epsilon)
            {
                float b = Vector3.Dot(offset, across);
                float c = offset.LengthSquared() - radius * radius;
                float discriminant = b * b - a * c;
                if (discriminant >= 0f)
                {
                    // The smaller root is where the ray enters the cylinder. It counts only ahead
                    // of the origin and between the core's ends; beyond them the end spheres form
                    // the surface.
                    t = (-b - MathF.Sqrt(discriminant)) / a;
                    float along = Vector3.Dot(m + direction * t, axis);
                    if (t >= 0f && along >= 0f && along <= length && t < best)
                    {
                        best = t;
                        var point = origin + direction * t;
                        normal = Vector3.Normalize(point - (shape.P0 + axis * along));
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            return false;
        }
        distance = best;
        return true;
    }

    /// <summary>
    /// Solves t * t + 2 * b * t + c = 0, which relies on a unit direction. From 5 in front of the
    /// centre with radius 1, b = -5, c = 24 and the discriminant is 1, so the distance is 5 - 1 =
    /// 4.
    /// </summary>
    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - radius * radius;
        // The origin is outside and the ray heads away from the centre, so both roots would lie
        // behind it.
        if (c > 0f && b > 0f)
        {
            return false;
        }
        float discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }
        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return true;
    }

    /// <summary>
    /// Clips the ray against the three pairs of box faces: it is inside the box from the latest
    /// entry to the earliest exit.
    /// </summary>
    private static bool RaycastBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var localOrigin = box.ToBoxLocal(origin);
        // A direction is only projected on the axes, without the box's centre. It keeps its
        // length, so distances found here are also world distances.
        var localDirection = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.HalfExtents;
        if (MathF.Abs(localOrigin.X) < h.X && MathF.Abs(localOrigin.Y) < h.Y && MathF.Abs(localOrigin.Z) < h.Z)
        {
            return false;
        }
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = WorldShape.Component(localOrigin, i);
            float d = WorldShape.Component(localDirection, i);
            float half = WorldShape.Component(h, i);
            // The ray runs along this pair of faces and never crosses them, so it either misses
            // outright or is unrestricted by this axis. Skipping it also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (MathF.Abs(o) > half)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-half - o) / d;
            float t2 = (half - o) / d;
            float near = MathF.Min(t1, t2);
            float far = MathF.Max(t1, t2);
            // The last face entered is the one hit, so its axis is kept for the normal. With half
            // extent 1, o = -3 and d = 1, the ray enters at 2 and exits at 4, and the sign is -1
            // because the face looks back at the ray.
            if (near > enter)
            {
                enter = near;
                enterAxis = i;
                enterSign = d > 0f ? -1f : 1f;
            }
            exit = MathF.Min(exit, far);
            if (enter > exit)
            {
                return false;
            }
        }
        // No axis is recorded when the direction is practically zero; a negative entry means the
        // ray crossed that face behind its origin.
        if (enterAxis < 0 || enter < 0f)
        {
            return false;
        }
        distance = enter;
        normal = box.BoxAxis(enterAxis) * enterSign;
        return true;
    }
}
