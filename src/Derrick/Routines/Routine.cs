using System.Collections;

namespace Derrick;

/// <summary>
/// A timed routine: an iterator run on a component that yields waits. Yield null or
/// <see cref="WaitForNextFrame"/> for the next frame, <see cref="WaitForGameSeconds"/>,
/// <see cref="WaitForRealSeconds"/>, <see cref="WaitForPhysicsStep"/>, a <see cref="RoutineWait"/>, another
/// iterator (run nested, resumed when it ends) or a <see cref="Routine"/> (resumed when that one ends).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Kind;
    internal double WakeTime;
    internal RoutineWait? CustomWait;
    internal Routine? Awaited;
    internal long ReadyFromFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Fires once when the routine ends, whether it ran out or was stopped.</summary>
    public event Action<Routine>? Finished;

    public void Stop() => RoutineScheduler.Stop(this);

    internal void RaiseFinished()
    {
        var handlers = Finished;
        Finished = null;
        handlers?.Invoke(this);
    }

    internal enum WaitKind
    {
        Frame,
        GameSeconds,
        RealSeconds,
        PhysicsStep,
        Custom,
        Routine,
    }
}
