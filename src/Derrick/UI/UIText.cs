namespace Derrick;

/// <summary>
/// A text drawn in its rectangle. It only keeps what to show and how; the backend lays out and draws it,
/// reading the rich-text tags when <see cref="RichText"/> is on. <see cref="Revision"/> changes with any of
/// these, so a layout cached by the backend is rebuilt only when the text changed.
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

    /// <summary>Bumped on every change of what or how the text shows.</summary>
    public int Revision { get; private set; }

    /// <summary>What to show; null is taken as empty.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                Revision++;
            }
        }
    }

    /// <summary>Height of a line's characters in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Apply(ref fontSize, Checked.Positive(value, nameof(FontSize)));
    }

    public bool Bold
    {
        get => bold;
        set => Apply(ref bold, value);
    }

    public HorizontalTextAlignment HorizontalAlignment
    {
        get => horizontalAlignment;
        set => Apply(ref horizontalAlignment, Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a horizontal alignment."));
    }

    public VerticalTextAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set => Apply(ref verticalAlignment, Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a vertical alignment."));
    }

    /// <summary>Break lines at the rectangle's width; off, lines run on past it.</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set => Apply(ref wordWrap, value);
    }

    /// <summary>Read tags such as colour, size and bold in the text; off, they show as written.</summary>
    public bool RichText
    {
        get => richText;
        set => Apply(ref richText, value);
    }

    /// <summary>Where the inline sprites of the text (<c>&lt;sprite name="Coin"&gt;</c>) are found; none leaves them out.</summary>
    public SpriteSheet? SpriteSheet
    {
        get => spriteSheet;
        set
        {
            if (spriteSheet != value)
            {
                spriteSheet = value;
                Revision++;
            }
        }
    }

    private void Apply<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Revision++;
        }
    }
}
