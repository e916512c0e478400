using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Keeps its element as tall as its text, wrapped at the element's width, so a scroll view can scroll through
/// all of it. Measures only when the text changes.
/// </summary>
public sealed class TextHeightFitter : Component
{
    [Authored] private UIText? text;
    [Authored] private float padding;

    private string? measured;

    public UIText? Text
    {
        get => text;
        set => text = value;
    }

    public float Padding
    {
        get => padding;
        set => padding = value;
    }

    protected override void OnAfterFrame()
    {
        if (text == null || ReferenceEquals(measured, text.Text))
        {
            return;
        }
        measured = text.Text;
        var rect = text.RectangleTransform;
        var own = SceneObject.GetComponent<RectangleTransform>();
        if (own == null)
        {
            return;
        }
        var layout = text.GetLayout(new Vector2(rect.Rect.Width, 0f), 1f);
        own.SizeDelta = new Vector2(own.SizeDelta.X, layout.Size.Y + 2f * padding);
    }
}
