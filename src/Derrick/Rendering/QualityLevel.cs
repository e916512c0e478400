namespace Derrick;

/// <summary>How much detail the scene is drawn with now; see <see cref="GraphicsQuality"/>.</summary>
public enum QualityLevel
{
    High,
    Low,
}
