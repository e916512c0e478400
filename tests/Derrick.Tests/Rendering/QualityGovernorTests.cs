namespace Derrick.Tests.Rendering;

/// <summary>Auto quality steps down on frames that stay slow, back up after a long while at the cap, and waits longer after a failed try.</summary>
public sealed class QualityGovernorTests
{
    private const float Budget = 1f / 60f;

    [Fact]
    public void Sustained_slow_frames_step_down_but_a_burst_or_a_hitch_does_not()
    {
        var governor = new QualityGovernor(QualityLevel.High);

        // A second of half-speed frames, then the cap again: a burst, not a machine too slow.
        Assert.False(Run(governor, 1f, 2f * Budget));
        Assert.False(Run(governor, 5f, Budget));
        // A loading hitch is no measure of drawing.
        Assert.False(governor.Observe(2f, Budget));
        Assert.Equal(QualityLevel.High, governor.Level);

        Assert.True(Run(governor, QualityGovernor.StepDownAfter + 1f, 1.5f * Budget));
        Assert.Equal(QualityLevel.Low, governor.Level);
    }

    [Fact]
    public void It_tries_high_again_after_a_while_at_the_cap_and_waits_twice_as_long_when_that_fails()
    {
        var governor = new QualityGovernor(QualityLevel.High);
        Run(governor, QualityGovernor.StepDownAfter + 1f, 2f * Budget);
        Assert.Equal(QualityLevel.Low, governor.Level);

        Assert.False(Run(governor, QualityGovernor.FirstRetryAfter - 1f, Budget));
        Assert.True(Run(governor, 2f, Budget));
        Assert.Equal(QualityLevel.High, governor.Level);

        // High is still too slow: back down, and the next try waits twice as long.
        Assert.True(Run(governor, QualityGovernor.StepDownAfter + 1f, 2f * Budget));
        Assert.Equal(QualityLevel.Low, governor.Level);
        Assert.Equal(2f * QualityGovernor.FirstRetryAfter, governor.RetryAfter);
        Assert.False(Run(governor, QualityGovernor.FirstRetryAfter + 1f, Budget));
        Assert.True(Run(governor, QualityGovernor.FirstRetryAfter, Budget));
    }

    [Fact]
    public void Starting_low_it_never_goes_above_low()
    {
        var governor = new QualityGovernor(QualityLevel.Low);

        Assert.False(Run(governor, 10f * QualityGovernor.LongestRetryAfter / 60f + QualityGovernor.LongestRetryAfter, Budget));
        Assert.Equal(QualityLevel.Low, governor.Level);
    }

    /// <summary>Frames of one duration for about <paramref name="seconds"/>; whether the level changed on any.</summary>
    private static bool Run(QualityGovernor governor, float seconds, float frame)
    {
        bool changed = false;
        for (float t = 0f; t < seconds; t += frame)
        {
            changed |= governor.Observe(frame, Budget);
        }
        return changed;
    }
}
