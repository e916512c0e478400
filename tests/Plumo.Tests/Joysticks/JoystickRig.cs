/*
 * Builds a complete joystick scene in a headless host and drives it with a simulated mouse. The
 * constructor writes the optional action set, starts the host, lays out canvas, disc and handle,
 * adds the joystick with its manager and optional steering, and runs one frame. Press, Drag and
 * Release then pass samples to PointerDispatcher directly, so their effect can be read without
 * another frame. At turns distances in disc radii into screen points.
 */
using System.Numerics;
using Derrick;
using Plumo.Inputs;
using Plumo.Tests.Utils;

namespace Plumo.Tests.Joysticks;

/// <summary>
/// A joystick filling a screen-sized canvas, with its disc (radius <see cref="Radius"/> canvas units) laid out
/// at <see cref="RestCentre"/>, a manager beside it, and the mouse fed straight to the dispatcher.
/// </summary>
internal sealed class JoystickRig<T> : IDisposable where T : BaseJoystick, new()
{
    public const float Radius = 100f;
    public static readonly Vector2 RestCentre = new(300f, 250f);

    private readonly ContentFolder content = new();
    private Vector2 mouse;

    public JoystickRig(Action<T>? configure = null, float canvasScale = 1f, string? actionSet = null)
    {
        // The asset has to be on disk before the host opens this content root, as Assets.Load
        // reads it back by the same path below.
        if (actionSet != null)
        {
            content.WriteAsset("Input/Actions", "Derrick.ActionSet", actionSet);
        }
        Host = new HeadlessHost(contentRoot: content.Root);
        // With no threshold even a short move counts as a drag.
        PointerDispatcher.DragThreshold = 0f;
        Canvas = new SceneObject("canvas").AddComponent<Canvas>();
        // Dividing by the scale makes it the canvas's scale factor: 0.5 doubles the reference
        // resolution, and the 100-unit radius covers 50 pixels.
        Canvas.ReferenceResolution = new Vector2(Screen.Width, Screen.Height) / canvasScale;

        var area = new SceneObject("joystick", Canvas.Transform).AddComponent<RectangleTransform>();
        // Stretched anchors with no extra size fill the canvas, so a press far from the disc still
        // lands on the joystick.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        area.SceneObject.AddComponent<Image>().Color = Color.White with { A = 0f };

        Background = new SceneObject("background", area.Transform).AddComponent<RectangleTransform>();
        Background.AnchorMin = Vector2.Zero;
        Background.AnchorMax = Vector2.Zero;
        Background.Pivot = Vector2.Zero;
        Background.AnchoredPosition = RestCentre;
        Background.SizeDelta = new Vector2(2f * Radius);
        Handle = new SceneObject("handle", Background.Transform).AddComponent<RectangleTransform>();
        Handle.SizeDelta = new Vector2(80f);

        Joystick = area.SceneObject.AddComponent<T>();
        Joystick.Background = Background;
        Joystick.Handle = Handle;
        // Runs once the background and handle are assigned but before the first frame, so the
        // joystick starts with the test's settings.
        configure?.Invoke(Joystick);
        Manager = area.SceneObject.AddComponent<JoystickInputManager>();
        if (actionSet != null)
        {
            var steering = area.SceneObject.AddComponent<JoystickActionSteering>();
            steering.Actions = Assets.Load<ActionSet>("Input/Actions");
        }
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public T Joystick { get; }

    public JoystickInputManager Manager { get; }

    public RectangleTransform Background { get; }

    public RectangleTransform Handle { get; }

    /// <summary>The disc's centre on the screen, in pixels.</summary>
    public Vector2 Centre => new(Background.Transform.Position.X, Background.Transform.Position.Y);

    public float RadiusPixels => Radius * Canvas.ScaleFactor;

    /// <summary>The screen point <paramref name="radii"/> background radii from the disc's centre now.</summary>
    public Vector2 At(Vector2 radii) => Centre + radii * RadiusPixels;

    public void Press(Vector2 screenPoint) => Mouse(screenPoint, pressed: true);

    /// <summary>
    /// Sends the same sample as Press; the dispatcher treats it as a drag because the button is
    /// already down.
    /// </summary>
    public void Drag(Vector2 screenPoint) => Mouse(screenPoint, pressed: true);

    /// <summary>
    /// Lifts at the last point sent, so letting go adds no movement.
    /// </summary>
    public void Release() => Mouse(mouse, pressed: false);

    public void Dispose()
    {
        // The host goes first because it was opened on the folder deleted next.
        Host.Dispose();
        content.Dispose();
    }

    private void Mouse(Vector2 screenPoint, bool pressed)
    {
        mouse = screenPoint;
        PointerDispatcher.Process([new PointerSample(PointerSample.MouseId, screenPoint, pressed)]);
    }
}
