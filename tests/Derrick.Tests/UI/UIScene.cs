using System.Numerics;

namespace Derrick.Tests.UI;

/// <summary>
/// A running engine with one canvas whose reference resolution is the screen, so one canvas unit is one pixel
/// and boxes are placed by their bottom-left corner in screen pixels.
/// </summary>
internal sealed class UIScene : IDisposable
{
    public UIScene(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        Canvas = new SceneObject("canvas").AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(width, height);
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

    public static void Pointers(params PointerSample[] samples) => PointerDispatcher.Process(samples);

    public static void Mouse(float x, float y, bool pressed = false, float wheel = 0f) =>
        PointerDispatcher.Process([new PointerSample(PointerSample.MouseId, new Vector2(x, y), pressed, new Vector2(0f, wheel))]);

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it gets as "kind name" into a shared list.</summary>
internal sealed class PointerLog : Component, IPointerDownReceiver, IPointerDragReceiver, IPointerUpReceiver,
    IPointerEnterReceiver, IPointerExitReceiver, IPointerClickReceiver, IPointerScrollReceiver
{
    public List<string> Lines = new();

    public Vector2 LastDelta;

    public void OnPointerDown(PointerEvent pointer) => Lines.Add($"down {Name}");

    public void OnDrag(PointerEvent pointer)
    {
        LastDelta = pointer.Delta;
        Lines.Add($"drag {Name}");
    }

    public void OnPointerUp(PointerEvent pointer) => Lines.Add($"up {Name}");

    public void OnPointerEnter(PointerEvent pointer) => Lines.Add($"enter {Name}");

    public void OnPointerExit(PointerEvent pointer) => Lines.Add($"exit {Name}");

    public void OnPointerClick(PointerEvent pointer) => Lines.Add($"click {Name}");

    public void OnScroll(PointerEvent pointer) => Lines.Add($"scroll {Name}");
}
