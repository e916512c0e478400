/*
 * Checks the routines that move, turn and scale objects, wait, repeat calls and count up labels.
 * The tests start a routine, run host frames of a chosen length and compare positions, call counts
 * and running state at exact frames. Starting a routine runs it up to its first wait, so one with
 * nothing to wait for is finished before any frame. Several routines reach their goal on one frame
 * and end or call back on the next, which is why some tests run one frame more than the duration
 * needs.
 */
using System.Collections;
using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Tests.Utils;

public sealed class GenericCoroutinesTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to exactly one second. The checks at the
    /// end time depend on that.
    /// </summary>
    private const float Quarter = 0.25f;

    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the runner and the
    /// mover are created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly RoutineHost runner = new SceneObject("runner").AddComponent<RoutineHost>();
    private readonly Transform mover = new SceneObject("mover").Transform;
    private int calls;

    public void Dispose() => host.Dispose();

    private void Count() => calls++;

    /// <summary>
    /// Positions halfway through a motion carry rounding errors, so they are compared within a
    /// small distance. End positions are mostly compared exactly, since the motions set them to the
    /// goal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void MoveTo_with_no_time_lands_on_target_plus_offset_and_calls_back_before_any_frame()
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(4, 0, 0);

        GenericCoroutines.MoveTo(mover, 0f, target, new Vector3(0, 1, 0), Count, runner);

        Assert.Equal((new Vector3(4, 1, 0), 1), (mover.Position, calls));
    }

    [Fact]
    public void MoveTo_follows_a_moving_target_linearly_and_calls_back_one_frame_after_arriving()
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(4, 0, 0);
        GenericCoroutines.MoveTo(mover, 1f, target, Count, runner);

        host.RunFrames(2, Quarter);
        AssertNear(new Vector3(2, 0, 0), mover.Position);

        target.Position = new Vector3(8, 0, 0);
        host.RunFrame(Quarter);
        // Three quarters of the way from the start at 0 to the target's new place at 8 is 6. The
        // position comes from the start point and the current target, not from steps added to the
        // last position.
        AssertNear(new Vector3(6, 0, 0), mover.Position);
        host.RunFrame(Quarter);
        Assert.Equal((new Vector3(8, 0, 0), 0), (mover.Position, calls));
        host.RunFrame(Quarter);
        Assert.Equal(1, calls);
    }

    public static TheoryData<float, Vector3[]?> NoMotion => new()
    {
        { 1f, null },
        { 1f, [] },
        { 0f, [new Vector3(1, 0, 0)] },
        { -1f, [new Vector3(1, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(NoMotion))]
    public void Interpolate_without_points_or_time_neither_moves_nor_calls_back(float time, Vector3[]? points)
    {
        mover.Position = new Vector3(0, 3, 0);
        runner.StartRoutine(GenericCoroutines.InterpolateCoroutine(mover, time, Count, points));
        // Eight frames are two seconds, twice the longest duration in the rows. Unlike MoveTo, a
        // time of zero doesn't jump to the goal here.
        host.RunFrames(8, Quarter);

        Assert.Equal((new Vector3(0, 3, 0), 0), (mover.Position, calls));
    }

    [Fact]
    public void Interpolate_follows_the_curve_of_the_start_and_the_points_and_ends_on_the_last()
    {
        var p1 = new Vector3(2, 4, 0);
        var p2 = new Vector3(4, 0, 0);
        GenericCoroutines.Interpolate(mover, 1f, Count, runner, p1, p2);

        host.RunFrames(2, Quarter);
        // These are the weights of a quadratic curve at its midpoint, giving (2, 2, 0). The middle
        // point only pulls on the path, which doesn't pass through it.
        AssertNear(0.25f * Vector3.Zero + 0.5f * p1 + 0.25f * p2, mover.Position);
        host.RunFrames(2, Quarter);
        Assert.Equal((p2, 0), (mover.Position, calls));
        host.RunFrame(Quarter);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Interpolate_through_one_transform_is_a_straight_line_to_where_it_was_when_started()
    {
        var waypoint = new SceneObject("waypoint").Transform;
        waypoint.Position = new Vector3(0, 0, 8);
        GenericCoroutines.Interpolate(mover, 1f, null, runner, waypoint);
        // Moved after the start to show that the position was already taken: a quarter of the way
        // to 8 is 2, and the motion still ends on 8. The null callback is accepted.
        waypoint.Position = Vector3.Zero;

        host.RunFrame(Quarter);
        AssertNear(new Vector3(0, 0, 2), mover.Position);
        host.RunFrames(4, Quarter);
        Assert.Equal(new Vector3(0, 0, 8), mover.Position);
    }

    [Fact]
    public void A_condition_already_true_calls_back_at_once_and_without_timeout_the_wait_lasts_until_it_holds()
    {
        runner.StartRoutine(GenericCoroutines.CallbackOnCondition(() => true, 0f, Count));
        Assert.Equal(1, calls);

        bool ready = false;
        runner.StartRoutine(GenericCoroutines.CallbackOnCondition(() => ready, 0f, Count));
        // A timeout of 0 means no timeout, so 50 seconds pass without a call.
        host.RunFrames(200, Quarter);
        Assert.Equal(1, calls);
        ready = true;
        host.RunFrame(Quarter);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_condition_that_never_holds_calls_back_when_the_timeout_is_spent()
    {
        runner.StartRoutine(GenericCoroutines.CallbackOnCondition(() => false, 0.6f, Count));

        // The timer runs 0.6, 0.35, 0.1, -0.15: the step after it is spent calls back.
        host.RunFrames(3, Quarter);
        Assert.Equal(0, calls);
        host.RunFrame(Quarter);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Half a second is two frames, so five frames hold two full intervals and the sixth completes
    /// the third and last. Zero times ends without a call, while -1 repeats without end: 40 frames
    /// give 20 calls.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3, 5, 2, true)]
    [InlineData(0.5f, 3, 6, 3, false)]
    [InlineData(0.5f, 3, 40, 3, false)]
    [InlineData(0.5f, 0, 1, 0, false)]
    [InlineData(0.5f, -1, 40, 20, true)]
    // A zero interval with no end still lets frames pass: one call per frame.
    [InlineData(0f, -1, 5, 5, true)]
    public void Repeats_call_back_after_each_full_interval_as_many_times_as_asked(float interval, int times, int frames, int expectedCalls, bool stillRunning)
    {
        var routine = runner.StartRoutine(GenericCoroutines.DoEveryXSecondsCoroutine(interval, Count, times));
        host.RunFrames(frames, Quarter);

        Assert.Equal((expectedCalls, stillRunning), (calls, routine.IsRunning));
    }

    /// <summary>
    /// Each row names a wait and the frame on which it should finish; two rounds of two frames make
    /// 4. The names have to match the arms of CountedWait, where the last row is served by the
    /// default arm.
    /// </summary>
    public static TheoryData<string, int> CountedWaits => new()
    {
        { "after 3 frames", 3 },
        { "next frame", 1 },
        { "after 2 ticks", 2 },
        { "next tick", 1 },
        { "every 2 frames, twice", 4 },
        { "every 3 ticks, once", 3 },
    };

    private IEnumerator CountedWait(string name) => name switch
    {
        "after 3 frames" => GenericCoroutines.DoAfterXFramesCoroutine(3, Count),
        "next frame" => GenericCoroutines.DoNextFrameCoroutine(Count),
        "after 2 ticks" => GenericCoroutines.DoAfterXTicksCoroutine(2, Count),
        "next tick" => GenericCoroutines.DoNextTickCoroutine(Count),
        "every 2 frames, twice" => GenericCoroutines.DoEveryXFramesCoroutine(2, Count, 2),
        _ => GenericCoroutines.DoEveryXTicksCoroutine(3, Count, 1),
    };

    [Theory]
    [MemberData(nameof(CountedWaits))]
    public void Frame_and_tick_waits_finish_on_the_frame_they_count_to(string name, int frames)
    {
        // One physics step per frame, so ticks and frames count alike.
        var routine = runner.StartRoutine(CountedWait(name));
        // Stops one frame short, so that a wait ending too early is caught here and one ending too
        // late is caught after the next frame.
        host.RunFrames(frames - 1, Clock.PhysicsStep);
        Assert.True(routine.IsRunning);

        host.RunFrame(Clock.PhysicsStep);
        Assert.False(routine.IsRunning);
        // The repeating wait calls back twice and the others once, so the check asks only for at
        // least one call.
        Assert.True(calls > 0);
    }

    [Fact]
    public void With_time_stopped_game_time_waits_and_motions_hold_while_real_time_waits_go_on()
    {
        Clock.TimeScale = 0f;
        var gameWait = runner.StartRoutine(GenericCoroutines.DoAfterTime(0.5f, Count));
        var lite = runner.StartRoutine(mover.SceneObject.WaitForSecondsLite(-0.5f));
        runner.StartRoutine(mover.SmoothMovement(new Vector3(10, 0, 0), 0.5f));
        // This is the only wait here that runs on real time. Four frames make one real second, so
        // its half second passes and it accounts for the single call expected below.
        GenericCoroutines.DoAfterRealTime(0.5f, Count, runner);

        host.RunFrames(4, Quarter);

        Assert.Equal(1, calls);
        Assert.True(gameWait.IsRunning);
        Assert.True(lite.IsRunning);
        Assert.Equal(Vector3.Zero, mover.Position);
    }

    [Fact]
    public void A_starter_does_nothing_without_a_live_host()
    {
        var gone = new SceneObject("gone").AddComponent<RoutineHost>();
        SceneObject.Destroy(gone.SceneObject);
        // The host component is destroyed only once a frame has run; before that it would still be
        // able to run routines.
        host.RunFrame();

        Assert.Null(GenericCoroutines.DoAfterTime(0f, Count, gone));
        // With a live host a time of zero would call back at once, so a count of 0 shows that
        // nothing was started.
        Assert.Null(GenericCoroutines.MoveTo(mover, 0f, mover, Count, null));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Smooth_motions_ease_in_and_out_and_end_exactly_on_their_goal()
    {
        var target = new Vector3(16, 0, 0);
        runner.StartRoutine(mover.SmoothMovementAndLocalScale(target, new Vector3(3, 3, 3), 1f));

        host.RunFrame(Quarter);
        // smoothstep(0.25) = 0.15625
        AssertNear(new Vector3(2.5f, 0, 0), mover.Position);
        host.RunFrame(Quarter);
        // At half time smoothstep gives exactly one half: 8 of the 16 units, and a scale midway
        // between 1 and 3.
        AssertNear(new Vector3(8, 0, 0), mover.Position);
        AssertNear(new Vector3(2, 2, 2), mover.LocalScale);
        host.RunFrames(2, Quarter);
        Assert.Equal((target, new Vector3(3, 3, 3)), (mover.Position, mover.LocalScale));
    }

    [Theory]
    [InlineData("SmoothMovement")]
    [InlineData("SmoothLocalMovement")]
    [InlineData("SmoothRotation")]
    [InlineData("SmoothLocalScale")]
    [InlineData("SmoothMovementAndRotation")]
    [InlineData("MoveAndRotateTo")]
    public void Each_motion_drives_its_own_values_halfway_at_half_time_and_onto_the_goal_at_the_end(string motion)
    {
        // A parent lifted by 5 keeps world and local positions apart; the goal is 8 along X and a quarter turn.
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(0, 5, 0);
        // At local zero the child stands at (0, 5, 0) in the world. The local goal (8, 0, 0) used
        // below is therefore the same place as the world goal (8, 5, 0).
        var moved = new SceneObject("moved", parent).Transform;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var goal = new SceneObject("goal").Transform;
        goal.Position = new Vector3(8, 5, 0);
        goal.WorldRotation = turn;
        runner.StartRoutine(motion switch
        {
            "SmoothMovement" => moved.SmoothMovement(goal.Position, 1f),
            "SmoothLocalMovement" => moved.SmoothLocalMovement(new Vector3(8, 0, 0), 1f),
            "SmoothRotation" => moved.SmoothRotation(turn, 1f),
            "SmoothLocalScale" => moved.SmoothLocalScale(new Vector3(3, 3, 3), 1f),
            "SmoothMovementAndRotation" => moved.SmoothMovementAndRotation(goal.Position, turn, 1f),
            _ => GenericCoroutines.MoveAndRotateTo(moved, 1f, goal, Vector3.Zero, null),
        });
        // These flags say which values a motion may change. The checks hold the others to their
        // starting values, so a motion that touches too much fails as well.
        bool moves = motion is not ("SmoothRotation" or "SmoothLocalScale");
        bool turns = motion is "SmoothRotation" or "SmoothMovementAndRotation" or "MoveAndRotateTo";
        bool scales = motion == "SmoothLocalScale";

        // A straight line and smoothstep both stand at one half at half time, so one expected
        // value suits either kind of motion.
        host.RunFrames(2, Quarter);
        AssertNear(moves ? new Vector3(4, 5, 0) : new Vector3(0, 5, 0), moved.Position);
        Assert.Equal(turns ? 45f : 0f, Rotation.Angle(Quaternion.Identity, moved.WorldRotation), 2);
        AssertNear(scales ? new Vector3(2, 2, 2) : Vector3.One, moved.LocalScale);

        // That makes five frames, one more than the second needs, so a motion that finishes on the
        // following frame has ended too.
        host.RunFrames(3, Quarter);
        AssertNear(moves ? goal.Position : new Vector3(0, 5, 0), moved.Position);
        Assert.Equal(turns ? 90f : 0f, Rotation.Angle(Quaternion.Identity, moved.WorldRotation), 2);
        AssertNear(scales ? new Vector3(3, 3, 3) : Vector3.One, moved.LocalScale);
    }

    [Fact]
    public void Following_a_target_that_goes_away_stops_where_it_is()
    {
        var leader = new SceneObject("leader").Transform;
        leader.Position = new Vector3(0, 0, 16);
        var follow = runner.StartRoutine(mover.SmoothFollow(leader, 1f));
        host.RunFrames(2, Quarter);

        // The leader is gone at the end of the next frame, whose step still eases to smoothstep(0.75).
        SceneObject.Destroy(leader.SceneObject);
        host.RunFrames(3, Quarter);

        Assert.False(follow.IsRunning);
        // The last step gives 0.84375 × 16 = 13.5. The frames after it neither finish the motion
        // nor move the object back.
        AssertNear(new Vector3(0, 0, 13.5f), mover.Position);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 shows 2, while 3.5 shows 4 and 7.5 shows 8. A t of 1.5
    /// is held at the end value. The last row spans the whole int range, whose width doesn't fit in
    /// an int, so the difference must not be computed as one.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.5f, 5)]
    [InlineData(0, 5, 0.5f, 2)]
    [InlineData(0, 7, 0.5f, 4)]
    [InlineData(0, 3, 0.5f, 2)]
    [InlineData(10, 0, 0.25f, 8)]
    [InlineData(0, 10, 1.5f, 10)]
    [InlineData(int.MinValue, int.MaxValue, 1f, int.MaxValue)]
    public void A_counting_label_rounds_halves_to_even(int from, int to, float t, int shown)
    {
        Assert.Equal(shown, PlumoTextExtensions.AnimatedValueAt(from, to, t));
    }

    /// <summary>
    /// The entries are the values at 0, 0.25, 0.5, 0.75 and 1 second. From 0 to 5 these are 0,
    /// 1.25, 2.5, 3.75 and 5, shown as 0, 1, 2, 4 and 5.
    /// </summary>
    [Theory]
    [InlineData(0, 10, new[] { "0", "2", "5", "8", "10" })]
    [InlineData(0, 5, new[] { "0", "1", "2", "4", "5" })]
    [InlineData(0, -10, new[] { "0", "-2", "-5", "-8", "-10" })]
    public void AnimateValueChange_counts_each_frame_through_the_end_time_and_ends_a_frame_later(int from, int to, string[] shownEachQuarter)
    {
        var label = new SceneObject("label").AddComponent<UIText>();
        var count = runner.StartRoutine(label.AnimateValueChange(from, to, 1f));
        // The start value is already on the label before any frame has run, so it is taken as the
        // first entry and the loop begins at 1.
        var shown = new List<string> { label.Text };

        for (int i = 1; i < shownEachQuarter.Length; i++)
        {
            host.RunFrame(Quarter);
            shown.Add(label.Text);
        }
        Assert.Equal(shownEachQuarter, shown);
        // The step exactly at the end time still belongs to the count; the routine ends in the next one.
        Assert.True(count.IsRunning);
        host.RunFrame(Quarter);
        Assert.Equal((to.ToString(), false), (label.Text, count.IsRunning));
    }
}
