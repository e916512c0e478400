namespace Derrick;

/// <summary>
/// The runtime's clocks. Frame times come from the host (the window measures them, the headless host is
/// told them), so runs are repeatable. Inside a physics step <see cref="DeltaTime"/> is the step.
/// </summary>
public static class Clock
{
    public const float DefaultPhysicsStep = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static State S => RuntimeState<State>.Current;

    /// <summary>Scaled seconds since the last frame; the physics step while a step runs.</summary>
    public static float DeltaTime
    {
        get
        {
            var s = S;
            return s.InPhysicsStep ? s.PhysicsStep : s.FrameDeltaTime;
        }
    }

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Multiplies game time; 0 pauses it (real time and unscaled times go on).</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = Checked.NonNegative(value, nameof(TimeScale));
    }

    /// <summary>Game seconds each physics step simulates (before the time scale: the step count follows game time).</summary>
    public static float PhysicsStep
    {
        get => S.PhysicsStep;
        set => S.PhysicsStep = Checked.Positive(value, nameof(PhysicsStep));
    }

    /// <summary>Longest frame the clocks accept; a longer stall is cut so physics does not spiral.</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time is positive.");
    }

    /// <summary>Game time (scaled) at the start of this frame.</summary>
    public static float Time => (float)S.Time;

    public static double TimeAsDouble => S.Time;

    /// <summary>Game time of the physics step running or last run.</summary>
    public static float PhysicsTime => (float)S.PhysicsTime;

    public static double PhysicsTimeAsDouble => S.PhysicsTime;

    public static float UnscaledTime => (float)S.UnscaledTime;

    public static double UnscaledTimeAsDouble => S.UnscaledTime;

    /// <summary>Real seconds since the runtime started, uncut by the maximum frame time.</summary>
    public static float RealTimeSinceStart => (float)S.RealTimeSinceStart;

    public static double RealTimeSinceStartAsDouble => S.RealTimeSinceStart;

    /// <summary>
    /// The calendar day the runtime started on, kept for the whole run (a replay's is the recorded one), so
    /// nothing in a run depends on when it is read.
    /// </summary>
    public static DateOnly Today
    {
        get => S.Today;
        internal set => S.Today = value;
    }

    /// <summary>
    /// The wall clock (UTC) the runtime started at (a replay's is the recorded one); <see cref="WallClock"/> runs on
    /// from it.
    /// </summary>
    public static DateTime WallClockAtStart
    {
        get => S.WallClockAtStart;
        internal set => S.WallClockAtStart = value;
    }

    /// <summary>
    /// The wall clock (UTC) now, as the run sees it: its start plus the real time of its frames, so a replay reads
    /// the same times as its recording did and nothing reads the system clock in mid-run.
    /// </summary>
    public static DateTime WallClock
    {
        get
        {
            var s = S;
            return s.WallClockAtStart.AddSeconds(s.RealTimeSinceStart);
        }
    }

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public static long FrameCount => S.FrameCount;

    public static bool InPhysicsStep
    {
        get => S.InPhysicsStep;
        internal set => S.InPhysicsStep = value;
    }

    /// <summary>Starts a frame of <paramref name="realSeconds"/>; returns the scaled time to simulate.</summary>
    internal static float BeginFrame(float realSeconds)
    {
        var s = S;
        realSeconds = ValidFrameTime(realSeconds);
        s.FrameCount++;
        s.RealTimeSinceStart += realSeconds;
        s.UnscaledDeltaTime = MathF.Min(realSeconds, s.MaximumDeltaTime);
        s.FrameDeltaTime = s.UnscaledDeltaTime * s.TimeScale;
        s.UnscaledTime += s.UnscaledDeltaTime;
        s.Time += s.FrameDeltaTime;
        return s.FrameDeltaTime;
    }

    /// <summary>A frame time the clocks can take: a negative or non-number one counts as no time.</summary>
    internal static float ValidFrameTime(float realSeconds) => float.IsFinite(realSeconds) && realSeconds >= 0f ? realSeconds : 0f;

    internal static void AdvancePhysicsTime()
    {
        var s = S;
        s.PhysicsTime += s.PhysicsStep;
    }

    private sealed class State
    {
        public float TimeScale = 1f;
        public float PhysicsStep = DefaultPhysicsStep;
        public float MaximumDeltaTime = DefaultMaximumDeltaTime;
        public float FrameDeltaTime;
        public float UnscaledDeltaTime;
        public double Time;
        public double PhysicsTime;
        public double UnscaledTime;
        public double RealTimeSinceStart;
        public long FrameCount;
        public bool InPhysicsStep;
        public DateOnly Today = DateOnly.FromDateTime(DateTime.Today);
        public DateTime WallClockAtStart = DateTime.UnixEpoch;
    }
}
