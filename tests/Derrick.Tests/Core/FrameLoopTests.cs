/*
 * Pins down what happens inside one frame of the host: how many physics steps run, in which order
 * callbacks and routines are called, what the clock shows and where awaited code resumes. The
 * tests add a component that records into the shared journal or its own fields, run frames of a
 * chosen length and compare the record. Several read absolute Clock values, so they count on the
 * fresh host that each test gets.
 */
using System.Collections;

namespace Derrick.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A step lasts 0.02 seconds, so a frame of 0.05 holds two and leaves 0.01 over. The 0.1 row is
    /// an exact multiple, where a rounding error could cost the fifth step.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 5)]
    public void A_frame_runs_as_many_physics_steps_as_its_game_time_holds(float frameTime, int expectedSteps)
    {
        var recorder = new SceneObject("a").AddComponent<Recorder>();
        recorder.Journal = journal;
        recorder.Label = "a";
        host.RunFrame(frameTime);
        Assert.Equal(expectedSteps, journal.Count(e => e == "a.OnPhysicsStep"));
    }

    [Fact]
    public void Leftover_time_carries_into_later_frames()
    {
        var recorder = new SceneObject("a").AddComponent<Recorder>();
        recorder.Journal = journal;
        // Sixty frames make one second, or 50 steps of 0.02. A single frame of about 0.0167 is
        // shorter than a step, so without the carried remainder no step would run at all.
        host.RunFrames(60, 1f / 60f);
        // The label is left unset here, so the entries begin with the dot.
        Assert.Equal(50, journal.Count(e => e == ".OnPhysicsStep"));
    }

    [Fact]
    public void Phases_run_in_order_within_one_frame()
    {
        var sceneObject = new SceneObject("a");
        var probe = sceneObject.AddComponent<PhaseProbe>();
        probe.Journal = journal;
        // Long enough for two steps, which shows that waiting routines resume after each step and
        // not once after both. The routine that yielded null stays out of this frame's record
        // because it was started in it.
        host.RunFrame(0.04f);
        Assert.Equal(["first frame", "physics", "routine after physics", "physics", "routine after physics", "frame", "after frame"], journal);

        journal.Clear();
        // Too short for a step even with what was left over, so only the per-frame calls remain.
        // The routine resumes between OnFrame and OnAfterFrame.
        host.RunFrame(0.001f);
        Assert.Equal(["frame", "routine after frame", "after frame"], journal);
    }

    [Fact]
    public void Time_scale_slows_game_time_and_physics_but_not_real_time()
    {
        var recorder = new SceneObject("a").AddComponent<Recorder>();
        recorder.Journal = journal;
        Clock.TimeScale = 0.5f;
        // Ten frames of 0.04 are 0.4 real seconds and, at half speed, 0.2 of game time: ten steps
        // of 0.02.
        host.RunFrames(10, 0.04f);
        Assert.Equal(0.2f, Clock.Time, 4);
        Assert.Equal(0.4f, Clock.UnscaledTime, 4);
        Assert.Equal(0.4f, Clock.RealTimeSinceStart, 4);
        Assert.Equal(10, journal.Count(e => e == ".OnPhysicsStep"));

        // At scale zero game time stands still, so the earlier totals must not move although
        // frames keep running.
        Clock.TimeScale = 0f;
        host.RunFrames(10, 0.04f);
        Assert.Equal(0.2f, Clock.Time, 4);
        Assert.Equal(10, journal.Count(e => e == ".OnPhysicsStep"));
        Assert.Equal(0f, Clock.DeltaTime);
    }

    [Fact]
    public void A_long_stall_is_cut_to_the_maximum_frame_time()
    {
        host.RunFrame(5f);
        // Only the frame's delta is cut; the real time still counts the full five seconds.
        Assert.Equal(Clock.MaximumDeltaTime, Clock.DeltaTime, 5);
        Assert.Equal(5f, Clock.RealTimeSinceStart, 4);
    }

    [Fact]
    public void Delta_time_inside_a_physics_step_is_the_step()
    {
        var probe = new SceneObject("a").AddComponent<DeltaProbe>();
        host.RunFrame(0.05f);
        // Clock.DeltaTime reads as the step during physics and as the frame's time again by
        // OnFrame. The frame holds two steps, and the probe keeps the value from the last.
        Assert.Equal(0.02f, probe.PhysicsDelta);
        Assert.Equal(0.05f, probe.FrameDelta, 5);
    }

    [Fact]
    public void Awaited_code_resumes_on_the_main_thread_in_the_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var probe = new SceneObject("a").AddComponent<AsyncProbe>();
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // Zero means not resumed yet, as managed thread ids are never zero. The deadline turns a
        // continuation that never comes into a failed assertion, not a hang.
        while (probe.ResumedOn == 0 && DateTime.UtcNow < deadline)
        {
            probe.BetweenFrames = false;
            host.RunFrame(0.001f);
            // Raised while the loop sleeps, so a continuation that ran outside a frame would
            // record ResumedInFrame as false.
            probe.BetweenFrames = true;
            Thread.Sleep(1);
        }
        Assert.Equal(mainThread, probe.ResumedOn);
        Assert.True(probe.ResumedInFrame);
    }

    private sealed class PhaseProbe : Component
    {
        public List<string> Journal = new();

        protected override void OnFirstFrame()
        {
            Journal.Add("first frame");
            StartRoutine(AfterPhysics());
            StartRoutine(AfterFrame());
        }

        protected override void OnPhysicsStep() => Journal.Add("physics");

        protected override void OnFrame() => Journal.Add("frame");

        protected override void OnAfterFrame() => Journal.Add("after frame");

        private IEnumerator AfterPhysics()
        {
            while (true)
            {
                // The routine starts in OnFirstFrame, ahead of the physics steps, so it is already
                // waiting when the first one runs.
                yield return WaitForPhysicsStep.Instance;
                Journal.Add("routine after physics");
            }
        }

        private IEnumerator AfterFrame()
        {
            yield return null;
            Journal.Add("routine after frame");
        }
    }

    private sealed class AsyncProbe : Component
    {
        public int ResumedOn;
        public bool ResumedInFrame;
        // Set by the test outside its calls to run a frame: the frame it resumes in may be the first one.
        public bool BetweenFrames;

        protected override void OnFirstFrame() => _ = Work();

        private async Task Work()
        {
            await Task.Run(() => Thread.Sleep(5));
            // Written before ResumedOn, because the test stops waiting and reads both as soon as
            // ResumedOn is not zero.
            ResumedInFrame = !BetweenFrames;
            ResumedOn = Environment.CurrentManagedThreadId;
        }
    }

    private sealed class DeltaProbe : Component
    {
        public float PhysicsDelta;
        public float FrameDelta;

        protected override void OnPhysicsStep() => PhysicsDelta = Clock.DeltaTime;

        protected override void OnFrame() => FrameDelta = Clock.DeltaTime;
    }
}
