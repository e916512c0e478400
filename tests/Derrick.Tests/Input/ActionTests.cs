using System.Numerics;
using Derrick.Backend;
using Derrick.Tests.DataAssets;

namespace Derrick.Tests.Inputs;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class ActionTests : IDisposable
{
    /// <summary>
    /// Holds one action for each behaviour tested: Jump has two alternative buttons and relies on
    /// the default kind, Look mixes keys with a gamepad trigger in one composite, and Aim passes
    /// changes through. In "Touch", Contact is listed before Position, which matters to the test
    /// that reads one from the other's handler.
    /// </summary>
    private const string SetJson = """
        {
          "type": "ActionSet",
          "fields": {
            "maps": [
              {
                "name": "Player",
                "actions": [
                  { "name": "Jump", "bindings": [ { "path": "Keyboard/Space" }, { "path": "Gamepad/ButtonSouth" } ] },
                  { "name": "Move", "kind": "Value", "valueType": "Vector2",
                    "bindings": [ { "path": "Keyboard/WASD" }, { "path": "Gamepad/LeftStick" } ] },
                  { "name": "Look", "kind": "Value", "valueType": "Vector2",
                    "bindings": [ { "up": "Keyboard/I", "down": "Keyboard/K", "left": "Keyboard/J", "right": "Gamepad/RightTrigger" } ] },
                  { "name": "Aim", "kind": "PassThrough", "valueType": "Vector2", "bindings": [ { "path": "Mouse/Position" } ] }
                ]
              },
              {
                "name": "Touch",
                "actions": [
                  { "name": "Contact", "bindings": [ { "path": "Touch/Primary/Contact" } ] },
                  { "name": "Position", "kind": "PassThrough", "valueType": "Vector2", "bindings": [ { "path": "Touch/Primary/Position" } ] },
                  { "name": "Delta", "kind": "Value", "valueType": "Vector2", "bindings": [ { "path": "Touch/Primary/Delta" } ] }
                ]
              }
            ]
          }
        }
        """;

    private readonly ContentFolder content = new();
    private readonly HeadlessHost host;
    private readonly ActionSet set;
    private readonly ActionRecorder recorder = new();

    public ActionTests()
    {
        host = new HeadlessHost(contentRoot: content.Root);
        content.Write("Input/Controls", SetJson);
        // Throws if loading gives null, so a broken set fails here with a clear message and not
        // later as a null reference.
        set = Assets.Load<ActionSet>("Input/Controls") ?? throw new InvalidOperationException("The action set did not load.");
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void A_button_action_starts_and_performs_on_press_and_cancels_on_release()
    {
        var jump = Action("Player/Jump");
        recorder.Listen(jump);
        set.Enable();

        InputFeed.SetKey(Key.Space, true);
        host.RunFrame();
        // Started comes before Performed within the same frame. A button's value is written to X,
        // hence "1,0".
        Assert.Equal(["Jump Started 1,0", "Jump Performed 1,0"], recorder.Take());
        Assert.Equal(ActionPhase.Performed, jump.Phase);

        // Holding the key raises nothing further; the phase stays Performed until release.
        host.RunFrames(3);
        Assert.Empty(recorder.Take());

        InputFeed.SetKey(Key.Space, false);
        host.RunFrame();
        Assert.Equal(["Jump Canceled 0,0"], recorder.Take());
        Assert.Equal(ActionPhase.Waiting, jump.Phase);
    }

    [Fact]
    public void A_value_action_reads_the_wasd_composite_and_performs_on_each_change()
    {
        var move = Action("Player/Move");
        recorder.Listen(move);
        set.Enable();

        InputFeed.SetKey(Key.W, true);
        host.RunFrame();
        InputFeed.SetKey(Key.D, true);
        host.RunFrame();
        // A frame without input changes must not add another "Move Performed 1,1".
        host.RunFrame();
        // The diagonal is the plain sum of both directions and is not scaled back to length 1.
        Assert.Equal(new Vector2(1, 1), move.ReadVector2());
        InputFeed.SetKey(Key.W, false);
        host.RunFrame();
        // Opposite keys cancel out: back to zero.
        InputFeed.SetKey(Key.A, true);
        host.RunFrame();
        InputFeed.SetKey(Key.D, false);
        host.RunFrame();
        InputFeed.SetKey(Key.A, false);
        host.RunFrame();

        // Trace: W gives 0,1, adding D gives 1,1, and releasing W leaves 1,0. Pressing A against D
        // gives 0,0, which cancels the action although two keys are down. Releasing D leaves -1,0,
        // so the action starts anew, and releasing A cancels it again.
        Assert.Equal(
            [
                "Move Started 0,1", "Move Performed 0,1", "Move Performed 1,1", "Move Performed 1,0", "Move Canceled 0,0",
                "Move Started -1,0", "Move Performed -1,0", "Move Canceled 0,0",
            ],
            recorder.Take());
    }

    [Fact]
    public void The_strongest_binding_drives_the_action()
    {
        var move = Action("Player/Move");
        set.Enable();
        InputFeed.SetGamepadConnected(0, true);
        InputFeed.SetGamepadSticks(0, new Vector2(-0.575f, 0), Vector2.Zero);
        host.RunFrame();
        // The raw -0.575 reads as -0.5, so the stick value is rescaled before it reaches the
        // action; comparing to four decimals allows for float rounding.
        Assert.Equal(-0.5f, move.ReadVector2().X, 4);

        InputFeed.SetKey(Key.W, true);
        host.RunFrame();
        // The stick is still held, but W has length 1 against 0.5 and wins outright. Adding the
        // bindings together would have given -0.5,1.
        Assert.Equal(new Vector2(0, 1), move.ReadVector2());
    }

    [Fact]
    public void A_generic_composite_takes_each_direction_from_its_own_control()
    {
        var look = Action("Player/Look");
        set.Enable();
        InputFeed.SetKey(Key.I, true);
        InputFeed.SetKey(Key.J, true);
        InputFeed.SetGamepadConnected(0, true);
        InputFeed.SetGamepadTriggers(0, 0, 0.25f);
        host.RunFrame();

        Assert.Equal(new Vector2(0.25f - 1f, 1f), look.ReadVector2());
        // ReadFloat on a 2D action gives the length of the vector, here the root of 0.5625 + 1,
        // which is 1.25.
        Assert.Equal(new Vector2(0.75f, 1f).Length(), look.ReadFloat(), 5);
    }

    [Fact]
    public void A_pass_through_action_performs_on_every_change_and_never_starts()
    {
        var aim = Action("Player/Aim");
        recorder.Listen(aim);
        set.Enable();

        InputFeed.SetMousePosition(new Vector2(10, 20));
        host.RunFrame();
        // The pointer rests for this frame, so no second "10,20" is expected.
        host.RunFrame();
        InputFeed.SetMousePosition(new Vector2(11, 20));
        host.RunFrame();
        // Returning to zero is one more change for a pass-through action, reported as Performed
        // where a value action would be canceled.
        InputFeed.SetMousePosition(Vector2.Zero);
        host.RunFrame();

        Assert.Equal(["Aim Performed 10,20", "Aim Performed 11,20", "Aim Performed 0,0"], recorder.Take());
    }

    public static TheoryData<string, string, string> ButtonPaths => new()
    {
        // path bound to a button action, how it is pressed, the value it then reads
        { "Keyboard/Digit1", "key", "1,0" },
        { "Mouse/LeftButton", "mouse", "1,0" },
        { "Gamepad/ButtonEast", "gamepad button", "1,0" },
        { "Gamepad/LeftTrigger", "trigger past half", "0.6,0" },
        { "Touch/Primary/Contact", "finger", "1,0" },
    };

    [Theory]
    [MemberData(nameof(ButtonPaths))]
    public void Each_kind_of_button_control_drives_a_button_action(string path, string press, string value)
    {
        // A separate asset with a single button action, so that the path under test is the only
        // binding that can drive it.
        content.WriteAsset("Input/One", "ActionSet", $$"""{ "maps": [ { "name": "M", "actions": [ { "name": "Press", "bindings": [ { "path": "{{path}}" } ] } ] } ] }""");
        var action = Assets.Load<ActionSet>("Input/One")!.FindAction("Press")!;
        recorder.Listen(action);
        action.Map.Enable();
        // Slot 2 here, like finger 3 in Press, shows that "Gamepad" and "Touch/Primary" in a path
        // are not tied to index 0.
        InputFeed.SetGamepadConnected(2, true);
        if (press == "trigger past half")
        {
            // A trigger at 0.45 must not count as pressed; Press then raises it to 0.6, and the
            // action reads that amount and not a rounded 1.
            InputFeed.SetGamepadTriggers(2, 0.45f, 0);
            host.RunFrame();
            Assert.Empty(recorder.Take());
        }

        Press(press);
        host.RunFrame();

        Assert.Equal([$"Press Started {value}", $"Press Performed {value}"], recorder.Take());
    }

    [Fact]
    public void Touch_actions_give_the_contact_handler_this_frames_position_and_every_moving_frame_to_the_delta()
    {
        var contact = Action("Touch/Contact");
        var position = Action("Touch/Position");
        var delta = Action("Touch/Delta");
        var seen = new List<string>();
        // Reads another action from inside a handler, which works only if Position is already up
        // to date for this frame when Contact notifies.
        contact.Started += _ => seen.Add("start at " + ActionRecorder.Format(position.ReadVector2()));
        contact.Canceled += _ => seen.Add("end at " + ActionRecorder.Format(position.ReadVector2()));
        delta.Performed += context => seen.Add("moved " + ActionRecorder.Format(context.ReadVector2()));
        set.FindMap("Touch")!.Enable();

        InputFeed.SetTouch(0, new Vector2(100, 100));
        host.RunFrame();
        // The same step twice is still two moves.
        InputFeed.SetTouch(0, new Vector2(110, 100));
        host.RunFrame();
        InputFeed.SetTouch(0, new Vector2(120, 100));
        host.RunFrame();
        // The finger rests, so the delta is zero and no "moved" entry appears.
        host.RunFrame();
        InputFeed.SetTouch(0, new Vector2(130, 140));
        host.RunFrame();
        // Position still reads the last point, 130,140, when the cancel arrives, so a handler can
        // tell where the finger left.
        InputFeed.LiftTouch(0);
        host.RunFrame();

        // Each delta is the step from the previous frame: 110 - 100 = 10, 120 - 110 = 10, then
        // 10,40. The first contact has no earlier point and reports no move.
        Assert.Equal(["start at 100,100", "moved 10,0", "moved 10,0", "moved 10,40", "end at 130,140"], seen);
    }

    [Fact]
    public void Disabling_cancels_what_is_in_progress_and_silences_the_actions_until_enabled_again()
    {
        var jump = Action("Player/Jump");
        var move = Action("Player/Move");
        var contact = Action("Touch/Contact");
        recorder.Listen(jump).Listen(move).Listen(contact);
        set.Enable();
        InputFeed.SetKey(Key.Space, true);
        InputFeed.SetKey(Key.D, true);
        host.RunFrame();
        // Discards the notifications of the initial presses, so that the next assertion shows only
        // what Disable causes.
        recorder.Take();

        set.Disable();
        // The cancels arrive during Disable itself, without a frame. Contact was not in progress
        // and therefore gets none.
        Assert.Equal(["Jump Canceled 0,0", "Move Canceled 0,0"], recorder.Take());
        Assert.Equal((ActionPhase.Disabled, Vector2.Zero), (move.Phase, move.ReadVector2()));

        // D is released while the set is disabled, which is why only Jump starts when the map is
        // enabled again.
        InputFeed.SetKey(Key.D, false);
        InputFeed.SetTouch(0, new Vector2(5, 5));
        host.RunFrames(2);
        Assert.Empty(recorder.Take());

        // Re-enabled while Space is still held: the press counts again.
        set.FindMap("Player")!.Enable();
        host.RunFrame();
        Assert.Equal(["Jump Started 1,0", "Jump Performed 1,0"], recorder.Take());
        // Enabling one map leaves the others alone, so the finger that is still down has no
        // effect.
        Assert.False(contact.IsEnabled);
    }

    [Fact]
    public void A_started_handler_that_disables_the_set_gets_no_performed_but_a_cancel()
    {
        var jump = Action("Player/Jump");
        var move = Action("Player/Move");
        recorder.Listen(jump).Listen(move);
        // Added after the recorder's handler, so the Started line is written before the set is
        // disabled. Disable then cancels Jump from within its own notification.
        jump.Started += _ => set.Disable();
        set.Enable();

        InputFeed.SetKey(Key.Space, true);
        InputFeed.SetKey(Key.W, true);
        host.RunFrame();

        // Jump must not go on to Performed after its handler returns, and Move, pressed in the
        // same frame, must stay silent because it is disabled too.
        Assert.Equal(["Jump Started 1,0", "Jump Canceled 0,0"], recorder.Take());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_actions_still_run()
    {
        using var log = new LogCapture();
        Action("Player/Jump").Started += _ => throw new InvalidOperationException("boom");
        recorder.Listen(Action("Player/Move"));
        set.Enable();

        InputFeed.SetKey(Key.Space, true);
        InputFeed.SetKey(Key.S, true);
        host.RunFrame();

        // The error names the action by map and name, so the handler at fault can be found.
        Assert.Contains("Player/Jump", Assert.Single(log.Errors));
        Assert.Equal(["Move Started 0,-1", "Move Performed 0,-1"], recorder.Take());
    }

    /// <summary>
    /// A bare name is searched across the maps, but a name with a map is looked up only there:
    /// "Touch/Move" gives null although Player has a Move. Empty, null and incomplete names also
    /// give null and do not throw.
    /// </summary>
    [Theory]
    [InlineData("Player/Move", "Player/Move")]
    [InlineData("Move", "Player/Move")]
    [InlineData("Contact", "Touch/Contact")]
    [InlineData("Touch/Move", null)]
    [InlineData("Nowhere/Move", null)]
    [InlineData("Player/", null)]
    [InlineData("Fly", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Actions_are_found_by_name_or_map_and_name_and_absent_ones_are_null(string? lookup, string? found)
    {
        Assert.Equal(found, set.FindAction(lookup)?.FullName);
    }

    [Fact]
    public void Maps_and_actions_absent_by_name_are_null()
    {
        Assert.Null(set.FindMap("Vehicle"));
        Assert.Null(set.FindMap(null));
        // Contact exists in the set but in another map, and a map searches only its own actions.
        Assert.Null(set.FindMap("Player")!.FindAction("Contact"));
        Assert.Same(set, set.FindMap("Touch")!.Set);
    }

    [Fact]
    public void Evaluating_actions_allocates_nothing_once_warmed_up()
    {
        var move = Action("Player/Move");
        var contact = Action("Touch/Contact");
        // An empty handler is used because the recorder would build strings and spoil the
        // measurement.
        move.Performed += Ignore;
        contact.Started += Ignore;
        contact.Canceled += Ignore;
        set.Enable();
        // The first pass meets every control and pointer once; the second is the steady state.
        PlayInput();

        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayInput();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);

        // Plays 60 frames in which actions keep starting and stopping: D is up on every third
        // frame, and the finger lifts on every fourth and moves in between. Both passes feed the
        // same values, so the second meets nothing new.
        void PlayInput()
        {
            for (int frame = 0; frame < 60; frame++)
            {
                InputFeed.SetKey(Key.D, frame % 3 != 0);
                InputFeed.SetMousePosition(new Vector2(frame, frame));
                if (frame % 4 == 0)
                {
                    InputFeed.LiftTouch(0);
                }
                else
                {
                    InputFeed.SetTouch(0, new Vector2(frame, 10));
                }
                host.RunFrame();
            }
        }
    }

    private static void Ignore(ActionContext context)
    {
    }

    /// <summary>
    /// Turns a mistyped path into an error that names it, since FindAction itself returns null.
    /// </summary>
    private GameAction Action(string path) => set.FindAction(path) ?? throw new InvalidOperationException($"No action {path}.");

    private static void Press(string how)
    {
        switch (how)
        {
            case "key": InputFeed.SetKey(Key.Digit1, true); break;
            case "mouse": InputFeed.SetMouseButton(MouseButton.Left, true); break;
            case "gamepad button": InputFeed.SetGamepadButton(2, GamepadButton.ButtonEast, true); break;
            case "trigger past half": InputFeed.SetGamepadTriggers(2, 0.6f, 0); break;
            // Reached by "finger". Finger 3 is the only one down, so it acts as the primary touch.
            default: InputFeed.SetTouch(3, new Vector2(40, 40)); break;
        }
    }
}
