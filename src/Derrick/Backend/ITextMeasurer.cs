namespace Derrick.Backend;

/// <summary>
/// Font metrics for laying text out. A glyph cell is <c>fontSize</c> tall from the top of the tallest accent to the
/// bottom of the deepest descender; the baseline lies <see cref="Ascent"/> below its top. Sizes scale linearly.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after drawing <paramref name="codepoint"/>.</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance from the top of a glyph cell down to the baseline.</summary>
    float Ascent(float fontSize, bool bold);
}
