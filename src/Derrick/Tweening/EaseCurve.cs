namespace Derrick;

/// <summary>Shapes of the progress curve of a tween or a camera blend; see <see cref="Easing"/>.</summary>
public enum EaseCurve
{
    Linear,
    QuadraticIn,
    QuadraticOut,
    QuadraticInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    SineIn,
    SineOut,
    SineInOut,
    ExponentialIn,
    ExponentialOut,
    ExponentialInOut,
    OvershootIn,
    OvershootOut,
    OvershootInOut,
    BounceOut,
    SpringOut,
}
