namespace Derrick;

/// <summary>What a tween animation changes on its target object.</summary>
public enum TweenKind
{
    /// <summary>Position towards a point (or by an offset).</summary>
    Move,

    /// <summary>Local scale towards a scale (or by an offset).</summary>
    Scale,

    /// <summary>Rotation towards Euler angles (or by them), in degrees.</summary>
    Rotate,

    /// <summary>Opacity of the object's <see cref="IFadable"/> towards an alpha (or by an offset).</summary>
    Fade,

    /// <summary>A shake of the local scale that dies out and ends where it began.</summary>
    PunchScale,

    /// <summary>A shake of the position that dies out and ends where it began.</summary>
    PunchPosition,
}
