/*
 * Checks where UIForJoystickMovementInputStrategy puts a joystick's base and knob, when it shows
 * them, and what it does without a strategy. Joystick builds the canvas, base, knob and drawer,
 * runs one frame and hands the parts back; the tests then move a finger through the shared
 * InputContent and read positions and alpha.
 */
using System.Numerics;
using Derrick;
using Plumo.Inputs;

namespace Plumo.Tests.Inputs;

public sealed class JoystickDrawingTests : IDisposable
{
    private readonly InputContent content = new();

    public void Dispose() => content.Dispose();

    // A 200 x 200 base pinned by its bottom-left corner, with the knob as its child.
    private (UIForJoystickMovementInputStrategy Drawer, RectangleTransform Base, RectangleTransform Knob, CanvasGroup Group) Joystick(
        Vector2 referenceResolution, Action<UIForJoystickMovementInputStrategy>? setUp = null)
    {
        var strategy = content.Joystick();
        content.Movement("Input/Joystick");
        var canvas = ScreenCanvas.AddCanvas("canvas", 0);
        canvas.ReferenceResolution = referenceResolution;
        var ui = new SceneObject("joystick", canvas.Transform);
        var rect = ui.AddComponent<RectangleTransform>();
        // Anchor and pivot at the corner make AnchoredPosition the base's bottom-left point, so a
        // base centred on (300, 400) reads as (200, 300).
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 200);
        var group = ui.AddComponent<CanvasGroup>();
        var knob = new SceneObject("knob", ui.Transform).AddComponent<RectangleTransform>();
        // Its authored fields are read before its first frame.
        var drawer = ui.AddComponent<UIForJoystickMovementInputStrategy>();
        drawer.inputStrategy = strategy;
        drawer.stick = knob;
        // Runs after the defaults are assigned, so a test can override them, even setting the
        // strategy back to null.
        setUp?.Invoke(drawer);
        content.Host.RunFrame();
        return (drawer, rect, knob, group);
    }

    [Theory]
    [InlineData(1280, 720, UIForJoystickMovementInputStrategy.EUpdateMethod.LateUpdate, 200, 300)]
    [InlineData(640, 360, UIForJoystickMovementInputStrategy.EUpdateMethod.Manual, 50, 100)]
    [InlineData(640, 360, UIForJoystickMovementInputStrategy.EUpdateMethod.FixedUpdate, 50, 100)]
    public void The_base_sits_on_the_centre_in_canvas_units_and_the_knob_follows_the_direction(
        float refWidth, float refHeight, UIForJoystickMovementInputStrategy.EUpdateMethod update, float baseX, float baseY)
    {
        var (_, rect, knob, group) = Joystick(new Vector2(refWidth, refHeight), d => d.updateType = update);

        // At 1280 x 720 a canvas unit is one pixel: (300, 400) less half the base gives (200,
        // 300). At 640 x 360 it is two pixels: (150, 200) less 100 gives (50, 100).
        content.Finger(300, 400);
        Assert.Equal((1f, new Vector2(baseX, baseY)), (group.Alpha, rect.AnchoredPosition));

        // The pull of (600, 800) is 1000 long, so its direction is (0.6, 0.8), and the knob stops
        // 100 canvas units out at (60, 80) on either canvas.
        content.Finger(900, 1200);
        content.Finger(900, 1201);
        Assert.Equal("60,80", InputContent.Format(knob.AnchoredPosition));

        content.Lift();
        Assert.Equal(0f, group.Alpha);
        Assert.True(knob.AnchoredPosition.Length() < 1f, $"the knob rests at {knob.AnchoredPosition}");
    }

    [Fact]
    public void A_hidden_joystick_is_not_redrawn()
    {
        var (_, rect, knob, _) = Joystick(new Vector2(1280, 720), d => d.DontShowJoystick = true);
        var before = (rect.AnchoredPosition, knob.AnchoredPosition);

        content.Finger(300, 400);
        content.Finger(900, 1200);
        content.Finger(900, 1201);

        Assert.Equal(before, (rect.AnchoredPosition, knob.AnchoredPosition));
    }

    [Fact]
    public void A_drawer_without_a_strategy_logs_it_and_disables_itself()
    {
        // Capture must begin before Joystick is called, because the frame that makes the drawer
        // complain runs inside it.
        using var log = new LogCapture();
        var (drawer, _, _, _) = Joystick(new Vector2(1280, 720), d => d.inputStrategy = null);

        Assert.Equal([$"{drawer} requires a non-null InputStrategy reference"], log.Errors);
        Assert.False(drawer.Enabled);
    }
}
