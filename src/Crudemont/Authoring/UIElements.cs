using System.Numerics;
using Derrick;

namespace Crudemont.Authoring;

/// <summary>
/// Builds interface elements for the scene authoring code: a rectangle anchored to one point of its parent,
/// and panels, texts and buttons on it. Positions and sizes are in canvas units.
/// </summary>
public static class UIElements
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomLeft = Vector2.Zero;

    private static readonly Color CloseColor = new(0.84f, 0.24f, 0.20f);

    /// <summary>A screen-space canvas laid out for <paramref name="referenceResolution"/> and scaled to any window.</summary>
    public static Canvas Canvas(string name, Vector2 referenceResolution, int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle whose <paramref name="anchor"/> point sits on the same point of its parent, moved by <paramref name="offset"/>.</summary>
    public static RectangleTransform Rect(string name, Component parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = new SceneObject(name, parent.Transform).AddComponent<RectangleTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle covering its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectangleTransform Fill(string name, Component parent, float inset = 0f)
    {
        var rect = new SceneObject(name, parent.Transform).AddComponent<RectangleTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-2f * inset);
        return rect;
    }

    /// <summary>A plain panel with rounded corners (or a sprite, which brings its own shape).</summary>
    public static Image Panel(string name, Component parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color,
        float cornerRadius = 18f, Sprite? sprite = null)
    {
        var image = Rect(name, parent, anchor, offset, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A text filling <paramref name="parent"/>; it lets the pointer through to what is below.</summary>
    public static UIText Text(string name, Component parent, string text, float fontSize, Color color,
        HorizontalTextAlignment alignment = HorizontalTextAlignment.Center, SpriteSheet? sprites = null, float inset = 0f)
    {
        var label = Fill(name, parent, inset).SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = VerticalTextAlignment.Middle;
        label.SpriteSheet = sprites;
        label.AcceptsPointer = false;
        return label;
    }

    /// <summary>A coloured button with a bold caption; its colour darkens when pressed and brightens under the pointer.</summary>
    public static Button Button(string name, Component parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, string caption, float fontSize)
    {
        var face = Panel(name, parent, anchor, offset, size, color, cornerRadius: size.Y * 0.3f);
        var button = face.SceneObject.AddComponent<Button>();
        button.Colors = new ControlColors(
            Normal: Color.White,
            Highlighted: new Color(1.08f, 1.08f, 1.08f),
            Pressed: new Color(0.78f, 0.78f, 0.78f),
            Disabled: new Color(0.6f, 0.6f, 0.6f, 0.6f),
            FadeDuration: 0.08f);
        var label = Text("Caption", face, caption, fontSize, Color.White);
        label.Bold = true;
        return button;
    }

    /// <summary>The red "X" in a panel's top right corner.</summary>
    public static Button CloseButton(Component panel) =>
        Button("Close Button", panel, TopRight, new Vector2(-20f, -20f), new Vector2(72f, 72f), CloseColor, "X", 40f);
}
