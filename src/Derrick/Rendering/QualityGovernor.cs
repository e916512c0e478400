namespace Derrick;

/// <summary>
/// Auto quality's response to the frame time: a step down to <see cref="QualityLevel.Low"/> once frames have
/// stayed slower than the budget for a few seconds, and a step back up after a long while at the cap. A step
/// up that soon has to step down again makes the next try wait twice as long, so a machine on the edge does
/// not flip back and forth.
/// </summary>
public sealed class QualityGovernor
{
    /// <summary>A smoothed frame time this far over the budget is slow.</summary>
    public const float SlowFactor = 1.2f;

    /// <summary>Seconds of slow frames before stepping down.</summary>
    public const float StepDownAfter = 3f;

    /// <summary>Seconds at the cap before the first try back up, and the longest wait it doubles to.</summary>
    public const float FirstRetryAfter = 20f;
    public const float LongestRetryAfter = 320f;

    /// <summary>A step down within this many seconds of a step up counts against the step up.</summary>
    public const float Probation = 15f;

    // The frame time is smoothed over about this many seconds, so one slow frame decides nothing.
    private const float SmoothingSeconds = 0.5f;

    // Longer frames are hitches (loading, a dragged window), not a measure of drawing.
    private const float HitchSeconds = 0.5f;

    private float smoothed;
    private float slowFor;
    private float fastFor;
    private float sinceStepUp = float.PositiveInfinity;
    private float retryAfter = FirstRetryAfter;

    /// <param name="highest">The level it starts at and never goes above.</param>
    public QualityGovernor(QualityLevel highest)
    {
        Highest = highest;
        Level = highest;
    }

    public QualityLevel Highest { get; }

    public QualityLevel Level { get; private set; }

    /// <summary>Seconds at the cap the next try back up waits for.</summary>
    public float RetryAfter => retryAfter;

    /// <summary>Takes one frame's real duration against the frame budget; returns whether the level changed.</summary>
    public bool Observe(float frameSeconds, float budgetSeconds)
    {
        if (!(frameSeconds > 0f) || frameSeconds > HitchSeconds || !(budgetSeconds > 0f))
        {
            return false;
        }
        smoothed = smoothed == 0f ? frameSeconds : smoothed + (frameSeconds - smoothed) * MathF.Min(1f, frameSeconds / SmoothingSeconds);
        sinceStepUp += frameSeconds;
        bool slow = smoothed > budgetSeconds * SlowFactor;
        slowFor = slow ? slowFor + frameSeconds : 0f;
        fastFor = slow ? 0f : fastFor + frameSeconds;
        if (Level == QualityLevel.High && slowFor >= StepDownAfter)
        {
            if (sinceStepUp <= Probation + StepDownAfter)
            {
                retryAfter = MathF.Min(retryAfter * 2f, LongestRetryAfter);
            }
            Step(QualityLevel.Low);
            return true;
        }
        if (Level == QualityLevel.Low && Highest == QualityLevel.High && fastFor >= retryAfter)
        {
            Step(QualityLevel.High);
            sinceStepUp = 0f;
            return true;
        }
        return false;
    }

    private void Step(QualityLevel level)
    {
        Level = level;
        slowFor = 0f;
        fastFor = 0f;
        // The new level's frames are measured afresh.
        smoothed = 0f;
    }
}
