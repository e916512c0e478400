using System.Numerics;

namespace Derrick.Raylib;

/// <summary>
/// One UI text's parsed text and layout, kept between frames: parsed again only when the text's revision moves,
/// laid out again only when that, its rectangle's size, the canvas scale or its own colour changed.
/// </summary>
internal sealed class UITextLayout
{
    private readonly RichText richText = new();
    private int parsedRevision = -1;

    public TextLayout Layout { get; } = new();

    /// <param name="text">The component shown.</param>
    /// <param name="boxSize">Its rectangle on screen, in pixels.</param>
    /// <param name="scaleFactor">Screen pixels per canvas unit, which font sizes are given in.</param>
    public void Update(UIText text, Vector2 boxSize, float scaleFactor)
    {
        if (parsedRevision != text.Revision)
        {
            richText.Set(text.Text, text.RichText);
            parsedRevision = text.Revision;
        }
        // Laid out opaque in the text's own colour; tint and fades multiply it when drawn, so they cost no layout.
        var settings = new TextLayoutSettings(
            text.FontSize * scaleFactor,
            text.Color with { A = 1f },
            text.Bold,
            text.HorizontalAlignment,
            text.VerticalAlignment,
            boxSize,
            text.WordWrap ? boxSize.X : 0f);
        Layout.Update(richText, settings, text.SpriteSheet);
    }
}
