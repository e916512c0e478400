using System.Numerics;
using Derrick;

namespace Derrick.Testing;

/// <summary>
/// A running engine with one canvas whose reference resolution is the screen, so one canvas unit is one pixel
/// and boxes are placed by their bottom-left corner in screen pixels.
/// </summary>
internal class ScreenCanvas : IDisposable
{
    public ScreenCanvas(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        Canvas = AddCanvas("canvas", 0);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public static Canvas AddCanvas(string name, int sortOrder)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element pinned to its parent's bottom-left corner at (x, y), of size (w, h).</summary>
    public RectangleTransform Rect(string name, float x, float y, float w, float h, Component? parent = null)
    {
        var rect = new SceneObject(name, (parent ?? Canvas).Transform).AddComponent<RectangleTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return rect;
    }

    public Image Box(string name, float x, float y, float w, float h, Component? parent = null) =>
        Rect(name, x, y, w, h, parent).SceneObject.AddComponent<Image>();

    public void Dispose() => Host.Dispose();
}
