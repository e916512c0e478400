/*
 * Checks that the tutorial arrow turns toward its target on the horizontal plane and is drawn only
 * when it has one at least 3 units away. The constructor builds a pivot carrying the arrow
 * component, with a child object holding the mesh. Tests set a target at an offset from the pivot,
 * run a frame so that the arrow updates, then compare the pivot's heading and look for the mesh
 * among the registered renderers.
 */
using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Tests.Utils;
using Plumo.Tutorials;

namespace Plumo.Tests.Tutorials;

public sealed class TutorialPointingArrowTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TutorialPointingArrow arrow;
    private readonly MeshRenderer shaft;

    public TutorialPointingArrowTests()
    {
        arrow = Spawn.Component<TutorialPointingArrow>("Pivot", a =>
        {
            // Away from the origin and turned by 45 degrees, so that mixing up world and local
            // space, or position and offset, would give a wrong heading.
            a.Transform.Position = new Vector3(4f, 1f, -2f);
            a.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
            var visible = new SceneObject("Arrow", a.Transform);
            // Drawn as a flat shaft along the pivot's forward, as the game's arrow is.
            visible.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
            visible.Transform.LocalScale = new Vector3(0.3f, 0.1f, 1.2f);
            visible.AddComponent<MeshRenderer>();
            a.childArrow = visible;
        });
        shaft = arrow.childArrow!.GetComponent<MeshRenderer>()!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looks in the render registry instead of at a flag, so it tells whether the mesh would really
    /// be drawn.
    /// </summary>
    private bool ArrowDrawn => RenderRegistry.Renderers.ToArray().Contains(shaft);

    private Transform TargetAt(Vector3 offset)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = arrow.Transform.Position + offset;
        return target.Transform;
    }

    /// <summary>
    /// Only the expected vector is normalised; the actual one must already have unit length to
    /// pass.
    /// </summary>
    private static void AssertDirection(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(Vector3.Normalize(expected), actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The limit is 3 and counts as far enough: (1, 2, 2) has length 3 and shows the arrow, while
    /// (0.966, 1.933, 1.933) has about 2.9 and hides it.
    /// </summary>
    [Theory]
    // offset from the pivot; the distance is measured in 3D, height included
    [InlineData(0f, 0f, 2.9f, false)]
    [InlineData(0f, 0f, 3f, true)]
    [InlineData(1f, 2f, 2f, true)]
    [InlineData(0.966f, 1.933f, 1.933f, false)]
    [InlineData(-3f, -1f, 0f, true)]
    public void The_arrow_hides_below_the_distance_and_otherwise_points_level_toward_the_target(float x, float y, float z, bool shown)
    {
        var before = arrow.Transform.WorldRotation;
        arrow.SetTarget(TargetAt(new Vector3(x, y, z)));

        host.RunFrame();

        Assert.Equal(shown, arrow.childArrow!.ActiveSelf);
        Assert.Equal(shown, ArrowDrawn);
        if (shown)
        {
            AssertDirection(new Vector3(x, 0f, z), arrow.Transform.Forward);
            AssertDirection(new Vector3(x, 0f, z), shaft.Transform.Forward);
            Assert.Equal(0f, arrow.direction.Y);
        }
        else
        {
            // A hidden arrow must not turn either.
            Assert.Equal(before, arrow.Transform.WorldRotation);
        }
    }

    [Fact]
    public void The_arrow_follows_a_moving_target_and_hides_when_it_is_removed_or_destroyed()
    {
        host.RunFrame();
        Assert.False(ArrowDrawn);

        var target = TargetAt(new Vector3(5f, 0f, 0f));
        arrow.SetTarget(target);
        // SetTarget reveals the child at once, before a frame has run.
        Assert.True(arrow.childArrow!.ActiveSelf);
        host.RunFrame();
        AssertDirection(Vector3.UnitX, arrow.Transform.Forward);

        target.Position = arrow.Transform.Position + new Vector3(0f, 0f, -6f);
        host.RunFrame();
        AssertDirection(-Vector3.UnitZ, arrow.Transform.Forward);

        arrow.RemoveTarget();
        host.RunFrame();
        Assert.False(ArrowDrawn);

        arrow.SetTarget(target);
        SceneObject.Destroy(target.SceneObject);
        host.RunFrames(2);
        // The arrow drops a destroyed target by itself; RemoveTarget is not called here.
        Assert.Null(arrow.target);
        Assert.False(ArrowDrawn);
    }

    [Fact]
    public void A_target_straight_above_shows_the_arrow_and_keeps_its_heading()
    {
        var before = arrow.Transform.WorldRotation;
        // The distance of 8 shows the arrow, but the offset has no horizontal part and so gives no
        // direction to turn to.
        arrow.SetTarget(TargetAt(new Vector3(0f, 8f, 0f)));

        host.RunFrame();

        Assert.True(ArrowDrawn);
        Assert.Equal(before, arrow.Transform.WorldRotation);
    }

    [Fact]
    public void An_arrow_placed_with_a_target_shows_from_its_first_frame_and_one_without_a_child_arrow_says_so()
    {
        using var logs = new LogCapture();
        var target = new SceneObject("Ahead").Transform;
        target.Position = new Vector3(0f, 0f, 10f);
        // The target is assigned during set-up instead of through SetTarget, and childArrow stays
        // null, which is logged while the component keeps running.
        var placed = Spawn.Component<TutorialPointingArrow>("Bare", a => a.target = target);

        host.RunFrame();

        Assert.Contains(logs.Errors, e => e.Contains("'Bare' has no child arrow"));
        AssertDirection(Vector3.UnitZ, placed.Transform.Forward);
    }
}
