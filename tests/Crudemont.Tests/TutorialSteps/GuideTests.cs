/*
 * Checks the guide that leads a player to a target: an arrow that turns and stretches towards it,
 * and a marker that bobs above it. The constructor builds a player with the arrow as its child in
 * a headless host, and xUnit makes a fresh instance for each test case. Tests set the arrow's
 * target, run frames by hand and then read the sprite and the marker, since results are only read
 * after a frame. The marker has no target of its own and follows the arrow's.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.TutorialSteps;

/// <summary>The ground arrow at the player's feet and the marker over its target.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class GuideTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host exists by the time scene
    /// objects are made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ThePlayer player;
    private readonly DirectionalSequenceOfArrow arrow;
    private readonly SpriteRenderer picture;

    public GuideTests()
    {
        player = new SceneObject("Player").AddComponent<ThePlayer>();
        arrow = TestTutorial.Arrow();
        arrow.Transform.SetParent(player.Transform, keepWorldPose: false);
        picture = arrow.arrowSprite!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The component sits on the parent and toggles a child, so hiding the marker leaves the
    /// component running to show it again.
    /// </summary>
    private TutorialTargetMarker Marker() => Spawn.Component<TutorialTargetMarker>("Guide Marker", m =>
    {
        m.arrow = arrow;
        m.marker = new SceneObject("Marker", m.Transform);
        m.marker.SetActive(false);
    });

    /// <summary>
    /// The offset needs a horizontal part: a purely vertical one normalises to NaN and fails the
    /// comparison.
    /// </summary>
    private static void AssertLevelTowards(Vector3 offset, Vector3 forward)
    {
        var expected = Vector3.Normalize(offset with { Y = 0f });
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"the arrow faces {forward}, not {expected}");
    }

    /// <summary>
    /// The offset (-24, 10, 0) is 26 units long, giving 26 / 10 - 1 = 1.6, while exactly 14 units
    /// still hides the arrow.
    /// </summary>
    [Theory]
    // the target's offset from the player; the distance is measured in 3D, the arrow stays level
    [InlineData(14f, 0f, 0f, false, 0f)]
    [InlineData(0f, 0f, 24f, true, 1.4f)]
    [InlineData(-24f, 10f, 0f, true, 1.6f)]
    [InlineData(10f, 0f, 10f, true, 0.41421f)]
    public void The_arrow_shows_only_beyond_fourteen_units_a_tenth_of_the_distance_less_one_long(float x, float y, float z, bool shown, float length)
    {
        // Off the origin, the target's world position differs from its offset, so measuring from
        // the wrong point would fail.
        player.Transform.Position = new Vector3(3f, 0f, -2f);
        var offset = new Vector3(x, y, z);
        arrow.SetTarget(TestTutorial.Spot("Target", player.Transform.Position + offset));

        host.RunFrame();

        Assert.Equal(shown, picture.Enabled);
        if (shown)
        {
            Assert.Equal(new Vector2(1.2f, length), picture.Size, new Vector2EqualityWithin(1e-4f));
        }
        AssertLevelTowards(offset, arrow.Transform.Forward);
    }

    [Fact]
    public void The_marker_hovers_bobbing_over_the_arrows_target_and_hides_without_one()
    {
        var marker = Marker();
        var shown = marker.marker!;
        host.RunFrame();
        Assert.False(shown.ActiveSelf);

        var first = TestTutorial.Spot("First", new Vector3(5f, 0f, 5f));
        arrow.SetTarget(first);
        // The target is at height 0, so the marker's Y can be compared with the hover height
        // directly; the 90 frames must reach both ends of the bob.
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            host.RunFrame();
            var at = shown.Transform.Position;
            Assert.Equal((first.Position.X, first.Position.Z), (at.X, at.Z));
            lowest = MathF.Min(lowest, at.Y);
            highest = MathF.Max(highest, at.Y);
        }
        Assert.True(shown.ActiveSelf);
        Assert.Equal(marker.hoverHeight, lowest, 0.01f);
        Assert.Equal(marker.hoverHeight + marker.bobHeight, highest, 0.01f);

        // The target moves without another SetTarget, so its position has to be read afresh.
        first.Position = new Vector3(-8f, 1f, 2f);
        host.RunFrame();
        Assert.Equal((-8f, 2f), (shown.Transform.Position.X, shown.Transform.Position.Z));
        var second = TestTutorial.Spot("Second", new Vector3(0f, 0f, 20f));
        arrow.SetTarget(second);
        host.RunFrame();
        Assert.Equal((0f, 20f), (shown.Transform.Position.X, shown.Transform.Position.Z));

        // A destroyed target must count as none, for both marker and arrow.
        SceneObject.Destroy(second.SceneObject);
        host.RunFrames(2);
        Assert.False(shown.ActiveSelf);
        Assert.False(picture.Enabled);

        arrow.SetTarget(first);
        host.RunFrame();
        Assert.True(shown.ActiveSelf);
        arrow.target = null;
        host.RunFrame();
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void A_frame_of_the_guide_and_of_the_gather_step_looking_for_a_worker_allocates_nothing()
    {
        var tutorial = TestTutorial.At(0, "Gather");
        Marker();
        arrow.SetTarget(TestTutorial.Spot("Far", new Vector3(10f, 0f, 30f)));
        TestTutorial.Place<CollectWorkersTutorialStep>(tutorial.Steps[0], s => s.workerArrow = TestTutorial.Spot("Pointer", Vector3.Zero));
        // Warm-up frames keep first-use allocations out of the measurement.
        host.RunFrames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The next two checks show the zero was measured with the arrow drawn and the step still
        // unfinished.
        Assert.Equal(0, allocated);
        Assert.True(picture.Enabled);
        Assert.Equal(0, tutorial.Index);
    }

    private sealed class Vector2EqualityWithin(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within tolerance must share a hash, which only a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 value) => 0;
    }
}
