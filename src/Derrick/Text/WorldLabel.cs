using Derrick.Backend;

namespace Derrick;

/// <summary>
/// Text shown in the scene at its object's position: the numbers and words over stations and characters. Its size
/// is in world units (the height of a line of glyph cells). With <see cref="FaceCamera"/> it is drawn turned
/// towards the main camera; otherwise it lies in its transform's XY plane, reading along its right and up as seen by a
/// viewer looking along its forward.
/// </summary>
/// <remarks>
/// Labels are laid out on the screen each frame (<see cref="WorldLabelLayout"/>): the higher
/// <see cref="Priority"/> is placed first, and a label whose place is taken moves aside, or hides when it
/// <see cref="StaysInPlace"/>. None is drawn smaller than <see cref="MinimumScreenSize"/>, and each is drawn with
/// an outline of <see cref="OutlineColor"/> so it reads against any ground.
/// </remarks>
public sealed class WorldLabel : Component
{
    [Authored] private string text = "";
    [Authored] private float fontSize = 1f;
    [Authored] private Color color = Color.White;
    [Authored] private bool bold;
    [Authored] private HorizontalTextAlignment horizontalAlignment = HorizontalTextAlignment.Center;
    [Authored] private VerticalTextAlignment verticalAlignment = VerticalTextAlignment.Middle;
    [Authored] private bool faceCamera = true;
    [Authored] private SpriteSheet? spriteSheet;
    [Authored] private bool richText = true;
    [Authored] private bool visible = true;
    [Authored] private int priority;
    [Authored] private bool staysInPlace;
    [Authored] private float minimumScreenSize = 0.02f;
    [Authored] private Color outlineColor = new(0.05f, 0.04f, 0.03f, 0.85f);

    private readonly RichText parsed = new();
    private readonly TextLayout layout = new();

    // Place in the label registry while enabled, so removal needs no search.
    internal int registrySlot = -1;

    // Where the layout put the label last frame, so it keeps its side and fades in only where it is new.
    internal LabelPlacement placement;

    /// <summary>The text, with rich-text tags when <see cref="RichTextEnabled"/>; parsed again only when it changes.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Height of a line of text in world units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = Checked.Positive(value, nameof(FontSize));
    }

    /// <summary>Colour of text no colour tag covers.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool Bold
    {
        get => bold;
        set => bold = value;
    }

    /// <summary>Which end (or the middle) of each line is at the label's position.</summary>
    public HorizontalTextAlignment HorizontalAlignment
    {
        get => horizontalAlignment;
        set => horizontalAlignment = Checked.Defined(value, "a horizontal alignment");
    }

    /// <summary>Whether the label's position is at the top, middle or bottom of its lines.</summary>
    public VerticalTextAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set => verticalAlignment = Checked.Defined(value, "a vertical alignment");
    }

    /// <summary>Drawn turned towards the main camera, keeping the camera's up, whatever the transform's rotation.</summary>
    public bool FaceCamera
    {
        get => faceCamera;
        set => faceCamera = value;
    }

    /// <summary>Where inline sprite tags find their sprites; null when the text has none.</summary>
    public SpriteSheet? SpriteSheet
    {
        get => spriteSheet;
        set => spriteSheet = value;
    }

    /// <summary>False: tags are shown as written.</summary>
    public bool RichTextEnabled
    {
        get => richText;
        set => richText = value;
    }

    /// <summary>Hides the label without disabling it.</summary>
    public bool Visible
    {
        get => visible;
        set => visible = value;
    }

    /// <summary>Labels of higher priority are placed first and keep their place; the others make way for them.</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>
    /// Never moves aside: hidden while a label placed before it (or the interface) covers its place. For labels
    /// that only mean something on their object, such as names over a crowd, which would otherwise pile up
    /// beside it. A label lying on a surface (not <see cref="FaceCamera"/>) always stays in place.
    /// </summary>
    public bool StaysInPlace
    {
        get => staysInPlace;
        set => staysInPlace = value;
    }

    /// <summary>
    /// The smallest height a line is drawn at, as a share of the screen's shorter side; a label farther away
    /// keeps this size instead of shrinking.
    /// </summary>
    public float MinimumScreenSize
    {
        get => minimumScreenSize;
        set => minimumScreenSize = value >= 0f && value < 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The minimum screen size is a share of the screen, from 0 up to 1.");
    }

    /// <summary>The outline drawn around every glyph; transparent draws none.</summary>
    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    /// <summary>
    /// The text laid out in world units around the label's position (Y down from it), brought up to date first.
    /// Cheap when nothing changed.
    /// </summary>
    public TextLayout GetLayout()
    {
        parsed.Set(text, richText);
        layout.Update(parsed, new TextLayoutSettings(fontSize, color, bold, horizontalAlignment, verticalAlignment), spriteSheet);
        return layout;
    }

    protected override void OnEnabled()
    {
        placement = default;
        LabelRegistry.Add(this);
    }

    protected override void OnDisabled() => LabelRegistry.Remove(this);
}
