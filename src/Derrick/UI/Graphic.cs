namespace Derrick;

/// <summary>
/// Something a canvas draws in its rectangle: an image or a text. Its drawn colour is <see cref="Color"/>
/// times a tint that controls cross-fade (button transitions), with the alpha of the canvas groups above it.
/// Only graphics are hit by the pointer, and only those that <see cref="AcceptsPointer"/>.
/// </summary>
public abstract class Graphic : Component, IFadable
{
    [Authored] private Color color = Color.White;
    [Authored] private bool acceptsPointer = true;
    [Authored] private bool keepsWorldLabelsOut = true;

    private RectangleTransform? rectangle;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private double fadeStart;
    private float fadeDuration;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Fade tweens drive the colour's alpha.</summary>
    float IFadable.Alpha
    {
        get => color.A;
        set => color = color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>Whether the pointer can hit this graphic; off, the pointer goes to what lies below.</summary>
    public bool AcceptsPointer
    {
        get => acceptsPointer;
        set => acceptsPointer = value;
    }

    /// <summary>
    /// World labels are laid out around what this graphic shows, never under it (a text counts by its letters).
    /// Off for a see-through shade over the whole field, under which the labels still read.
    /// </summary>
    public bool KeepsWorldLabelsOut
    {
        get => keepsWorldLabelsOut;
        set => keepsWorldLabelsOut = value;
    }

    public RectangleTransform RectangleTransform => rectangle ??= RequireRectangle(SceneObject);

    /// <summary>The nearest canvas above (or on) this graphic; null when it is on none and so never drawn.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The cross-fade tint now, in unscaled time so transitions run while the game is paused.</summary>
    public Color Tint
    {
        get
        {
            if (fadeDuration <= 0f)
            {
                return fadeTo;
            }
            float t = (float)((Clock.UnscaledTimeAsDouble - fadeStart) / fadeDuration);
            return t >= 1f ? fadeTo : Color.Lerp(fadeFrom, fadeTo, t);
        }
    }

    /// <summary>The colour as drawn: colour times tint, alpha times the canvas groups' alpha.</summary>
    public Color EffectiveColor => DrawnColor(CanvasGroup.AlphaAt(Transform));

    /// <summary>Fades the tint from where it is now to <paramref name="target"/>; at once when the duration is 0.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        Checked.NonNegative(duration, nameof(duration));
        fadeFrom = Tint;
        fadeTo = target;
        fadeStart = Clock.UnscaledTimeAsDouble;
        fadeDuration = duration;
    }

    protected override void OnCreated() => rectangle ??= RequireRectangle(SceneObject);

    /// <summary>Colour times tint, its alpha times <paramref name="groupAlpha"/> (what the canvas groups above say).</summary>
    internal Color DrawnColor(float groupAlpha)
    {
        var tint = Tint;
        var drawn = color * tint;
        return drawn with { A = drawn.A * groupAlpha };
    }

    /// <summary>The object's rectangle transform, added when missing: every UI element has one.</summary>
    internal static RectangleTransform RequireRectangle(SceneObject sceneObject) =>
        sceneObject.GetComponent<RectangleTransform>() ?? sceneObject.AddComponent<RectangleTransform>();
}
