/*
 * Tests TweenAnimation and the Tween it creates by stepping a headless host through fixed frames
 * and reading the transform, or the panel's alpha, at known moments. The constructor prepares a
 * linear one-second move, and each test changes the settings it needs before CreateTween or
 * enabling starts the run. Expected values follow from elapsed time alone, so the frame length and
 * the linear ease matter to nearly every number. Starter plays tweens from inside a frame, and
 * Panel gives fades something to act on.
 */
using System.Numerics;

namespace Derrick.Tests.Tweening;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class TweenAnimationTests : IDisposable
{
    /// <summary>
    /// Passed to the host explicitly so elapsed time is known: 60 frames make one second, and half
    /// a second is a whole 30 frames.
    /// </summary>
    private const float Frame = 1f / 60f;
    private static readonly Vector3 Start = new(1f, 2f, 3f);

    private readonly HeadlessHost host = new();
    private readonly SceneObject box;
    private readonly Panel panel;
    private readonly TweenAnimation animation;

    /// <summary>
    /// The box moves from x 1 to x 11 in one second without easing, so x is 1 + 10t: 3.5 after a
    /// quarter second, 6 after half. Changing the start, value, duration or ease shifts the
    /// expected numbers in most tests. The yaw of 30 matters only to the Rotate rows.
    /// </summary>
    public TweenAnimationTests()
    {
        box = new SceneObject("box");
        box.Transform.Position = Start;
        box.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        panel = box.AddComponent<Panel>();
        animation = box.AddComponent<TweenAnimation>();
        animation.Ease = EaseCurve.Linear;
        animation.Duration = 1f;
        animation.Kind = TweenKind.Move;
        animation.Value = new Vector3(11f, 2f, 3f);
    }

    public void Dispose() => host.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Moves_to_its_target_once_its_delay_and_duration_have_passed(float delay)
    {
        animation.Delay = delay;
        var tween = animation.CreateTween(play: true);

        // With a delay of 0.5 this runs through the delay alone: the box must not have moved, yet
        // the tween already counts as playing. With 0 there is no waiting to check.
        host.RunSeconds(delay, Frame);
        AssertNear(Start, box.Transform.Position);
        Assert.True(tween.IsPlaying);

        host.RunSeconds(0.5f, Frame);
        AssertNear(new Vector3(6f, 2f, 3f), box.Transform.Position);

        // Stops one frame short of the end so that the next single frame pins down exactly when
        // completion happens.
        host.RunSeconds(0.5f - Frame, Frame);
        Assert.False(tween.IsComplete);
        host.RunFrame(Frame);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        // Exact equality, unlike the halfway check: the last step must land on the target value
        // itself, without rounding left over from summed frame times.
        Assert.Equal(animation.Value, box.Transform.Position);
        Assert.True(tween.Completion.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The absolute rotation from yaw 30 to 350 takes the short way, 40 degrees back through 0, so
    /// halfway is 10. The relative 360 keeps its full turn: 30 + 180 = 210 halfway and 30 again at
    /// the end. Punches end where they began; halfway through three swings they are off by minus
    /// half the value, so y goes from 2 to 1 and scale from 1 to 0.5.
    /// </summary>
    public static TheoryData<TweenKind, bool, Vector3, Vector3, Vector3> Kinds => new()
    {
        // Kind, relative, value (alpha in X for fades), halfway, end. Start: position (1, 2, 3), scale 1,
        // yaw 30, alpha 1. Punches swing 3 times.
        { TweenKind.Move, false, new Vector3(5f, 0f, 0f), new Vector3(3f, 1f, 1.5f), new Vector3(5f, 0f, 0f) },
        { TweenKind.Move, true, new Vector3(4f, 0f, 0f), new Vector3(3f, 2f, 3f), new Vector3(5f, 2f, 3f) },
        { TweenKind.Scale, false, new Vector3(3f, 3f, 3f), new Vector3(2f, 2f, 2f), new Vector3(3f, 3f, 3f) },
        { TweenKind.Scale, true, new Vector3(1f, 0f, 0f), new Vector3(1.5f, 1f, 1f), new Vector3(2f, 1f, 1f) },
        { TweenKind.Rotate, false, new Vector3(0f, 350f, 0f), new Vector3(0f, 10f, 0f), new Vector3(0f, 350f, 0f) },
        { TweenKind.Rotate, true, new Vector3(0f, 360f, 0f), new Vector3(0f, 210f, 0f), new Vector3(0f, 30f, 0f) },
        { TweenKind.Fade, false, new Vector3(0.2f, 0f, 0f), new Vector3(0.6f, 0f, 0f), new Vector3(0.2f, 0f, 0f) },
        { TweenKind.Fade, true, new Vector3(-0.5f, 0f, 0f), new Vector3(0.75f, 0f, 0f), new Vector3(0.5f, 0f, 0f) },
        { TweenKind.PunchPosition, false, new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 3f), new Vector3(1f, 2f, 3f) },
        { TweenKind.PunchScale, false, new Vector3(1f, 1f, 1f), new Vector3(0.5f, 0.5f, 0.5f), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_drives_its_value_from_where_the_target_starts(TweenKind kind, bool relative, Vector3 value, Vector3 halfway, Vector3 end)
    {
        animation.Kind = kind;
        animation.IsRelative = relative;
        animation.Value = value;
        // Fades take their goal from Alpha and the other kinds from Value, so one table column can
        // feed both; Alpha has no bearing on the rows that are not fades.
        animation.Alpha = value.X;
        animation.PunchSwings = 3;
        animation.CreateTween(play: true);

        host.RunSeconds(0.5f, Frame);
        AssertValue(kind, halfway);
        host.RunSeconds(0.5f, Frame);
        AssertValue(kind, end);
        Assert.True(animation.Tween!.IsComplete);
    }

    private void AssertValue(TweenKind kind, Vector3 expected)
    {
        switch (kind)
        {
            case TweenKind.Move or TweenKind.PunchPosition:
                AssertNear(expected, box.Transform.Position);
                break;
            case TweenKind.Scale or TweenKind.PunchScale:
                AssertNear(expected, box.Transform.LocalScale);
                break;
            case TweenKind.Rotate:
                // Compares rotations rather than angles, since yaw -10 and 350 are the same
                // orientation but differ as numbers.
                Assert.True(Rotation.Angle(Rotation.FromEuler(expected), box.Transform.WorldRotation) < 0.05f, $"expected {expected}, was {box.Transform.EulerAngles}");
                break;
            case TweenKind.Fade:
                Assert.Equal(expected.X, panel.Alpha, 1e-3f);
                break;
        }
    }

    [Fact]
    public void Pausing_or_turning_the_animation_off_holds_the_tween_and_playing_resumes_it()
    {
        var tween = animation.CreateTween(play: true);
        host.RunSeconds(0.25f, Frame);
        tween.Pause();
        host.RunSeconds(1f, Frame);
        // A quarter second played gives 1 + 2.5 = 3.5, and the paused second adds nothing.
        AssertNear(new Vector3(3.5f, 2f, 3f), box.Transform.Position);
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.RunSeconds(0.25f, Frame);
        // Two quarter seconds have been played by now, so the box must stay at x 6 while the
        // component is off. The last half second after enabling then finishes the move, which
        // shows that idle time was not counted.
        animation.Enabled = false;
        host.RunSeconds(1f, Frame);
        AssertNear(new Vector3(6f, 2f, 3f), box.Transform.Position);

        animation.Enabled = true;
        host.RunSeconds(0.5f, Frame);
        Assert.True(tween.IsComplete);
        Assert.Equal(animation.Value, box.Transform.Position);
    }

    [Fact]
    public void Killing_stops_where_it_is_discards_the_tween_and_cancels_its_completion()
    {
        var tween = animation.CreateTween(play: true);
        Exception? awaited = null;
        // Runs synchronously up to its await, so the tween is already being awaited when Kill
        // cancels it. The exception is stored because an async void method gives the test no task
        // to observe.
        WaitFor(tween);
        host.RunSeconds(0.5f, Frame);

        tween.Kill();
        host.RunSeconds(1f, Frame);

        AssertNear(new Vector3(6f, 2f, 3f), box.Transform.Position);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.Null(animation.Tween);
        Assert.IsType<TaskCanceledException>(awaited);
        Assert.True(tween.Completion.IsCanceled);

        // Playing a killed tween must do nothing: the box is still at x 6 a frame later.
        tween.Play();
        host.RunFrame(Frame);
        AssertNear(new Vector3(6f, 2f, 3f), box.Transform.Position);

        // A fresh tween starts from where the killed one stopped.
        var next = animation.CreateTween(play: true);
        Assert.NotSame(tween, next);
        host.RunSeconds(0.5f, Frame);
        // The new tween runs from 6 to 11 over a full second, so halfway is 8.5 rather than the 6
        // a run from the old start would give.
        AssertNear(new Vector3(8.5f, 2f, 3f), box.Transform.Position);

        async void WaitFor(Tween t)
        {
            try
            {
                await t.Completion;
            }
            catch (Exception exception)
            {
                awaited = exception;
            }
        }
    }

    /// <summary>
    /// Each round lasts one second. Restart at 2.25 s is a quarter into the third round: 1 + 2.5 =
    /// 3.5. ThereAndBack at 1.25 s is a quarter into the way back: 11 - 2.5 = 8.5. An even number
    /// of there-and-back rounds ends at the start and an odd number at the target; 11.25 s falls in
    /// the twelfth round, which runs backwards.
    /// </summary>
    [Theory]
    [InlineData(3, TweenLoopMode.Restart, 1.5f, 6f, false)]
    [InlineData(3, TweenLoopMode.Restart, 2.25f, 3.5f, false)]
    [InlineData(3, TweenLoopMode.Restart, 3f, 11f, true)]
    [InlineData(2, TweenLoopMode.ThereAndBack, 1.25f, 8.5f, false)]
    [InlineData(2, TweenLoopMode.ThereAndBack, 2f, 1f, true)]
    [InlineData(3, TweenLoopMode.ThereAndBack, 3f, 11f, true)]
    [InlineData(TweenAnimation.Forever, TweenLoopMode.Restart, 10.25f, 3.5f, false)]
    [InlineData(TweenAnimation.Forever, TweenLoopMode.ThereAndBack, 11.25f, 8.5f, false)]
    public void Loops_play_their_rounds_and_complete_after_the_last(int loops, TweenLoopMode mode, float seconds, float expectedX, bool complete)
    {
        animation.Loops = loops;
        animation.LoopMode = mode;
        var tween = animation.CreateTween(play: true);

        host.RunSeconds(seconds, Frame);

        Assert.Equal(expectedX, box.Transform.Position.X, 1e-2f);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(!complete, tween.IsPlaying);
    }

    [Fact]
    public void Awaited_completion_resumes_on_the_main_thread_in_the_frame_it_completes()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var tween = animation.CreateTween(play: true);
        (long Frame, int Thread, bool Complete)? resumed = null;
        WaitFor();

        // The limit of 120 frames is twice what the tween needs, so a tween that never completes
        // fails here instead of hanging the test.
        Assert.True(host.RunUntil(() => tween.IsComplete, 120, Frame));
        long completedIn = Clock.FrameCount;

        // The tuple stays null until the continuation runs, so equality also proves that it ran
        // before RunUntil returned, in the same frame and with IsComplete already true.
        Assert.Equal((completedIn, mainThread, true), resumed);

        async void WaitFor()
        {
            await tween.Completion;
            resumed = (Clock.FrameCount, Environment.CurrentManagedThreadId, tween.IsComplete);
        }
    }

    [Fact]
    public void A_tween_played_during_a_frame_starts_with_the_next_whichever_hook_played_it()
    {
        // The starter's frame hook runs after this animation's and before the late one's.
        var late = new SceneObject("late");
        late.Transform.Position = Start;
        var starter = new SceneObject("starter").AddComponent<Starter>();
        // Kind and Duration keep their defaults here, so the final comparison holds only while
        // those defaults match the one-second move set up in the constructor.
        var lateAnimation = late.AddComponent<TweenAnimation>();
        lateAnimation.Ease = EaseCurve.Linear;
        lateAnimation.Value = animation.Value;
        starter.Animations = [animation, lateAnimation];
        // Starter plays both tweens during this frame, which must not advance either of them. If
        // one gained a frame here, the two boxes would differ after the half second below.
        host.RunFrame(Frame);

        host.RunSeconds(0.5f, Frame);

        AssertNear(new Vector3(6f, 2f, 3f), box.Transform.Position);
        Assert.Equal(box.Transform.Position, late.Transform.Position);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 6f)]
    public void Runs_in_game_time_unless_set_to_unscaled(bool unscaled, float expectedX)
    {
        animation.UseUnscaledTime = unscaled;
        animation.CreateTween(play: true);
        // Game time stands still from here on while frames still pass, so the scaled tween stays
        // at x 1 and the unscaled one reaches 6.
        Clock.TimeScale = 0f;

        host.RunSeconds(0.5f, Frame);

        Assert.Equal(expectedX, box.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Playing_on_enable_and_playing_a_finished_tween_start_again_from_the_start_values()
    {
        // Switched off while the settings change, so that the activation below is what starts the
        // tween and it sees the new values.
        box.SetActive(false);
        animation.PlayOnEnable = true;
        animation.IsRelative = true;
        animation.Value = new Vector3(2f, 0f, 0f);
        box.SetActive(true);
        var tween = animation.Tween!;
        host.RunSeconds(1f, Frame);
        Assert.True(tween.IsComplete);
        AssertNear(Start + animation.Value, box.Transform.Position);

        box.SetActive(false);
        box.SetActive(true);
        Assert.Same(tween, animation.Tween);
        // Replaying the same tween leaves Completion pending again, so it stands for the current
        // run and not the finished one.
        Assert.False(tween.Completion.IsCompleted);
        host.RunSeconds(0.5f, Frame);
        // Relative movement counts from the first start: x is 1 + 1 = 2 here. Counting from where
        // the first run ended would give 4.
        AssertNear(Start + animation.Value * 0.5f, box.Transform.Position);
    }

    [Fact]
    public void A_fade_without_anything_to_fade_warns_and_still_completes()
    {
        using var log = new LogCapture();
        var bare = new SceneObject("bare");
        animation.Kind = TweenKind.Fade;
        animation.Target = bare;
        var tween = animation.CreateTween(play: true);

        host.RunSeconds(1f, Frame);

        Assert.True(tween.IsComplete);
        Assert.Single(log.Warnings, w => w.Contains("'bare'") && w.Contains(nameof(IFadable)));
        // The box's own panel keeps its alpha, so the fade did not fall back from the empty target
        // to the object that holds the animation.
        Assert.Equal(1f, panel.Alpha);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_killed()
    {
        // The target is separate from the box, so the animation component outlives it and its
        // Tween can still be read afterwards.
        var other = new SceneObject("other");
        animation.Target = other;
        var tween = animation.CreateTween(play: true);
        host.RunFrame(Frame);

        SceneObject.Destroy(other);
        host.RunFrames(2, Frame);

        Assert.True(tween.IsKilled);
        Assert.Null(animation.Tween);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_once_warmed_up()
    {
        animation.Loops = TweenAnimation.Forever;
        animation.LoopMode = TweenLoopMode.ThereAndBack;
        animation.CreateTween(play: true);
        var kinds = Enum.GetValues<TweenKind>();
        // The two remainders spread the kinds and the ease curves over 40 objects, so the
        // measurement covers many combinations at once.
        for (int i = 0; i < 40; i++)
        {
            var owner = new SceneObject("tweened " + i);
            owner.AddComponent<Panel>();
            var each = owner.AddComponent<TweenAnimation>();
            each.Kind = kinds[i % kinds.Length];
            each.Value = Vector3.One;
            each.Loops = TweenAnimation.Forever;
            each.Ease = (EaseCurve)(i % Enum.GetValues<EaseCurve>().Length);
            each.CreateTween(play: true);
        }
        host.RunFrames(30, Frame);

        // The counter covers this thread only. The 30 frames before it are warm-up, and the 120
        // measured ones run from 0.5 s to 2.5 s, so the box's tween turns round twice within them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a hollow pass: zero bytes would prove little if the tween had stopped.
        Assert.True(animation.Tween!.IsPlaying);
    }

    private sealed class Starter : Component
    {
        public TweenAnimation[] Animations = [];

        protected override void OnFrame()
        {
            foreach (var each in Animations)
            {
                each.CreateTween(play: true);
            }
            // Switches itself off after one pass, as another frame would call CreateTween on the
            // same animations again.
            Enabled = false;
        }
    }

    /// <summary>
    /// The smallest fadable component. Its alpha starts at 1, which the fade rows rely on: fading
    /// to 0.2 passes 0.6 halfway.
    /// </summary>
    private sealed class Panel : Component, IFadable
    {
        public float Alpha { get; set; } = 1f;
    }
}
