using System.Numerics;
using Derrick.Backend;

namespace Derrick;

/// <summary>
/// A text drawn in its rectangle, reading the rich-text tags when <see cref="RichText"/> is on. It keeps its
/// own parsed text and layout, so the backend only draws what <see cref="GetLayout"/> gives.
/// </summary>
public sealed class UIText : Graphic
{
    [Authored] private string text = "";
    [Authored] private float fontSize = 36f;
    [Authored] private bool bold;
    [Authored] private HorizontalTextAlignment horizontalAlignment = HorizontalTextAlignment.Left;
    [Authored] private VerticalTextAlignment verticalAlignment = VerticalTextAlignment.Top;
    [Authored] private bool wordWrap = true;
    [Authored] private bool richText = true;
    [Authored] private SpriteSheet? spriteSheet;

    // Made on first draw: headless runs never lay text out.
    private RichText? parsed;
    private TextLayout? layout;

    /// <summary>What to show; null is taken as empty.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Height of a line's characters in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = Checked.Positive(value, nameof(FontSize));
    }

    public bool Bold
    {
        get => bold;
        set => bold = value;
    }

    public HorizontalTextAlignment HorizontalAlignment
    {
        get => horizontalAlignment;
        set => horizontalAlignment = Checked.Defined(value, "a horizontal alignment");
    }

    public VerticalTextAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set => verticalAlignment = Checked.Defined(value, "a vertical alignment");
    }

    /// <summary>Break lines at the rectangle's width; off, lines run on past it.</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set => wordWrap = value;
    }

    /// <summary>Read tags such as colour, size and bold in the text; off, they show as written.</summary>
    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    /// <summary>Where the inline sprites of the text (<c>&lt;sprite name="Coin"&gt;</c>) are found; none leaves them out.</summary>
    public SpriteSheet? SpriteSheet
    {
        get => spriteSheet;
        set => spriteSheet = value;
    }

    /// <summary>
    /// The text laid out in screen pixels in a box of <paramref name="boxSize"/>, its font size times
    /// <paramref name="scaleFactor"/>, brought up to date first; cheap when nothing changed. Laid out opaque in
    /// the text's own colour: tint and fades multiply it when drawn, so they cost no layout.
    /// </summary>
    public TextLayout GetLayout(Vector2 boxSize, float scaleFactor)
    {
        parsed ??= new RichText();
        layout ??= new TextLayout();
        parsed.Set(text, richText);
        layout.Update(parsed, new TextLayoutSettings(
            fontSize * scaleFactor,
            Color with { A = 1f },
            bold,
            horizontalAlignment,
            verticalAlignment,
            boxSize,
            wordWrap ? boxSize.X : 0f), spriteSheet);
        return layout;
    }
}
