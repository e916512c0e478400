/*
 * Turns linear progress into eased progress with pure functions that keep no state. Evaluate
 * settles both ends first, then picks a formula by curve, with Cube and BounceOut as helpers.
 * In-out curves use one formula below 0.5 and another from there on, and the two meet at 0.5.
 */
namespace Derrick;

/// <summary>
/// The ease curves, all in one place: each maps progress 0..1 to eased progress with 0 at 0 and 1 at 1.
/// The overshoot and spring curves go past the ends on the way, on purpose.
/// </summary>
public static class Easing
{
    /// <summary>
    /// Makes the overshoot curves go about 0.1 past the end; the in-out form needs the larger
    /// factor to reach the same depth in half the span.
    /// </summary>
    private const float Overshoot = 1.70158f;
    private const float InOutOvershoot = Overshoot * 1.525f;

    public static float Evaluate(EaseCurve ease, float t)
    {
        // Also gives exact ends where a formula only comes close: ExponentialIn would give about
        // 0.001 at 0.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        switch (ease)
        {
            case EaseCurve.QuadraticIn:
                return t * t;
            case EaseCurve.QuadraticOut:
                return 1f - (1f - t) * (1f - t);
            case EaseCurve.QuadraticInOut:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case EaseCurve.CubicIn:
                return t * t * t;
            case EaseCurve.CubicOut:
                return 1f - Cube(1f - t);
            case EaseCurve.CubicInOut:
                return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case EaseCurve.SineIn:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case EaseCurve.SineOut:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case EaseCurve.SineInOut:
                return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case EaseCurve.ExponentialIn:
                return MathF.Pow(2f, 10f * t - 10f);
            case EaseCurve.ExponentialOut:
                return 1f - MathF.Pow(2f, -10f * t);
            case EaseCurve.ExponentialInOut:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : 1f - MathF.Pow(2f, -20f * t + 10f) * 0.5f;
            case EaseCurve.OvershootIn:
                return t * t * ((Overshoot + 1f) * t - Overshoot);
            case EaseCurve.OvershootOut:
            {
                // Runs from -1 to 0, which mirrors OvershootIn so that the excess comes near the
                // end.
                float u = t - 1f;
                return 1f + u * u * ((Overshoot + 1f) * u + Overshoot);
            }
            case EaseCurve.OvershootInOut:
            {
                if (t < 0.5f)
                {
                    float u = 2f * t;
                    return 0.5f * u * u * ((InOutOvershoot + 1f) * u - InOutOvershoot);
                }
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((InOutOvershoot + 1f) * v + InOutOvershoot) + 2f);
            }
            case EaseCurve.BounceOut:
                return BounceOut(t);
            case EaseCurve.SpringOut:
                // A sine wave around 1 that shrinks as the power of two decays. It first reaches 1
                // at t = 0.075, then swings to either side.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            // Linear lands here, as does any value without a case.
            default:
                return t;
        }
    }

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas joined where each reaches 1. As n is d squared, the first reaches 1 exactly
    /// at t = 1/d.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            // Centres t on the low point of this arc, where the value is 0.75. For t = 0.5 the
            // shifted value is about -0.045, giving about 0.766.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
