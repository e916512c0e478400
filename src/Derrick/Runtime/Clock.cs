namespace Derrick;

/// <summary>
/// The runtime's clocks. Frame times come from the host (the window measures them, the headless host is
/// told them), so runs are repeatable. Inside a physics step <see cref="DeltaTime"/> is the step.
/// </summary>
public static class Clock
{
    public const float DefaultPhysicsStep = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float timeScale = 1f;
    private static float physicsStep = DefaultPhysicsStep;
    private static float maximumDeltaTime = DefaultMaximumDeltaTime;
    private static float frameDeltaTime;

    /// <summary>Scaled seconds since the last frame; the physics step while a step runs.</summary>
    public static float DeltaTime => InPhysicsStep ? physicsStep : frameDeltaTime;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies game time; 0 pauses it (real time and unscaled times go on).</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = Checked.NonNegative(value, nameof(TimeScale));
    }

    /// <summary>Game seconds each physics step simulates (before the time scale: the step count follows game time).</summary>
    public static float PhysicsStep
    {
        get => physicsStep;
        set => physicsStep = Checked.Positive(value, nameof(PhysicsStep));
    }

    /// <summary>Longest frame the clocks accept; a longer stall is cut so physics does not spiral.</summary>
    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time is positive.");
    }

    /// <summary>Game time (scaled) at the start of this frame.</summary>
    public static float Time => (float)TimeAsDouble;

    public static double TimeAsDouble { get; private set; }

    /// <summary>Game time of the physics step running or last run.</summary>
    public static float PhysicsTime => (float)PhysicsTimeAsDouble;

    public static double PhysicsTimeAsDouble { get; private set; }

    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the runtime started, uncut by the maximum frame time.</summary>
    public static float RealTimeSinceStart => (float)RealTimeSinceStartAsDouble;

    public static double RealTimeSinceStartAsDouble { get; private set; }

    /// <summary>
    /// The calendar day the runtime started on, kept for the whole run (a replay's is the recorded one), so
    /// nothing in a run depends on when it is read.
    /// </summary>
    public static DateOnly Today { get; internal set; } = DateOnly.FromDateTime(DateTime.Today);

    /// <summary>
    /// The wall clock (UTC) the runtime started at (a replay's is the recorded one); <see cref="WallClock"/> runs on
    /// from it.
    /// </summary>
    public static DateTime WallClockAtStart { get; internal set; } = DateTime.UnixEpoch;

    /// <summary>
    /// The wall clock (UTC) now, as the run sees it: its start plus the real time of its frames, so a replay reads
    /// the same times as its recording did and nothing reads the system clock in mid-run.
    /// </summary>
    public static DateTime WallClock => WallClockAtStart.AddSeconds(RealTimeSinceStartAsDouble);

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    public static bool InPhysicsStep { get; internal set; }

    /// <summary>Starts a frame of <paramref name="realSeconds"/>; returns the scaled time to simulate.</summary>
    internal static float BeginFrame(float realSeconds)
    {
        realSeconds = ValidFrameTime(realSeconds);
        FrameCount++;
        RealTimeSinceStartAsDouble += realSeconds;
        UnscaledDeltaTime = MathF.Min(realSeconds, maximumDeltaTime);
        frameDeltaTime = UnscaledDeltaTime * timeScale;
        UnscaledTimeAsDouble += UnscaledDeltaTime;
        TimeAsDouble += frameDeltaTime;
        return frameDeltaTime;
    }

    /// <summary>A frame time the clocks can take: a negative or non-number one counts as no time.</summary>
    internal static float ValidFrameTime(float realSeconds) => float.IsFinite(realSeconds) && realSeconds >= 0f ? realSeconds : 0f;

    internal static void AdvancePhysicsTime() => PhysicsTimeAsDouble += physicsStep;

    internal static void Reset()
    {
        timeScale = 1f;
        physicsStep = DefaultPhysicsStep;
        maximumDeltaTime = DefaultMaximumDeltaTime;
        frameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeAsDouble = 0;
        PhysicsTimeAsDouble = 0;
        UnscaledTimeAsDouble = 0;
        RealTimeSinceStartAsDouble = 0;
        FrameCount = 0;
        InPhysicsStep = false;
        Today = DateOnly.FromDateTime(DateTime.Today);
        WallClockAtStart = DateTime.UnixEpoch;
    }
}
