/*
 * Gives the UI tests a canvas to build on, shortcuts that pass pointer samples directly to the
 * dispatcher, and a component that records the events it receives. The shortcuts are static and
 * act on the one shared dispatcher, so a press lasts from call to call until a later sample
 * releases it.
 */
using System.Numerics;

namespace Derrick.Tests.UI;

/// <summary>The screen-sized canvas, with pointer input fed straight to the dispatcher.</summary>
internal sealed class UIScene(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight) : ScreenCanvas(width, height)
{
    public static void Pointers(params PointerSample[] samples) => PointerDispatcher.Process(samples);

    /// <summary>
    /// Each call is one complete dispatch holding just the mouse. Leaving out the pressed argument
    /// means the button is up, so a click is a pressed call followed by a plain one at the same
    /// place.
    /// </summary>
    public static void Mouse(float x, float y, bool pressed = false, float wheel = 0f) =>
        PointerDispatcher.Process([new PointerSample(PointerSample.MouseId, new Vector2(x, y), pressed, new Vector2(0f, wheel))]);

    /// <summary>
    /// Compares the straight-line distance, not each component, and a distance equal to the
    /// tolerance fails.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Writes every pointer event it gets as "kind name" into a shared list.</summary>
internal sealed class PointerLog : Component, IPointerDownReceiver, IPointerDragReceiver, IPointerUpReceiver,
    IPointerEnterReceiver, IPointerExitReceiver, IPointerClickReceiver, IPointerScrollReceiver
{
    /// <summary>
    /// The field can be assigned, so several logs can be given one list and their events then
    /// appear in the order they arrived.
    /// </summary>
    public List<string> Lines = new();

    /// <summary>
    /// Set by drags alone; other events leave the last drag's value in place.
    /// </summary>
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
