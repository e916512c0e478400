/*
 * Plays clips on a headless host with chosen frame times and checks which events fire, what the
 * curves do to the objects and when playback ends. Make puts a ClipPlayer and a ClipEventSink on
 * one object, so the clip's events land in the sink's list and can be compared in order. Frame
 * times and speeds are picked so that a step covers a known stretch of the clip, from a tiny part
 * of it to several laps at once. Clips are played either directly or by name after AddClip.
 */
using System.Numerics;

namespace Derrick.Tests.Animation;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class ClipPlayerTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Hands the player to the sink too, because the sink's Switch operation stops or changes
    /// playback from within an event.
    /// </summary>
    private static (SceneObject Owner, ClipPlayer Player, ClipEventSink Sink) Make()
    {
        var owner = new SceneObject("rig");
        var sink = owner.AddComponent<ClipEventSink>();
        var player = owner.AddComponent<ClipPlayer>();
        sink.Player = player;
        return (owner, player, sink);
    }

    // Events a, b, c at 0, 0.5 and 1 of a one-second clip (added out of order); playback runs 3.25 clip seconds in all.
    [Theory]
    [InlineData(ClipWrap.Loop, 0.015625f, 1f, 208, "a b c a b c a b c a", true)]
    [InlineData(ClipWrap.Loop, 0.25f, 1f, 13, "a b c a b c a b c a", true)]
    [InlineData(ClipWrap.Loop, 0.25f, 13f, 1, "a b c a b c a b c a", true)]
    [InlineData(ClipWrap.PingPong, 0.015625f, 1f, 208, "a b c b a b c", true)]
    [InlineData(ClipWrap.PingPong, 0.25f, 13f, 1, "a b c b a b c", true)]
    [InlineData(ClipWrap.Once, 0.015625f, 1f, 208, "a b c", false)]
    [InlineData(ClipWrap.Once, 0.25f, 13f, 1, "a b c", false)]
    [InlineData(ClipWrap.ClampForever, 0.25f, 13f, 1, "a b c", true)]
    public void Each_event_fires_once_per_crossing_of_its_time_whatever_the_step(ClipWrap wrap, float frameTime, float speed, int frames, string expected, bool stillPlaying)
    {
        using var host = new HeadlessHost();
        var (_, player, sink) = Make();
        // Looping for 3.25 seconds completes three laps and starts a fourth, hence the last "a".
        // Ping-pong turns at 1, 2 and 3 seconds and fires the event at a turn once, not once per
        // direction; it ends on the way back at 0.75, before reaching "b" again.
        var clip = new AnimationClip("wave", 1f, wrap)
            .AddEvent(new ClipEvent(1f, "Mark", "c"))
            .AddEvent(new ClipEvent(0f, "Mark", "a"))
            .AddEvent(new ClipEvent(0.5f, "Mark", "b"));
        player.Speed = speed;
        player.Play(clip);

        host.RunFrames(frames, frameTime);

        Assert.Equal(expected, string.Join(" ", sink.Calls));
        // Once and ClampForever fire the same events, but ClampForever still counts as playing
        // after the clip's end.
        Assert.Equal(stillPlaying, player.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_and_its_start_event()
    {
        using var host = new HeadlessHost();
        var (_, player, sink) = Make();
        player.AddClip(new AnimationClip("wave", 1f, ClipWrap.Loop)
            .AddEvent(new ClipEvent(0f, "Mark", "start"))
            .AddEvent(new ClipEvent(0.5f, "Mark", "middle")));

        Assert.True(player.Play("wave"));
        // A step this short can reach the event at 0 and nothing else.
        host.RunFrame(0.001f);
        Assert.Equal(["start"], sink.Calls);

        // Brings the time to 0.751, past the middle event but short of the loop's end, so a second
        // "start" can come only from playing again.
        host.RunFrames(3, 0.25f);
        Assert.True(player.Play("wave"));
        host.RunFrame(0.001f);

        Assert.Equal(["start", "middle", "start"], sink.Calls);
        Assert.True(player.IsClipPlaying("wave"));
        Assert.False(player.IsClipPlaying("other"));
        // Continuing instead of restarting would give about 0.752.
        Assert.Equal(0.001f, player.Time, Tolerance);
    }

    [Fact]
    public void Samples_a_childs_position_and_its_own_angles_and_keeps_the_pose_when_stopped()
    {
        using var host = new HeadlessHost();
        var (owner, player, _) = Make();
        var body = new SceneObject("Body", owner.Transform);
        var arm = new SceneObject("Arm", body.Transform);
        // Only Y has a curve, so X and Z are set to values other than zero to show that sampling
        // leaves them alone.
        arm.Transform.LocalPosition = new Vector3(5f, 0f, -1f);
        var clip = new AnimationClip("raise", 1f)
            .AddCurve("Body/Arm", ClipProperty.PositionY, Curve.Linear(0f, 0f, 1f, 2f))
            .AddCurve("", ClipProperty.EulerY, Curve.Linear(0f, 0f, 1f, 90f));
        player.Play(clip);

        // Half the clip: the arm's Y is halfway from 0 to 2 and the owner's angle halfway from 0
        // to 90. Body is merely a step on the path and must not move.
        host.RunFrames(2, 0.25f);
        Assert.Equal(new Vector3(5f, 1f, -1f), arm.Transform.LocalPosition);
        Assert.Equal(45f, owner.Transform.LocalEulerAngles.Y, 1e-3f);
        Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);

        // Stopping freezes the pose where it is; it does not put the starting position back.
        player.Stop();
        host.RunFrames(4, 0.25f);
        Assert.Equal(1f, arm.Transform.LocalPosition.Y, Tolerance);

        player.Play(clip);
        // Two seconds overrun the one-second clip, which must end exactly on its last value of 2
        // and not beyond it.
        host.RunFrames(8, 0.25f);
        Assert.False(player.IsPlaying);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, Tolerance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Plays_the_default_clip_on_the_first_frame_only_when_asked(bool automatically)
    {
        using var host = new HeadlessHost();
        var (owner, player, _) = Make();
        player.DefaultClip = new AnimationClip("bob", 1f, ClipWrap.Loop).AddCurve("", ClipProperty.PositionX, Curve.Linear(0f, 0f, 1f, 1f));
        player.PlayAutomatically = automatically;

        // The first frame both starts the clip and advances it by the full frame time, so X is
        // already 0.25.
        host.RunFrame(0.25f);

        Assert.Equal(automatically, player.IsPlaying);
        Assert.Equal(automatically ? 0.25f : 0f, owner.Transform.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void Events_pass_their_argument_to_the_operation_and_a_missing_operation_is_reported_once()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (_, player, sink) = Make();
        var clip = new AnimationClip("talk", 1f)
            .AddEvent(new ClipEvent(0.1f, "Count", 3))
            .AddEvent(new ClipEvent(0.2f, "Weigh", 1.5f))
            .AddEvent(new ClipEvent(0.3f, "Mark", "said"))
            .AddEvent(new ClipEvent(0.4f, "Vanished"));

        player.Play(clip);
        // Reaches 0.5 seconds, past the last event at 0.4.
        host.RunFrames(2, 0.25f);
        // Runs into the missing operation a second time, which must not warn again.
        player.Play(clip);
        host.RunFrames(2, 0.25f);

        Assert.Equal(["int 3", "float 1.5", "said", "int 3", "float 1.5", "said"], sink.Calls);
        Assert.Single(log.Warnings, w => w.Contains("Vanished"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(null, "x switch", false)]
    [InlineData("second", "x switch second", true)]
    public void An_event_that_stops_or_switches_playback_ends_the_events_of_that_step(string? switchTo, string expected, bool playing)
    {
        using var host = new HeadlessHost();
        var (_, player, sink) = Make();
        sink.SwitchTo = switchTo;
        player.AddClip(new AnimationClip("first", 1f, ClipWrap.Loop)
            .AddEvent(new ClipEvent(0.25f, "Mark", "x"))
            .AddEvent(new ClipEvent(0.5f, "Switch"))
            .AddEvent(new ClipEvent(0.75f, "Mark", "late")));
        player.AddClip(new AnimationClip("second", 1f, ClipWrap.Once).AddEvent(new ClipEvent(0f, "Mark", "second")));
        player.Play("first");
        // Set after Play, so it acts on playback already under way. The 0.3 second frame then
        // covers 0.9 of the clip, which includes 0.25, 0.5 and 0.75 but not the loop's end.
        player.Speed = 3f;

        // One step covers all three events of the first clip.
        host.RunFrame(0.3f);
        // Gives the second clip a step of its own to fire its start event. With a stopped player
        // it shows that "late" does not turn up afterwards.
        host.RunFrame(0.01f);

        Assert.Equal(expected, string.Join(" ", sink.Calls));
        Assert.Equal(playing, player.IsPlaying);
    }

    [Fact]
    public void Asking_for_a_clip_it_does_not_have_warns_once_and_plays_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (_, player, _) = Make();

        // No default clip has been set, so there is nothing for the call without a name to play.
        Assert.False(player.Play());
        Assert.False(player.Play("ghost"));
        Assert.False(player.Play("ghost"));

        Assert.False(player.IsPlaying);
        Assert.Single(log.Warnings, w => w.Contains("ghost"));
    }

    [Fact]
    public void A_playing_clip_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var (owner, player, sink) = Make();
        // Made before playback starts so that the curve's path has an object to find. The parent
        // keeps it, so no variable is needed.
        new SceneObject("Child", owner.Transform);
        player.Play(new AnimationClip("busy", 0.5f, ClipWrap.PingPong)
            .AddCurve("Child", ClipProperty.PositionX, Curve.EaseInOut(0f, 0f, 0.5f, 1f))
            .AddCurve("", ClipProperty.EulerZ, Curve.Linear(0f, 0f, 0.5f, 30f))
            .AddCurve("", ClipProperty.ScaleY, Curve.Linear(0f, 1f, 0.5f, 2f))
            .AddEvent(new ClipEvent(0.1f, "Ping")));
        // Half a second, one full pass through the clip, lets first-time work finish before
        // measuring.
        host.RunFrames(10, 0.05f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200, 0.05f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 210 frames of 0.05 are 10.5 seconds, or 21 passes of half a second, and each crosses 0.1
        // once. Ping just adds to a number, so the events themselves allocate nothing.
        Assert.True(sink.Pings > 20);
    }
}
