using System.Numerics;
using Derrick;

namespace Plumo.Tests.Utils;

/// <summary>
/// A running engine with one canvas as large as the screen, so a canvas unit is a pixel and elements are
/// placed by their bottom-left corner in screen pixels.
/// </summary>
internal sealed class TestCanvas : IDisposable
{
    public TestCanvas()
    {
        Host = new HeadlessHost();
        Canvas = new SceneObject("canvas").AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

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

    public static void Mouse(float x, float y, bool pressed = false) =>
        PointerDispatcher.Process([new PointerSample(PointerSample.MouseId, new Vector2(x, y), pressed)]);

    public static void Click(float x, float y)
    {
        Mouse(x, y, pressed: true);
        Mouse(x, y);
    }

    public void Dispose() => Host.Dispose();
}
