namespace Derrick;

/// <summary>
/// One stretch of rich text in a single style: a span of the source string, or an inline sprite. Colour and
/// size are null where no tag sets them, so the text's own colour and size apply.
/// </summary>
/// <param name="Start">Index in the source string of the run's first character (of the tag, for a sprite).</param>
/// <param name="Length">How many characters of the source the run covers.</param>
/// <param name="SpriteName">The sprite drawn in place of text; null for a text run.</param>
public readonly record struct TextRun(int Start, int Length, Color? Color, float? Size, bool Bold, string? SpriteName = null)
{
    public bool IsSprite => SpriteName != null;
}
