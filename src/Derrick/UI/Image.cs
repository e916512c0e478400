using System.Numerics;

namespace Derrick;

/// <summary>
/// Draws a sprite stretched over its rectangle, or a plain colour rectangle when it has none. A fill amount
/// below 1 shows only that fraction of the width, from the <see cref="FillOrigin"/> side (progress bars).
/// A plain colour rectangle can have rounded corners (panels, buttons, bars).
/// </summary>
public sealed class Image : Graphic
{
    [Authored] private Sprite? sprite;
    [Authored] private float fillAmount = 1f;
    [Authored] private FillOrigin fillOrigin = FillOrigin.Left;
    [Authored] private bool preserveAspect;
    [Authored] private float cornerRadius;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>The shown fraction of the width, 0..1; values outside are clamped, as fill animations overshoot.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The fill amount is a number between 0 and 1.") : Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = Checked.Defined(value, "a fill origin");
    }

    /// <summary>Fit the sprite inside the rectangle with its own proportions instead of stretching it.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>
    /// Radius of the corners of a plain colour rectangle in canvas units, at most half its shorter side when drawn;
    /// 0 keeps them square. Sprites bring their own shape and ignore it.
    /// </summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = Checked.NonNegative(value, nameof(CornerRadius));
    }

    /// <summary>
    /// Where the image shows inside <paramref name="rect"/> (a screen rectangle, usually the draw item's) and
    /// which horizontal part of the sprite shows there, as fractions of its width (0 left, 1 right).
    /// </summary>
    public void GetDrawnArea(AlignedRect rect, out AlignedRect area, out float spriteFrom, out float spriteTo)
    {
        if (preserveAspect && sprite is { Width: > 0, Height: > 0 })
        {
            float aspect = (float)sprite.Width / sprite.Height;
            var fitted = rect.Width / rect.Height > aspect
                ? new Vector2(rect.Height * aspect, rect.Height)
                : new Vector2(rect.Width, rect.Width / aspect);
            rect = new AlignedRect(rect.Center - fitted * 0.5f, fitted);
        }
        float shown = rect.Width * fillAmount;
        if (fillOrigin == FillOrigin.Left)
        {
            area = rect with { Width = shown };
            spriteFrom = 0f;
            spriteTo = fillAmount;
        }
        else
        {
            area = new AlignedRect(rect.MaxX - shown, rect.Y, shown, rect.Height);
            spriteFrom = 1f - fillAmount;
            spriteTo = 1f;
        }
    }
}
