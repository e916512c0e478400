namespace Derrick.Backend;

/// <summary>
/// Metrics without a font, for runs with no window: every glyph half a font size wide (a little more in bold),
/// spaces a quarter. Deterministic, so headless layout tests give the same numbers everywhere.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public const float GlyphWidth = 0.5f;
    public const float BoldGlyphWidth = 0.55f;
    public const float SpaceWidth = 0.25f;
    public const float AscentFraction = 0.8f;

    private EstimatedTextMeasurer()
    {
    }

    public float Advance(int codepoint, float fontSize, bool bold) =>
        fontSize * (codepoint == ' ' ? SpaceWidth : bold ? BoldGlyphWidth : GlyphWidth);

    public float Ascent(float fontSize, bool bold) => fontSize * AscentFraction;
}
