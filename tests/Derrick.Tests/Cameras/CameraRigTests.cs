/*
 * Tests how a CameraRig picks one VirtualCamera and drives the real camera from it. The
 * constructor puts Camera and CameraRig on one object and records each change of live camera; the
 * tests then place virtual cameras, alter priority or enabled state and run host frames. Those
 * changes take effect when a frame runs, so a frame comes before the checks. Covered are
 * selection, blending, following and aiming, damping, constraints and allocation.
 */
using System.Numerics;

namespace Derrick.Tests.Cameras;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class CameraRigTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly HeadlessHost host = new();
    private readonly Camera view;
    private readonly CameraRig rig;
    /// <summary>
    /// The capacity keeps the list from growing while allocations are measured; that test records
    /// 10 changes.
    /// </summary>
    private readonly List<(VirtualCamera? From, VirtualCamera? To)> changes = new(capacity: 64);

    public CameraRigTests()
    {
        var viewObject = new SceneObject("view");
        view = viewObject.AddComponent<Camera>();
        rig = viewObject.AddComponent<CameraRig>();
        // With linear easing, half the blend time means half the distance, which the expected
        // midpoints rely on.
        rig.BlendEase = EaseCurve.Linear;
        rig.LiveCameraChanged += (from, to) => changes.Add((from, to));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adding the component enables it, so among equal priorities the camera placed last wins until
    /// another is enabled again.
    /// </summary>
    private static VirtualCamera Place(string name, Vector3 position, int priority)
    {
        var camera = new SceneObject(name).AddComponent<VirtualCamera>();
        camera.Transform.Position = position;
        camera.Priority = priority;
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void Shows_the_highest_priority_and_among_equals_the_most_recently_enabled()
    {
        var low = Place("low", new Vector3(1f, 0f, 0f), 5);
        var first = Place("first", new Vector3(2f, 0f, 0f), 10);
        var second = Place("second", new Vector3(3f, 0f, 0f), 10);

        host.RunFrame(Frame);
        Assert.Same(second, rig.LiveCamera);
        // The first live camera has no predecessor, so the view jumps to it without a blend.
        Assert.False(rig.IsBlending);
        AssertNear(second.Transform.Position, view.Transform.Position);

        // Switching first off and on makes it the most recently enabled of the two at priority 10.
        first.Enabled = false;
        first.Enabled = true;
        host.RunFrame(Frame);
        Assert.Same(first, rig.LiveCamera);

        // 11 beats 10, although low was enabled before the others: recency only settles ties.
        low.Priority = 11;
        host.RunFrame(Frame);
        Assert.Same(low, rig.LiveCamera);
        Assert.Equal([(null, second), (second, first), (first, low)], changes);
    }

    [Fact]
    public void A_priority_change_blends_position_rotation_and_field_of_view_over_the_blend_time()
    {
        rig.BlendTime = 1f;
        var player = Place("player", new Vector3(0f, 10f, 0f), 10);
        var city = Place("city", new Vector3(20f, 10f, -40f), 9);
        city.Transform.WorldRotation = Rotation.FromEuler(0f, 90f, 0f);
        city.FieldOfView = 30f;
        host.RunFrame(Frame);

        // The two swap from 10 and 9 to 9 and 10.
        player.Priority--;
        city.Priority++;
        host.RunFrame(Frame);
        Assert.Same(city, rig.LiveCamera);
        Assert.True(rig.IsBlending);
        // The frame that detects the change starts the blend at zero progress, so the view still
        // stands at the player's camera.
        AssertNear(player.Transform.Position, view.Transform.Position);

        // Half of the one-second blend: x from 0 to 20 gives 10, z from 0 to -40 gives -20, the
        // turn of 90 degrees gives 45, and the field of view from 60 to 30 gives 45.
        host.RunSeconds(0.5f, Frame);
        AssertNear(new Vector3(10f, 10f, -20f), view.Transform.Position, 1e-3f);
        Assert.Equal(45f, Rotation.Angle(Quaternion.Identity, view.Transform.WorldRotation), 0.1f);
        Assert.Equal(45f, view.FieldOfView, 0.05f);
        Assert.True(rig.IsBlending);

        host.RunSeconds(0.5f, Frame);
        Assert.False(rig.IsBlending);
        // These comparisons have no tolerance, so a finished blend must land exactly on the
        // target's values.
        Assert.Equal(city.Transform.Position, view.Transform.Position);
        Assert.Equal(30f, view.FieldOfView);
        Assert.Equal([(null, player), (player, city)], changes);

        // Back to the player's camera, which has no field of view of its own: the real camera's returns.
        rig.BlendTime = 0f;
        city.Priority = 0;
        host.RunFrame(Frame);
        Assert.False(rig.IsBlending);
        Assert.Equal(player.Transform.Position, view.Transform.Position);
        Assert.Equal(60f, view.FieldOfView);
    }

    [Fact]
    public void Disabling_the_live_camera_blends_back_to_the_next_and_with_none_left_the_view_stays()
    {
        rig.BlendTime = 0.5f;
        var fallback = Place("fallback", new Vector3(0f, 0f, 0f), 1);
        var close = Place("close", new Vector3(8f, 0f, 0f), 2);
        host.RunFrame(Frame);
        Assert.Same(close, rig.LiveCamera);

        // Deactivating the whole object must take its camera out of the choice, just as disabling
        // the component does.
        close.SceneObject.SetActive(false);
        host.RunFrame(Frame);
        Assert.Same(fallback, rig.LiveCamera);
        // Half of the 0.5-second blend from x = 8 to 0 is 4.
        host.RunSeconds(0.25f, Frame);
        AssertNear(new Vector3(4f, 0f, 0f), view.Transform.Position, 1e-3f);
        host.RunSeconds(0.25f, Frame);
        Assert.Equal(Vector3.Zero, view.Transform.Position);

        // Switching mid-blend starts the next blend from the view of that moment.
        close.SceneObject.SetActive(true);
        host.RunFrame(Frame);
        host.RunSeconds(0.25f, Frame);
        fallback.Priority = 3;
        // Halfway towards close the view is at 4, and the new blend must start there. Starting
        // from close's own position would make the view jump to 8.
        host.RunFrame(Frame);
        AssertNear(new Vector3(4f, 0f, 0f), view.Transform.Position, 1e-3f);
        // Half of the way from 4 back to 0 is 2.
        host.RunSeconds(0.25f, Frame);
        AssertNear(new Vector3(2f, 0f, 0f), view.Transform.Position, 1e-3f);

        // Destruction lands at the end of the frame, after the rig has placed the view once more.
        Destroy(fallback);
        Destroy(close);
        host.RunFrame(Frame);
        // Taken after the frame in which both cameras were destroyed, as the rig may still have
        // moved the view during it.
        var left = view.Transform.Position;
        host.RunFrames(3, Frame);
        Assert.Null(rig.LiveCamera);
        Assert.False(rig.IsBlending);
        Assert.Equal(left, view.Transform.Position);
        // Both cameras vanish in the same frame, so the live camera goes from fallback straight to
        // none, without a change to close in between.
        Assert.Equal((fallback, (VirtualCamera?)null), changes[^1]);
    }

    [Fact]
    public void Follows_and_faces_a_target_moved_in_the_same_frame()
    {
        // The mover is made after the rig, so its frame hook cannot have run before the rig by accident of order.
        var target = new SceneObject("target").AddComponent<Mover>();
        var follower = Place("follower", Vector3.Zero, 10);
        follower.Follow = target.Transform;
        follower.FollowOffset = new Vector3(0f, 5f, -5f);
        follower.LookAt = target.Transform;

        // The mover steps every frame, so a view placed from the previous frame's position would
        // miss by more than one unit.
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame(Frame);
            var expected = target.Transform.Position + follower.FollowOffset;
            AssertNear(expected, view.Transform.Position);
            var toTarget = Vector3.Normalize(target.Transform.Position - view.Transform.Position);
            // A dot product above 0.9999 means the view points within about 0.8 degrees of the
            // target.
            Assert.True(Vector3.Dot(view.Transform.Forward, toTarget) > 0.9999f);
        }
        // Without this, the loop would also pass if the target had never moved.
        Assert.True(target.Transform.Position.X > 0f);
    }

    [Fact]
    public void Position_constraints_settle_before_the_view_is_placed()
    {
        // Made after the rig, so without the rig applying constraints first the view would lag a frame behind.
        var source = new SceneObject("source").AddComponent<Mover>();
        var constrained = new SceneObject("constrained").AddComponent<PositionConstraint>();
        // The chain is source, constrained object, follower. Their offsets add up to (0, 1, -3),
        // and one stale link would leave the view a whole mover step behind.
        constrained.AddSource(new ConstraintSource(source.Transform, 1f));
        constrained.TranslationOffset = new Vector3(0f, 1f, 0f);
        var follower = Place("follower", Vector3.Zero, 10);
        follower.Follow = constrained.Transform;
        follower.FollowOffset = new Vector3(0f, 0f, -3f);

        host.RunFrames(3, Frame);

        AssertNear(source.Transform.Position + new Vector3(0f, 1f, -3f), view.Transform.Position);
    }

    [Fact]
    public void Placing_the_view_allocates_nothing_once_warmed_up()
    {
        var target = new SceneObject("target").AddComponent<Mover>();
        var constrained = new SceneObject("constrained").AddComponent<PositionConstraint>();
        constrained.AddSource(new ConstraintSource(target.Transform, 1f));
        var near = Place("near", Vector3.Zero, 1);
        near.Follow = constrained.Transform;
        near.LookAt = target.Transform;
        near.Damping = 0.3f;
        var far = Place("far", new Vector3(0f, 50f, 0f), 0);
        far.LookAt = target.Transform;
        far.Priority = 2;
        // Both switching directions run once before measuring, so that first-use allocations are
        // already made.
        host.RunFrames(70, Frame);
        far.Priority = 0;
        host.RunFrames(70, Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            // Setting the priority to one above the other's forces a switch each time, so the
            // measured frames include changes of live camera and not only steady following.
            far.Priority = near.Priority + 1;
            host.RunFrames(20, Frame);
            near.Priority = far.Priority + 1;
            host.RunFrames(20, Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two changes while warming up, the first being from none to far, plus two in each of the
        // four rounds.
        Assert.Equal(10, changes.Count);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    public void Damping_closes_the_same_share_of_a_gap_whatever_the_frame_rate(float frameTime)
    {
        var target = new SceneObject("target").Transform;
        var follower = Place("follower", Vector3.Zero, 10);
        follower.Follow = target;
        follower.Damping = 0.5f;
        // The first frame settles the camera on its target, so the gap of 10 opens only
        // afterwards.
        host.RunFrame(frameTime);
        Assert.Equal(Vector3.Zero, view.Transform.Position);

        target.Position = new Vector3(10f, 0f, 0f);
        // Half a second is 15 frames at one rate and 60 at the other. Both must cover the same
        // share in total, about 6.32 of 10, which a fixed share per frame would not.
        host.RunSeconds(0.5f, frameTime);

        // One damping time closes all but 1/e of the gap.
        Assert.Equal(10f * (1f - 1f / MathF.E), view.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_camera_enabled_with_damping_starts_at_its_target_instead_of_drifting_in()
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(0f, 0f, 30f);
        var follower = Place("follower", Vector3.Zero, 10);
        follower.Follow = target;
        // With this much damping, a camera that approached from its own position would cover only
        // a sliver of the 30 units in one frame; the exact match shows that it starts at the
        // target.
        follower.Damping = 2f;

        host.RunFrame(Frame);

        Assert.Equal(target.Position, view.Transform.Position);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void Blends_in_game_time_unless_set_to_unscaled(bool unscaled, float expectedX)
    {
        rig.BlendTime = 1f;
        rig.UseUnscaledTime = unscaled;
        Place("start", Vector3.Zero, 1);
        var next = Place("next", new Vector3(20f, 0f, 0f), 0);
        // start has to be live first, or there would be nothing to blend from.
        host.RunFrame(Frame);

        // With game time stopped, the scaled blend stays at 0. The unscaled one goes on and
        // reaches half of 20 after 0.5 of its 1 second.
        Clock.TimeScale = 0f;
        next.Priority = 2;
        host.RunFrame(Frame);
        host.RunSeconds(0.5f, Frame);

        Assert.Equal(expectedX, view.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void A_rig_without_a_camera_warns_once_and_moves_nothing()
    {
        using var log = new LogCapture();
        var lone = new SceneObject("lone").AddComponent<CameraRig>();
        // Gives the rig a camera it could move to, so that staying at zero means something.
        Place("somewhere", new Vector3(5f, 0f, 0f), 1);

        host.RunFrames(3, Frame);

        // Three frames ran, yet one matching warning is expected. The filter on the object's name
        // leaves out messages about other objects.
        Assert.Single(log.Warnings, w => w.Contains("lone") && w.Contains("Camera"));
        Assert.Equal(Vector3.Zero, lone.Transform.Position);
    }

    /// <summary>
    /// Destroys the component's whole object, not just the component.
    /// </summary>
    private static void Destroy(Component component) => SceneObject.Destroy(component.SceneObject);

    private sealed class Mover : Component
    {
        /// <summary>
        /// The step is per frame and ignores the frame time, so a lag of a single frame shows as a
        /// fixed, large error.
        /// </summary>
        protected override void OnFrame() => Transform.Position += new Vector3(1f, 0f, 0.5f);
    }
}
