/*
 * Checks shape overlap, closest points and bounds against geometry worked out by hand. Cases maps
 * a name to a builder and the expected answer; the main theory takes a name, builds the pair
 * inside a fresh host, asks Overlaps in both orders and then runs one physics step to see that
 * trigger calls agree. Many cases come in pairs that differ by a small gap, one just touching and
 * one just apart. The remaining tests call ClosestPoint and Bounds directly, without running a
 * step.
 */
using System.Numerics;
using static Derrick.Tests.Physics.PhysicsScene;

namespace Derrick.Tests.Physics;

public sealed class ShapeOverlapTests
{
    /// <summary>
    /// Small beside the shapes, yet far above float rounding, so shifting a pair by it puts the
    /// pair clearly on one side of contact.
    /// </summary>
    private const float Gap = 0.01f;
    /// <summary>
    /// Half the diagonal of a unit square, about 0.7071: how far a unit cube turned 45 degrees
    /// reaches along an axis. It also splits a slanting distance evenly over two axes, so 0.3 *
    /// Diagonal on each of them is 0.3 away from an edge.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    /// <summary>Each case builds two colliders, "a" and "b"; the bool is whether they overlap.</summary>
    private static readonly Dictionary<string, (Func<(Collider A, Collider B)> Build, bool Overlap)> Cases = new()
    {
        ["sphere-sphere touching"] = (() => (Sphere("a", Vector3.Zero, 0.5f), Sphere("b", new Vector3(0.8f, 0f, 0f), 0.3f)), true),
        ["sphere-sphere apart"] = (() => (Sphere("a", Vector3.Zero, 0.5f), Sphere("b", new Vector3(0.8f + Gap, 0f, 0f), 0.3f)), false),
        ["sphere-box face touching"] = (() => (Sphere("a", new Vector3(0f, 1f, 0f), 0.5f), Box("b", Vector3.Zero, Vector3.One)), true),
        ["sphere-box near a corner (bounds overlapping)"] = (() => (Sphere("a", new Vector3(0.5f + 0.3f, 0.5f + 0.3f, 0.5f + 0.3f), 0.5f), Box("b", Vector3.Zero, Vector3.One)), false),
        ["sphere inside box"] = (() => (Sphere("a", Vector3.Zero, 0.1f), Box("b", Vector3.Zero, new Vector3(4f))), true),
        ["box-box touching"] = (() => (Box("a", Vector3.Zero, Vector3.One), Box("b", new Vector3(1f, 0.3f, 0f), Vector3.One)), true),
        ["box-box apart"] = (() => (Box("a", Vector3.Zero, Vector3.One), Box("b", new Vector3(1f + Gap, 0.3f, 0f), Vector3.One)), false),
        ["box-box turned corner touching"] = (() => (Box("a", Vector3.Zero, Vector3.One), Box("b", new Vector3(0.5f + Diagonal - Gap, 0f, 0f), Vector3.One, rotation: About(Vector3.UnitY, 45f))), true),
        ["box-box turned corner apart"] = (() => (Box("a", Vector3.Zero, Vector3.One), Box("b", new Vector3(0.5f + Diagonal + Gap, 0f, 0f), Vector3.One, rotation: About(Vector3.UnitY, 45f))), false),
        ["box-box crossed edges touching"] = (() => CrossedEdges(-Gap), true),
        // Only the cross product of the two edges separates these: face axes alone would call it an overlap.
        ["box-box crossed edges apart (bounds overlapping)"] = (() => CrossedEdges(Gap), false),
        ["box-box turned together face to face"] = (() => (Box("a", Vector3.Zero, Vector3.One, rotation: About(Vector3.UnitY, 30f)), Box("b", Vector3.Transform(Vector3.UnitX, About(Vector3.UnitY, 30f)) * (1f - Gap), Vector3.One, rotation: About(Vector3.UnitY, 30f))), true),
        ["box-box turned together apart"] = (() => (Box("a", Vector3.Zero, Vector3.One, rotation: About(Vector3.UnitY, 30f)), Box("b", Vector3.Transform(Vector3.UnitX, About(Vector3.UnitY, 30f)) * (1f + Gap), Vector3.One, rotation: About(Vector3.UnitY, 30f))), false),
        ["capsule end touching sphere"] = (() => (Capsule("a", Vector3.Zero, 0.5f, 2f), Sphere("b", new Vector3(0f, 1.5f, 0f), 0.5f)), true),
        ["capsule end apart from sphere"] = (() => (Capsule("a", Vector3.Zero, 0.5f, 2f), Sphere("b", new Vector3(0f, 1.5f + Gap, 0f), 0.5f)), false),
        ["capsule side touching sphere"] = (() => (Capsule("a", Vector3.Zero, 0.5f, 2f), Sphere("b", new Vector3(1f, 0.4f, 0f), 0.5f)), true),
        ["capsule-capsule crossed touching"] = (() => (Capsule("a", Vector3.Zero, 0.5f, 3f, direction: 0), Capsule("b", new Vector3(0.7f, 1f, 0.2f), 0.5f, 3f, direction: 2)), true),
        ["capsule-capsule crossed apart"] = (() => (Capsule("a", Vector3.Zero, 0.5f, 3f, direction: 0), Capsule("b", new Vector3(0.7f, 1f + Gap, 0.2f), 0.5f, 3f, direction: 2)), false),
        ["capsule-capsule end to end touching"] = (() => (Capsule("a", Vector3.Zero, 0.5f, 2f, direction: 2), Capsule("b", new Vector3(0f, 0f, 2f), 0.5f, 2f, direction: 2)), true),
        // The end cap sits off the box's edge: bounds overlap, shapes do not.
        ["capsule end cap at a box edge touching"] = (() => (Capsule("a", new Vector3(0.5f + 0.3f * Diagonal + 0.7f, 0.5f + 0.3f * Diagonal, 0f), 0.3f, 2f, direction: 0), Box("b", Vector3.Zero, Vector3.One)), true),
        ["capsule end cap at a box edge apart (bounds overlapping)"] = (() => (Capsule("a", new Vector3(0.5f + 0.3f * Diagonal + 0.7f + Gap, 0.5f + 0.3f * Diagonal, 0f), 0.3f, 2f, direction: 0), Box("b", Vector3.Zero, Vector3.One)), false),
        // A tilted capsule passing over a box edge: the nearest point is inside the segment, not at an end.
        ["tilted capsule over a box edge touching"] = (() => (Capsule("a", new Vector3(0f, 0.5f + 0.3f * Diagonal, 0.5f + 0.3f * Diagonal), 0.3f, 4f, rotation: About(Vector3.UnitX, -45f)), Box("b", Vector3.Zero, Vector3.One)), true),
        ["tilted capsule over a box edge apart"] = (() => (Capsule("a", new Vector3(0f, 0.5f + (0.3f + Gap) * Diagonal, 0.5f + (0.3f + Gap) * Diagonal), 0.3f, 4f, rotation: About(Vector3.UnitX, -45f)), Box("b", Vector3.Zero, Vector3.One)), false),
        ["capsule through a turned box"] = (() => (Capsule("a", Vector3.Zero, 0.1f, 6f, direction: 0), Box("b", new Vector3(1f, 0f, 0f), Vector3.One, rotation: About(Vector3.UnitY, 30f) * About(Vector3.UnitX, 20f))), true),
        ["scaled sphere reaches further"] = (() => (ScaledSphere(), Sphere("b", new Vector3(1.4f, 0f, 0f), 0.5f)), true),
    };

    /// <summary>
    /// Only the name travels as theory data, and the test looks up the builder and runs it once a
    /// host exists. A new entry in Cases is therefore picked up as a new test without further
    /// changes.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Two unit cubes, one turned 45 degrees about Z and one about X, so an edge of each faces the other
    /// across <paramref name="gap"/>; the pair is then turned as a whole so the gap lies along no world axis.
    /// </summary>
    private static (Collider, Collider) CrossedEdges(float gap)
    {
        // An arbitrary tilt for the pair. In a quaternion product the right factor acts first, so
        // each cube gets its own 45-degree turn and then this one.
        var whole = About(Vector3.UnitY, 30f) * About(Vector3.UnitX, 25f);
        // Before the common tilt, this cube has an edge along Z pointing up, 0.7071 above its
        // centre.
        var a = Box("a", Vector3.Zero, Vector3.One, rotation: whole * About(Vector3.UnitZ, 45f));
        // This cube has an edge along X pointing down, 0.7071 below its centre. With the centres 2
        // * 0.7071 + gap apart, the two edges cross at exactly that gap. The offset goes through
        // the same tilt as the cubes, or they would no longer face each other.
        var b = Box("b", Vector3.Transform(new Vector3(0f, 2f * Diagonal + gap, 0f), whole), Vector3.One, rotation: whole * About(Vector3.UnitX, 45f));
        return (a, b);
    }

    /// <summary>
    /// Makes the reach of the pair 1 + 0.5 = 1.5, enough for a ball 1.4 away. Unscaled it would be
    /// 1 and the case would not overlap.
    /// </summary>
    private static SphereCollider ScaledSphere()
    {
        // Radius 0.5 scaled by 2 on one axis: the largest axis wins, so the radius is 1.
        var sphere = Sphere("a", Vector3.Zero, 0.5f);
        sphere.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        return sphere;
    }

    /// <summary>
    /// Exact contact counts as overlap: spheres of radius 0.5 and 0.3 overlap at distance 0.8 and
    /// not at 0.81. The same pair is judged three times, by Overlaps in each order and by the
    /// physics step, so the direct query and the world cannot drift apart unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Shapes_overlap_exactly_and_the_trigger_step_agrees(string name)
    {
        using var host = new HeadlessHost();
        var (build, overlap) = Cases[name];
        // Runs after the host is created, so that both colliders belong to this test's world.
        var (a, b) = build();

        // Guards the cases that are meant to reach the exact shape test. For example, a sphere 0.3
        // past a cube's corner on each axis is about 0.52 away, more than its radius of 0.5,
        // although the bounds still overlap. If an edit moved the bounds apart, the case would
        // pass without testing the shapes.
        if (name.Contains("(bounds overlapping)", StringComparison.Ordinal))
        {
            Assert.True(a.Bounds.Intersects(b.Bounds), "the case must get past the bounds check");
        }
        // Asked both ways round, because the answer must not depend on which shape does the
        // asking.
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));

        // The same pair through the world: a trigger on a body meeting the other shape.
        a.IsTrigger = true;
        // A trigger pair needs a body on one side to report. A kinematic one does not fall, so the
        // pose under test stays as built.
        Kinematic(a);
        var probe = Probe(b.SceneObject);
        // One step is enough, and it keeps the expected list to a single entry call with no
        // staying calls after it.
        host.RunFrames(1, Step);
        Assert.Equal(overlap ? ["Entered a"] : [], probe.Calls);
    }

    /// <summary>
    /// Outside a box, each coordinate is clamped to the half size, so (3, 0.2, 9) gives (0.5, 0.2,
    /// 0.5). For the capsule, (3, 0.2, 0) is nearest to (0, 0.2, 0) on its middle line and lands
    /// one radius out; (0, 5, 0) lands on the tip, at half the height. A point inside comes back
    /// unchanged.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPointCases => new()
    {
        // collider, query point -> closest point
        { "box", new Vector3(3f, 0.2f, 9f), new Vector3(0.5f, 0.2f, 0.5f) },
        { "box", new Vector3(0.1f, 0.2f, 0.3f), new Vector3(0.1f, 0.2f, 0.3f) },
        { "turned box", new Vector3(5f, 0f, 0f), new Vector3(Diagonal, 0f, 0f) },
        { "sphere", new Vector3(0f, 4f, 0f), new Vector3(0f, 0.5f, 0f) },
        { "capsule", new Vector3(3f, 0.2f, 0f), new Vector3(0.5f, 0.2f, 0f) },
        { "capsule", new Vector3(0f, 5f, 0f), new Vector3(0f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void Closest_point_lies_on_the_surface_or_is_the_point_itself_inside(string shape, Vector3 query, Vector3 expected)
    {
        using var host = new HeadlessHost();
        Collider collider = shape switch
        {
            "box" => Box("box", Vector3.Zero, Vector3.One),
            "turned box" => Box("box", Vector3.Zero, Vector3.One, rotation: About(Vector3.UnitY, 45f)),
            "sphere" => Sphere("sphere", Vector3.Zero, 0.5f),
            _ => Capsule("capsule", Vector3.Zero, 0.5f, 2f),
        };
        // Moves the shape and the query away from the origin together, so an answer given in local
        // instead of world space would fail.
        var offset = new Vector3(10f, -3f, 2f);
        collider.Transform.Position += offset;

        var closest = collider.ClosestPoint(query + offset);
        Assert.True(Vector3.Distance(expected + offset, closest) < 1e-4f, $"{closest - offset} instead of {expected}");
    }

    /// <summary>
    /// Puts scale and position on the parent and rotation on the child, so the bounds have to take
    /// in the whole chain of transforms and not just the collider's own object.
    /// </summary>
    [Fact]
    public void Bounds_follow_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2f);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalRotation = About(Vector3.UnitZ, 90f);
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 3f, 1f);
        box.Center = new Vector3(0f, 1f, 0f);

        // Scale 2 makes the box 2 x 6 x 2; the turn lays its long side along X and swings the centre to -X.
        var bounds = box.Bounds;
        // The local centre (0, 1, 0) turns to (-1, 0, 0), doubles to (-2, 0, 0) and is added to
        // the parent's x = 10, which gives 8.
        Assert.True(Vector3.Distance(new Vector3(8f, 0f, 0f), bounds.Center) < 1e-4f, bounds.ToString());
        // Extents are half sizes: the turned box measures 6 x 2 x 2, hence (3, 1, 1).
        Assert.True(Vector3.Distance(new Vector3(3f, 1f, 1f), bounds.Extents) < 1e-4f, bounds.ToString());
    }

    /// <summary>
    /// The constructor takes a full size, so size 2 at the origin spans -1 to 1. Faces belong to
    /// the box: a point at exactly 1 is contained, and two such boxes with centres 2 apart
    /// intersect, while 2.01 is too far.
    /// </summary>
    [Fact]
    public void Bounds_contain_intersect_and_encapsulate()
    {
        var bounds = new Bounds(Vector3.Zero, new Vector3(2f));
        Assert.True(bounds.Contains(new Vector3(1f, -1f, 0.5f)));
        Assert.False(bounds.Contains(new Vector3(1.01f, 0f, 0f)));
        Assert.True(bounds.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f))));
        Assert.False(bounds.Intersects(new Bounds(new Vector3(2.01f, 0f, 0f), new Vector3(2f))));

        // Grows the same value in place, and only as far as needed: Max.X moves to 3 and the other
        // sides stay.
        bounds.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), bounds.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), bounds.Max);
        // This box is 1 high around y = -5, so its lower face at -5.5 becomes the new minimum,
        // while X and Z already cover it.
        bounds.Encapsulate(new Bounds(new Vector3(0f, -5f, 0f), Vector3.One));
        Assert.Equal(new Vector3(-1f, -5.5f, -1f), bounds.Min);
    }
}
