/*
 * Drives iterator routines from a shared run list held in RuntimeState. Start runs a routine to
 * its first wait through Advance, which steps the innermost iterator and lets Wait turn the
 * yielded value into a wait kind; ResumeFramePhase and ResumePhysicsPhase advance it again once
 * that wait is over. Finish marks a routine ended but leaves it in the run list, so indexes hold
 * while a phase walks the list. Compact removes ended routines and therefore must not run during
 * such a walk.
 */
using System.Collections;

namespace Derrick;

/// <summary>Runs routines: at once up to their first wait, then in the frame phase or the physics phase their wait belongs to.</summary>
internal static class RoutineScheduler
{
    private static State S => RuntimeState<State>.Current;

    /// <summary>
    /// Ended routines stay in Running until Compact, so they are subtracted: 5 entries with 2 ended
    /// give 3.
    /// </summary>
    public static int Count => S.Running.Count - S.finishedSinceCompact;

    public static Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // The caller still gets a Routine, but one that has already ended: its body never runs,
        // Finished is not raised, and a routine that yields it goes straight on.
        if (!owner.live)
        {
            Log.Warning($"Routine couldn't be started on {owner}: the component is disabled or its object is inactive.");
            routine.IsRunning = false;
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        // Must come before Advance: the body may end at once, and Finish then counts it as an
        // ended entry of this list.
        S.Running.Add(routine);
        Advance(routine);
        return routine;
    }

    public static void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }
        Finish(routine);
    }

    public static void StopAll(Component owner)
    {
        var routines = owner.routines;
        if (routines == null || routines.Count == 0)
        {
            return;
        }
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            // Stopping a routine runs its Finished handlers, which may stop others and shorten the
            // list. If stopping the last of three ends the other two as well, indexes 1 and 0 are
            // skipped here.
            if (i < routines.Count)
            {
                Stop(routines[i]);
            }
        }
    }

    /// <summary>Resumes routines waiting for a frame, for seconds or for a condition.</summary>
    public static void ResumeFramePhase()
    {
        // The clocks are read once, so the whole pass is judged against the same times. The list's
        // count is read anew at each turn, so routines started during the pass are visited too,
        // and ReadyFromFrame holds back those that have just begun a wait.
        long frame = Clock.FrameCount;
        double time = Clock.TimeAsDouble;
        double realTime = Clock.RealTimeSinceStartAsDouble;
        var running = S.Running;
        for (int i = 0; i < running.Count; i++)
        {
            var routine = running[i];
            if (!routine.IsRunning || frame < routine.ReadyFromFrame)
            {
                continue;
            }
            // PhysicsStep falls to the default and is left to ResumePhysicsPhase.
            bool ready = routine.Kind switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.GameSeconds => time >= routine.WakeTime,
                Routine.WaitKind.RealSeconds => realTime >= routine.WakeTime,
                Routine.WaitKind.Custom => CustomWaitIsOver(routine),
                Routine.WaitKind.Routine => !routine.Awaited!.IsRunning,
                _ => false,
            };
            if (ready)
            {
                Advance(routine);
            }
        }
    }

    public static void ResumePhysicsPhase()
    {
        var s = S;
        for (int i = 0; i < s.Running.Count; i++)
        {
            var routine = s.Running[i];
            // ReadyFromFrame is not consulted, so a routine can advance on several physics steps
            // within one frame.
            if (routine.IsRunning && routine.Kind == Routine.WaitKind.PhysicsStep)
            {
                Advance(routine);
            }
        }
    }

    /// <summary>Drops finished routines from the run list, keeping order.</summary>
    public static void Compact()
    {
        var s = S;
        if (s.finishedSinceCompact == 0)
        {
            return;
        }
        s.Running.RemoveAll(static r => !r.IsRunning);
        s.finishedSinceCompact = 0;
    }

    private static bool CustomWaitIsOver(Routine routine)
    {
        try
        {
            return !routine.CustomWait!.KeepWaiting;
        }
        catch (Exception exception)
        {
            Log.Error($"A routine wait on {routine.Owner} failed: {exception}");
            Finish(routine);
            // The routine has just been ended, so it must not be advanced.
            return false;
        }
    }

    private static void Advance(Routine routine)
    {
        // Goes on until the routine waits or ends. When an outer iterator yields an inner one, the
        // inner starts in this same call; when the inner ends, it is popped and the outer resumes
        // without losing a frame.
        while (routine.IsRunning)
        {
            var top = routine.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Log.Error($"{exception.GetType().Name} in a routine on {routine.Owner}: {exception.Message}\n{exception.StackTrace}");
                Finish(routine);
                return;
            }
            // The body may have stopped its own routine during MoveNext. Finish has then emptied
            // Frames, so there is nothing left to pop and the yielded value is ignored.
            if (!routine.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                routine.Frames.Pop();
                (top as IDisposable)?.Dispose();
                if (routine.Frames.Count == 0)
                {
                    Finish(routine);
                    return;
                }
                continue;
            }
            if (Wait(routine, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Sets the routine's wait; false when it goes on at once (a nested iterator, a finished routine).</summary>
    private static bool Wait(Routine routine, object? instruction)
    {
        // A wait begun in frame 10 cannot end before frame 11, even for zero seconds. Without
        // this, the pass that is under way could resume the routine again.
        routine.ReadyFromFrame = Clock.FrameCount + 1;
        switch (instruction)
        {
            case null:
            case WaitForNextFrame:
                routine.Kind = Routine.WaitKind.Frame;
                return true;
            case WaitForGameSeconds seconds:
                routine.Kind = Routine.WaitKind.GameSeconds;
                // An absolute deadline: at time 2.0 a wait of 0.5 ends in the first frame whose
                // time is at least 2.5.
                routine.WakeTime = Clock.TimeAsDouble + seconds.Seconds;
                return true;
            case WaitForRealSeconds seconds:
                routine.Kind = Routine.WaitKind.RealSeconds;
                routine.WakeTime = Clock.RealTimeSinceStartAsDouble + seconds.Seconds;
                return true;
            case WaitForPhysicsStep:
                routine.Kind = Routine.WaitKind.PhysicsStep;
                return true;
            case RoutineWait custom:
                routine.Kind = Routine.WaitKind.Custom;
                routine.CustomWait = custom;
                return true;
            case IEnumerator nested:
                routine.Frames.Push(nested);
                return false;
            case Routine other:
                if (!other.IsRunning)
                {
                    return false;
                }
                routine.Kind = Routine.WaitKind.Routine;
                routine.Awaited = other;
                // Lifts the next-frame rule, so a waiter placed later in the run list resumes in
                // the same pass in which the awaited routine ends.
                routine.ReadyFromFrame = 0;
                return true;
            default:
                // A yielded value of any other type counts as a wait for the next frame.
                routine.Kind = Routine.WaitKind.Frame;
                return true;
        }
    }

    private static void Finish(Routine routine)
    {
        // Cleared first, so that a Stop call from an iterator's cleanup or a Finished handler
        // returns at once instead of finishing the routine twice.
        routine.IsRunning = false;
        routine.CustomWait = null;
        routine.Awaited = null;
        // Innermost first, so a nested iterator's finally blocks run before those of the one that
        // yielded it.
        while (routine.Frames.Count > 0)
        {
            (routine.Frames.Pop() as IDisposable)?.Dispose();
        }
        routine.Owner.routines?.Remove(routine);
        S.finishedSinceCompact++;
        try
        {
            // Comes last, so handlers see a routine already detached from its owner. An exception
            // from one is logged and does not break the pass that led here.
            routine.RaiseFinished();
        }
        catch (Exception exception)
        {
            Log.Error($"A routine-finished handler on {routine.Owner} failed: {exception}");
        }
    }

    private sealed class State : IDisposable
    {
        public readonly List<Routine> Running = new();
        public int finishedSinceCompact;

        public void Dispose()
        {
            // Ends routines by flag alone, without raising Finished; resetting the counter
            // together with the list keeps Count at zero.
            foreach (var routine in Running)
            {
                routine.IsRunning = false;
            }
            Running.Clear();
            finishedSinceCompact = 0;
        }
    }
}
