/*
 * Checks three touch providers, TouchInput2D, TouchInput3D and TouchInputActions, and the
 * TouchHandler2D gestures. A test spawns the component, subscribes recording handlers to its
 * static events, then plays presses, moves and releases frame by frame. The handlers append short
 * lines to the shared events list, so one comparison covers which events came, in what order and
 * with what values. Input goes in through Press and Release for the 2D and 3D providers, and
 * through content.Finger and content.Lift for the action-based ones.
 */
using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Inputs;
using Plumo.Tests.Utils;

namespace Plumo.Tests.Inputs;

public sealed class TouchInputTests : IDisposable
{
    private readonly InputContent content = new();
    private readonly List<string> events = new();

    /// <summary>
    /// The events are static and outlive this instance, so a handler left behind would go on
    /// recording during later tests. Removing a handler that was not added does nothing, which lets
    /// one list serve all the tests.
    /// </summary>
    public void Dispose()
    {
        TouchInput2D.OnInputStart -= Started2D;
        TouchInput2D.OnInputMoved -= Moved2D;
        TouchInput2D.OnInputEnd -= Ended2D;
        TouchInputActions.OnInputStarted -= ActionsStarted;
        TouchInputActions.OnInputMoved -= ActionsMoved;
        TouchInputActions.OnInputEnded -= ActionsEnded;
        TouchInputActions.OnTapped -= ActionsTapped;
        TouchHandler2D.OnMove -= HandlerMoved;
        TouchHandler2D.OnSwipe -= HandlerSwiped;
        TouchHandler2D.OnTapped -= HandlerTapped;
        content.Dispose();
    }

    /// <summary>
    /// Reads the provider's static position while the event is being raised, so a position stored
    /// only after the event would show up as a wrong line.
    /// </summary>
    private void Started2D() => events.Add("start " + InputContent.Format(TouchInput2D.StartPositionRaw));

    private void Moved2D() => events.Add("move " + InputContent.Format(TouchInput2D.RuntimePositionRaw));

    private void Ended2D() => events.Add("end " + InputContent.Format(TouchInput2D.EndPositionRaw));

    private void ActionsStarted() => events.Add("start " + InputContent.Format(TouchInputActions.StartPositionRaw));

    /// <summary>
    /// Records the argument of the event, not a static position; the drag test relies on it being
    /// measured from the start point.
    /// </summary>
    private void ActionsMoved(Vector2 delta) => events.Add("move " + InputContent.Format(delta));

    private void ActionsEnded() => events.Add("end " + InputContent.Format(TouchInputActions.EndPositionRaw));

    private void ActionsTapped() => events.Add("tap");

    private void HandlerMoved(Vector2 movement) => events.Add("move " + InputContent.Format(movement));

    private void HandlerSwiped() => events.Add("swipe");

    private void HandlerTapped() => events.Add("tap");

    /// <summary>
    /// Only changes the fed input state; a provider sees it in the next frame. Calling it again
    /// without a Release moves the held finger or mouse and does not start a second press.
    /// </summary>
    private static void Press(bool finger, Vector2 point)
    {
        if (finger)
        {
            InputFeed.SetTouch(0, point);
        }
        else
        {
            InputFeed.SetMousePosition(point);
            InputFeed.SetMouseButton(MouseButton.Left, true);
        }
    }

    private static void Release(bool finger)
    {
        if (finger)
        {
            InputFeed.LiftTouch(0);
        }
        else
        {
            InputFeed.SetMouseButton(MouseButton.Left, false);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_2D_provider_follows_a_finger_or_the_mouse_from_press_to_release(bool finger)
    {
        Spawn.Component<TouchInput2D>("touch");
        TouchInput2D.OnInputStart += Started2D;
        TouchInput2D.OnInputMoved += Moved2D;
        TouchInput2D.OnInputEnd += Ended2D;

        Press(finger, new Vector2(320, 180));
        content.Host.RunFrame(0.25f);
        // Still held from the first frame, so this is a move.
        Press(finger, new Vector2(640, 360));
        content.Host.RunFrame(0.25f);
        Release(finger);
        content.Host.RunFrame(0.25f);

        Assert.Equal(["start 320,180", "move 640,360", "end 640,360"], events);
        // Normalized positions are fractions of the screen: (320, 180) on 1280 x 720 is (0.25,
        // 0.25).
        Assert.Equal((new Vector2(0.25f, 0.25f), new Vector2(0.5f, 0.5f)), (TouchInput2D.StartPositionNormalized, TouchInput2D.EndPositionNormalized));
        // Time counts from the frame that reports the start: the move frame and the release frame
        // add 0.25 s each, and the press frame adds nothing.
        Assert.Equal(0.5f, TouchInput2D.InputDuration);

        // Pressed again: a new start, not a move of the last one.
        Press(finger, new Vector2(10, 10));
        content.Host.RunFrame();
        Assert.Equal("start 10,10", events[^1]);
    }

    [Fact]
    public void A_second_provider_removes_itself_and_a_press_is_reported_once()
    {
        // Spawn order decides who stays: the first provider remains Instance, and the second one's
        // whole scene object is gone after the frame.
        var first = Spawn.Component<TouchInput2D>("first");
        var second = Spawn.Component<TouchInput2D>("second");
        TouchInput2D.OnInputStart += Started2D;

        Press(finger: true, new Vector2(5, 5));
        content.Host.RunFrame();

        Assert.Same(first, TouchInput2D.Instance);
        Assert.False(SceneObject.Exists(second.SceneObject));
        Assert.Equal(["start 5,5"], events);
    }

    // A camera 10 up looking straight down at a box whose top is at y = 1, on layer 3.
    [Theory]
    [InlineData(true, 3, 1f)]
    [InlineData(true, 4, 0f)]
    [InlineData(false, 3, 0f)]
    public void The_3D_provider_reports_where_the_ray_hits_or_zero_when_it_misses(bool withGround, int maskLayer, float hitY)
    {
        var camera = new SceneObject("camera");
        camera.Transform.Position = new Vector3(0, 10, 0);
        // Pitched 90 degrees, the camera sends the ray through the screen's middle straight down
        // from (0, 10, 0), so x and z of a hit are 0.
        camera.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        camera.AddComponent<Camera>();
        if (withGround)
        {
            var ground = new SceneObject("ground") { Layer = 3 };
            // One unit high and centred at 0.5, the box has its top at y = 1, the height expected
            // when the mask includes layer 3. With mask layer 4, or without a box, the result is
            // the zero vector.
            ground.Transform.Position = new Vector3(0, 0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        }
        Spawn.Component<TouchInput3D>("touch", t => t.layerMask3D = LayerMask.FromLayers(maskLayer));
        content.Host.RunFrame();

        Press(finger: true, new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        content.Host.RunFrame();

        var start = TouchInput3D.StartPosition3D;
        // Rounding to three decimals absorbs the float error left by the camera's rotation.
        Assert.Equal(new Vector3(0, hitY, 0), new Vector3(MathF.Round(start.X, 3), MathF.Round(start.Y, 3), MathF.Round(start.Z, 3)));
    }

    /// <summary>
    /// Names the map and actions to look up in the test action set. The fields are filled in the
    /// spawn callback, and a test can pass a delta action name that the map lacks to make the
    /// lookup fail.
    /// </summary>
    private TouchInputActions Actions(string deltaAction = "Delta") => Spawn.Component<TouchInputActions>("touch", t =>
    {
        t.inputActionAsset = content.ActionSet;
        t.actionMapName = "Touch";
        t.touchContactActionName = "Contact";
        t.touchPositionActionName = "Position";
        t.touchDeltaActionName = deltaAction;
    });

    [Fact]
    public void The_action_provider_with_an_action_missing_logs_it_and_reads_no_touches()
    {
        // Opened before the provider is spawned so that an error logged during its set-up is
        // caught too.
        using var log = new LogCapture();
        Actions(deltaAction: "Swipe");
        TouchInputActions.OnInputStarted += ActionsStarted;

        content.Finger(100, 100);

        Assert.Equal(["[TouchInputActions] touch (TouchInputActions) found no action 'Swipe' in the map 'Touch'; touches are not read."], log.Errors);
        Assert.Empty(events);
    }

    [Fact]
    public void The_action_provider_reports_the_drag_from_the_start_point()
    {
        Actions();
        TouchInputActions.OnInputStarted += ActionsStarted;
        TouchInputActions.OnInputMoved += ActionsMoved;
        TouchInputActions.OnInputEnded += ActionsEnded;

        content.Finger(100, 100);
        content.Finger(115, 120);
        content.Finger(130, 140);
        // The delta is the distance from the start, (130, 140) less (100, 100), and not the last
        // step of (15, 20). Its length is 50, so the normalized value is (0.6, 0.8).
        Assert.Equal((new Vector2(30, 40), Vector2.Normalize(new Vector2(30, 40))), (TouchInputActions.DeltaInput, TouchInputActions.DeltaInputNormalized));
        content.Lift(0.5f);

        Assert.Equal(["start 100,100", "move 15,20", "move 30,40", "end 130,140"], events);
        // The release clears the running delta, though the end position stays readable for the
        // event.
        Assert.Equal(Vector2.Zero, TouchInputActions.DeltaInput);
    }

    /// <summary>
    /// The limit itself is excluded here: 0.19 s taps and 0.2 s does not. TouchHandler2D differs,
    /// as it still taps at exactly its limit.
    /// </summary>
    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(0.2f, false)]
    public void The_action_provider_taps_on_a_release_sooner_than_the_tap_time(float held, bool taps)
    {
        Actions();
        TouchInputActions.OnTapped += ActionsTapped;

        // The 0.25 s frame that begins the touch is longer than the tap time, yet a tap is still
        // possible because holding time starts after it.
        content.Finger(100, 100, 0.25f);
        content.Lift(held);

        Assert.Equal(taps ? ["tap"] : [], events);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.21f, false)]
    public void The_handler_taps_on_a_release_up_to_the_tap_time(float held, bool taps)
    {
        // The handler is spawned next to an action provider, which supplies the touches it turns
        // into gestures.
        Actions();
        Spawn.Component<TouchHandler2D>("handler", h => h.tapMaxDuration = 0.2f);
        TouchHandler2D.OnTapped += HandlerTapped;
        content.Host.RunFrame(0.25f);

        content.Finger(100, 100, 0.25f);
        content.Lift(held);

        Assert.Equal(taps ? ["tap"] : [], events);
    }

    [Fact]
    public void The_handler_swipes_but_holds_moves_back_for_most_of_the_tap_time()
    {
        Actions();
        Spawn.Component<TouchHandler2D>("handler", h =>
        {
            h.hasTapMaxDuration = true;
            h.tapMaxDuration = 0.5f;
        });
        TouchHandler2D.OnMove += HandlerMoved;
        TouchHandler2D.OnSwipe += HandlerSwiped;
        content.Host.RunFrame(0.25f);

        content.Finger(100, 100, 0.25f);
        // Five steps of 10 pixels and 0.1 s reach exactly the 0.5 s tap time. The final move
        // reports (10, 0), the last step alone, where the provider's own delta would be (50, 0)
        // from the start.
        for (int step = 1; step <= 5; step++)
        {
            content.Finger(100 + 10 * step, 100, 0.1f);
        }

        // Moves at 0.1 to 0.4 s only swipe; the one at 0.5 s also moves by its step.
        Assert.Equal(["swipe", "swipe", "swipe", "swipe", "swipe", "move 10,0"], events);
    }
}
