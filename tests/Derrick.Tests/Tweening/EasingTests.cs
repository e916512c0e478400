/*
 * Samples the easing curves and checks their shape rather than their exact formulas. Two theories
 * take their cases from the enum itself, so a newly added curve is tested for its end values and
 * for jumps without any change here. The in-out and mirror theories use hand-written lists, so a
 * new family of curves has to be added to them.
 */
namespace Derrick.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<EaseCurve> AllEases => new(Enum.GetValues<EaseCurve>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1_without_a_jump_at_either_end(EaseCurve ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // A curve climbing 16 per unit gains only 0.0016 in this distance, so the 0.01 tolerance
        // passes steep curves but catches a jump next to the end.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-4f), 0.01f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-4f), 0.01f);
        // Outside 0..1 the progress is held at the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous_along_the_way(EaseCurve ease)
    {
        // The steepest curves (exponential, spring) climb at most about 16 per unit, near their start.
        const float step = 1e-3f;
        for (float t = 0f; t < 1f; t += step)
        {
            // At 16 per unit a step gains 0.016, which leaves some room below the 0.025 limit.
            float jump = MathF.Abs(Easing.Evaluate(ease, t + step) - Easing.Evaluate(ease, t));
            Assert.True(jump < 0.025f, $"{ease} jumps by {jump} at {t}");
        }
    }

    [Theory]
    [InlineData(EaseCurve.QuadraticInOut)]
    [InlineData(EaseCurve.CubicInOut)]
    [InlineData(EaseCurve.SineInOut)]
    [InlineData(EaseCurve.ExponentialInOut)]
    [InlineData(EaseCurve.OvershootInOut)]
    public void In_out_eases_are_half_way_at_half_time_and_symmetric(EaseCurve ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
        {
            Assert.Equal(1f - Easing.Evaluate(ease, t), Easing.Evaluate(ease, 1f - t), 1e-4f);
        }
    }

    [Theory]
    [InlineData(EaseCurve.QuadraticIn, EaseCurve.QuadraticOut)]
    [InlineData(EaseCurve.CubicIn, EaseCurve.CubicOut)]
    [InlineData(EaseCurve.SineIn, EaseCurve.SineOut)]
    [InlineData(EaseCurve.ExponentialIn, EaseCurve.ExponentialOut)]
    [InlineData(EaseCurve.OvershootIn, EaseCurve.OvershootOut)]
    public void Out_eases_mirror_their_in_eases(EaseCurve inEase, EaseCurve outEase)
    {
        for (float t = 0.1f; t < 1f; t += 0.1f)
        {
            // With a squared curve, for example, in(0.9) is 0.81, so out(0.1) must be 0.19.
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 1e-4f);
        }
    }
}
