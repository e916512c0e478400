namespace Derrick;

/// <summary>The player's choice of picture quality; see <see cref="GraphicsQuality"/>.</summary>
public enum QualitySetting
{
    /// <summary>High on a graphics card, Low on a software renderer, and a step down while frames stay slow.</summary>
    Auto,

    /// <summary>Smoothed edges and full detail.</summary>
    High,

    /// <summary>No edge smoothing and the lowest detail.</summary>
    Low,
}
