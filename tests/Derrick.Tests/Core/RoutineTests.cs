/*
 * Checks how routines started on a component advance, wait, nest and end. The constructor attaches
 * a bare component as the owner, and the iterator methods near the end append to the journal as
 * they pass each point, so its content shows how far a routine has come. StartRoutine runs the
 * iterator up to its first yield before it returns, and later progress needs frames from the host.
 * The returned Routine tells whether it is still running.
 */
using System.Collections;

namespace Derrick.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Host owner;
    private readonly List<string> journal = new();

    public RoutineTests()
    {
        // Field initialisers run before this body, so the host already exists when the owner is
        // created.
        owner = new SceneObject("owner").AddComponent<Host>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_per_frame()
    {
        owner.StartRoutine(Steps(3));
        Assert.Equal(["step 0"], journal);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(["step 0", "step 1", "step 2"], journal);
        // The first of these frames finishes the routine, and the other two show that nothing is
        // added after its end.
        host.RunFrames(3);
        Assert.Equal(["step 0", "step 1", "step 2", "done"], journal);
    }

    [Fact]
    public void Game_seconds_stand_still_at_time_scale_zero_while_real_seconds_go_on()
    {
        Clock.TimeScale = 0f;
        var game = owner.StartRoutine(Wait(new WaitForGameSeconds(0.5f), "game"));
        var real = owner.StartRoutine(Wait(new WaitForRealSeconds(0.5f), "real"));
        // One second of real time passes the 0.5 s real wait, while game time gains nothing at
        // scale zero.
        host.RunSeconds(1f, 0.1f);
        Assert.Equal(["real"], journal);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);

        Clock.TimeScale = 1f;
        // Four frames bring 0.4 s of game time, short of 0.5, and the next two bring 0.6. Checking
        // on either side keeps the result clear of rounding at exactly 0.5.
        host.RunFrames(4, 0.1f);
        Assert.Equal(["real"], journal);
        host.RunFrames(2, 0.1f);
        Assert.Equal(["real", "game"], journal);
    }

    [Fact]
    public void Nested_routines_and_conditions_resume_their_caller()
    {
        bool open = false;
        owner.StartRoutine(Outer(() => open));
        // The inner steps need two frames after the start. The outer routine then stands at its
        // condition, which reads the captured variable and is still false.
        host.RunFrames(3);
        Assert.Equal(["outer start", "step 0", "step 1", "done", "outer after steps"], journal);
        open = true;
        host.RunFrame();
        Assert.Equal("outer end", journal[^1]);
    }

    [Fact]
    public void Yielding_another_routine_waits_until_it_ends()
    {
        var inner = owner.StartRoutine(Steps(2));
        owner.StartRoutine(AwaitRoutine(inner));
        host.RunFrames(5);
        Assert.Equal(["step 0", "step 1", "done", "awaited"], journal);
    }

    [Fact]
    public void Stopping_disabling_or_destroying_the_owner_ends_its_routines()
    {
        // A hundred steps are far more than the frames run here, so a routine that is no longer
        // running was ended by its owner and not by reaching its end.
        var stopped = owner.StartRoutine(Steps(100));
        owner.StopRoutine(stopped);
        Assert.False(stopped.IsRunning);

        var byDisable = owner.StartRoutine(Steps(100));
        owner.Enabled = false;
        Assert.False(byDisable.IsRunning);
        // Needed before the next start, since a routine started on a disabled component does not
        // run.
        owner.Enabled = true;

        var byDestroy = owner.StartRoutine(Steps(100));
        bool finished = false;
        byDestroy.Finished += _ => finished = true;
        SceneObject.Destroy(owner.SceneObject);
        // Destruction waits for the end of a frame, unlike stopping and disabling, which end the
        // routine at once. Finished is raised even though the iterator did not complete.
        host.RunFrame();
        Assert.False(byDestroy.IsRunning);
        Assert.True(finished);
        int steps = journal.Count;
        host.RunFrames(3);
        Assert.Equal(steps, journal.Count);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        using var log = new LogCapture();
        var routine = owner.StartRoutine(Fails());
        host.RunFrame();
        Assert.False(routine.IsRunning);
        Assert.Contains(log.Errors, e => e.Contains("routine") && e.Contains("InvalidOperationException"));
    }

    [Fact]
    public void Starting_on_a_disabled_component_warns_and_does_not_run()
    {
        using var log = new LogCapture();
        owner.Enabled = false;
        // The caller still gets a Routine back, one that is not running, so it can be examined
        // without a null check.
        var routine = owner.StartRoutine(Steps(1));
        Assert.False(routine.IsRunning);
        Assert.Empty(journal);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Yields once per step, so "done" comes on frame number count after the start: Steps(3) writes
    /// "step 0" at once and "done" in the third frame.
    /// </summary>
    private IEnumerator Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            journal.Add("step " + i);
            yield return null;
        }
        journal.Add("done");
    }

    private IEnumerator Wait(object wait, string label)
    {
        yield return wait;
        journal.Add(label);
    }

    private IEnumerator Outer(Func<bool> open)
    {
        journal.Add("outer start");
        yield return Steps(2);
        journal.Add("outer after steps");
        yield return new WaitUntil(open);
        journal.Add("outer end");
    }

    private IEnumerator AwaitRoutine(Routine other)
    {
        yield return other;
        journal.Add("awaited");
    }

    private static IEnumerator Fails()
    {
        // Yielding first moves the exception out of StartRoutine and into a later frame, where the
        // frame loop has to deal with it.
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    private sealed class Host : Component
    {
    }
}
