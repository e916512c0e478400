namespace Derrick;

/// <summary>Resume on the next frame (yielding null does the same).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();

    private WaitForNextFrame()
    {
    }
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();

    private WaitForPhysicsStep()
    {
    }
}

/// <summary>Resume once this many seconds of game time (scaled by the time scale) have passed.</summary>
public sealed class WaitForGameSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// A wait of the caller's own: checked once per frame, after the frame hooks, until it no longer wants to wait.
/// </summary>
public abstract class RoutineWait
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Resume once the condition holds (checked each frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Resume once the condition stops holding (checked each frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public override bool KeepWaiting => condition();
}
