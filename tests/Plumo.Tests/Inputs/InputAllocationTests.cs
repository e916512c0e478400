/*
 * Measures that a drag allocates nothing on this thread once warmed up, with the joystick and its
 * drawer, the cursor changer and the touch components all present in one scene. The local Drag
 * function moves a finger and the mouse together, first to warm up and then under measurement.
 */
using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Inputs;
using Plumo.Tests.Utils;

namespace Plumo.Tests.Inputs;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class InputAllocationTests
{
    [Fact]
    public void Dragging_through_every_input_component_allocates_nothing_per_frame()
    {
        using var content = new InputContent();
        // The joystick and movement content is set up first because the drawer below loads its
        // strategy by the same path, Input/Joystick.
        content.Joystick("""  "doDriftCenter": true, "driftSmoothing": "SmoothStep" """);
        content.Movement("Input/Joystick");
        var canvas = ScreenCanvas.AddCanvas("canvas", 0);
        var ui = new SceneObject("joystick", canvas.Transform);
        ui.AddComponent<RectangleTransform>();
        ui.AddComponent<CanvasGroup>();
        var drawer = ui.AddComponent<UIForJoystickMovementInputStrategy>();
        drawer.inputStrategy = Assets.Load<JoystickMovementInputStrategy>("Input/Joystick");
        drawer.stick = new SceneObject("knob", ui.Transform).AddComponent<RectangleTransform>();
        new SceneObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var target = new SceneObject("pump");
        target.AddComponent<BoxCollider>();
        target.AddComponent<CursorChangerTarget>();
        Spawn.Component<CursorChanger>("cursor");
        Spawn.Component<TouchInput2D>("touch 2D");
        Spawn.Component<TouchInput3D>("touch 3D");
        Spawn.Component<TouchInputActions>("touch actions", t =>
        {
            t.inputActionAsset = content.ActionSet;
            t.actionMapName = "Touch";
            t.touchContactActionName = "Contact";
            t.touchPositionActionName = "Position";
            t.touchDeltaActionName = "Delta";
        });
        Spawn.Component<TouchHandler2D>("handler");

        void Drag(int frames, int from)
        {
            for (int i = 0; i < frames; i++)
            {
                // Each step moves the finger one unit sideways, so the position is new every time
                // and no step repeats an unchanged input.
                content.Finger(from + i, 300);
                InputFeed.SetMousePosition(new Vector2(from + i, 360));
            }
        }

        Drag(30, 100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at 130 because the warm-up ended at 129, so the drag continues without a jump.
        Drag(120, 130);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
