using System.Numerics;
using Derrick.Backend;

namespace Derrick.Tests.Inputs;

public sealed class DeviceInputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// These strings select an arm in ButtonOf, where "gamepad" is matched by the discard arm. A
    /// name added here without its own arm there would run the gamepad case again.
    /// </summary>
    public static TheoryData<string> ButtonDevices => new() { "key", "mouse", "gamepad" };

    [Theory]
    [MemberData(nameof(ButtonDevices))]
    public void Buttons_report_held_and_their_edges_frame_by_frame(string device)
    {
        var button = ButtonOf(device);

        button.Set(true);
        host.RunFrame();
        Assert.Equal((true, true, false), button.Read());

        host.RunFrame();
        Assert.Equal((true, false, false), button.Read());

        button.Set(false);
        host.RunFrame();
        Assert.Equal((false, false, true), button.Read());

        host.RunFrame();
        Assert.Equal((false, false, false), button.Read());
    }

    // Each string is what the device did between two frames ('v' down, '^' up, '.' nothing), frame after
    // frame; each letter of the expected string is a frame: D went down, H held, U went up, '-' up.
    [Theory]
    [InlineData("v^ . .", "DU-")]        // a tap between two frames: pressed in the next, released in the one after
    [InlineData("v ^v .", "DUD")]        // released and pressed again between two frames while held
    [InlineData("v^v^v^ . . .", "DU--")] // a burst collapses to one tap rather than lagging the frames after it
    [InlineData("v^ v^ .", "DUD")]       // a tap in each of two frames: the second waits for the first's release
    [InlineData("v^ v .", "DUD")]        // a tap, then a press held: held once the tap is over
    public void Presses_between_two_frames_come_one_edge_a_frame_in_order(string between, string expected)
    {
        foreach (var device in new[] { "key", "mouse", "gamepad" })
        {
            var button = ButtonOf(device);
            string seen = "";
            foreach (string writes in between.Split(' '))
            {
                foreach (char write in writes)
                {
                    if (write != '.')
                    {
                        button.Set(write == 'v');
                    }
                }
                host.RunFrame();
                var (held, down, up) = button.Read();
                seen += down ? 'D' : up ? 'U' : held ? 'H' : '-';
                Assert.False(down && up, "one edge a frame");
            }
            Assert.Equal(expected, seen);
            button.Set(false);
            host.RunFrame();
            host.RunFrame();
            host.RunFrame();
        }
    }

    [Fact]
    public void Mouse_reports_position_motion_and_the_scroll_of_each_frame_only()
    {
        InputFeed.SetMousePosition(new Vector2(200, 100));
        host.RunFrame();
        Assert.Equal(new Vector2(200, 100), Input.MousePosition);
        // The first position ever written is not motion. Measured from the origin, the delta would
        // wrongly be (200, 100).
        Assert.Equal(Vector2.Zero, Input.MouseDelta);

        InputFeed.SetMousePosition(new Vector2(230, 60));
        InputFeed.AddScroll(new Vector2(0, 1));
        // Scroll amounts written in one frame add up, here 1 + 2 = 3, while a position replaces
        // the one before it.
        InputFeed.AddScroll(new Vector2(0, 2));
        host.RunFrame();
        // 230 - 200 = 30 and 60 - 100 = -40, measured from the position of the previous frame.
        Assert.Equal(new Vector2(30, -40), Input.MouseDelta);
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);

        host.RunFrame();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    [Fact]
    public void A_finger_goes_through_began_moved_stationary_ended_and_then_is_gone()
    {
        InputFeed.SetTouch(7, new Vector2(100, 100));
        host.RunFrame();
        // The first argument is an index into the current touches, the second the id the backend
        // gave the finger; 7 sits at index 0 because it is the only touch.
        AssertTouch(0, 7, TouchPhase.Began, position: new(100, 100), delta: Vector2.Zero);

        InputFeed.SetTouch(7, new Vector2(130, 140));
        host.RunFrame();
        AssertTouch(0, 7, TouchPhase.Moved, position: new(130, 140), delta: new(30, 40));

        host.RunFrame();
        AssertTouch(0, 7, TouchPhase.Stationary, position: new(130, 140), delta: Vector2.Zero);

        InputFeed.LiftTouch(7);
        host.RunFrame();
        // LiftTouch carries no position, so the ended touch keeps its last one with no motion. It
        // stays readable for this one frame, which lets callers see the end before the count drops
        // to 0.
        AssertTouch(0, 7, TouchPhase.Ended, position: new(130, 140), delta: Vector2.Zero);
        Assert.Equal(new Vector2(100, 100), Input.GetTouch(0).StartPosition);

        host.RunFrame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Touches_stay_in_the_order_their_fingers_came_down()
    {
        InputFeed.SetTouch(4, new Vector2(10, 10));
        host.RunFrame();
        InputFeed.SetTouch(2, new Vector2(50, 50));
        host.RunFrame();
        // The ids come down as 4 and then 2, so a list sorted by id would fail here.
        Assert.Equal((4, 2), (Input.GetTouch(0).FingerId, Input.GetTouch(1).FingerId));

        InputFeed.LiftTouch(4);
        host.RunFrame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);

        // Finger 4 keeps index 0 during its Ended frame; only now does finger 2 move from index 1
        // to 0. An index therefore does not identify a finger across frames, but FingerId does.
        host.RunFrame();
        Assert.Equal(1, Input.TouchCount);
        AssertTouch(0, 2, TouchPhase.Stationary, position: new(50, 50), delta: Vector2.Zero);
    }

    [Fact]
    public void A_backend_that_reports_the_whole_set_each_frame_keeps_fingers_alive_and_cancel_ends_them_as_canceled()
    {
        for (int frame = 0; frame < 3; frame++)
        {
            // Lifting all and setting the same finger again before the frame must continue the
            // touch, not end it and begin another. Y goes 5, 6, 7, so the third frame reads Moved
            // with a delta of (0, 1).
            InputFeed.LiftAllTouches();
            InputFeed.SetTouch(1, new Vector2(5, 5 + frame));
            host.RunFrame();
        }
        AssertTouch(0, 1, TouchPhase.Moved, position: new(5, 7), delta: new(0, 1));

        InputFeed.CancelAllTouches();
        host.RunFrame();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(30, 1)]
    public void A_touch_soon_after_the_last_one_lifted_counts_as_its_next_tap(int framesBetween, int expectedTapCount)
    {
        InputFeed.SetTouch(0, new Vector2(300, 300));
        host.RunFrame();
        InputFeed.LiftTouch(0);
        host.RunFrames(framesBetween);

        // Both rows land at the same offset of (10, 5) from the first touch, so only the number of
        // frames between them decides whether the tap count goes on to 2 or starts again at 1.
        InputFeed.SetTouch(0, new Vector2(310, 305));
        host.RunFrame();

        Assert.Equal(expectedTapCount, Input.GetTouch(0).TapCount);
    }

    [Theory]
    [InlineData(new Key[] { }, 0, 0)]
    [InlineData(new[] { Key.D }, 1, 0)]
    [InlineData(new[] { Key.LeftArrow }, -1, 0)]
    [InlineData(new[] { Key.W, Key.RightArrow }, 1, 1)]
    [InlineData(new[] { Key.S, Key.A }, -1, -1)]
    [InlineData(new[] { Key.A, Key.D }, 0, 0)]
    [InlineData(new[] { Key.UpArrow, Key.S, Key.LeftArrow }, -1, 0)]
    [InlineData(new[] { Key.D, Key.RightArrow }, 1, 0)]
    public void Raw_axes_read_arrows_and_wasd_and_cancel_for_opposite_keys(Key[] held, float horizontal, float vertical)
    {
        foreach (var key in held)
        {
            InputFeed.SetKey(key, true);
        }
        host.RunFrame();

        // Keys of both sets feed one axis: UpArrow with S gives 0, just as A with D does. Two keys
        // for the same direction count once, so D with RightArrow gives 1 and not 2.
        Assert.Equal((horizontal, vertical), (Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical")));
    }

    [Fact]
    public void The_smoothed_axis_ramps_towards_the_keys_and_drops_to_zero_when_reversed()
    {
        InputFeed.SetKey(Key.D, true);
        host.RunFrames(10);
        // Ten frames reach 0.5, so each frame adds 0.05. Twenty more would reach 1.5, but the
        // value stops at exactly 1.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 4);
        host.RunFrames(20);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        InputFeed.SetKey(Key.D, false);
        InputFeed.SetKey(Key.A, true);
        host.RunFrame();
        // Reversing starts again from zero, so a single step gives -0.05. Ramping down from 1
        // would give 0.95 and leave the axis pointing the old way.
        Assert.Equal(-0.05f, Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_reported_once()
    {
        using var log = new LogCapture();
        // D is held so that a lookup that fell back to the real horizontal axis would read above
        // zero and fail.
        InputFeed.SetKey(Key.D, true);
        host.RunFrame();

        Assert.Equal(0f, Input.GetAxisRaw("Horizonal"));
        Assert.Equal(0f, Input.GetAxis("Horizonal"));

        // The raw and the smoothed read ask for the same unknown name, and together they may log
        // one error, which has to quote that name.
        Assert.Contains("'Horizonal'", Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.575f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    // Each axis alone is inside the dead zone, but the stick is out of it: the zone is a circle.
    [InlineData(0.12f, 0.12f, 0.0164f, 0.0164f)]
    // Corners of the square a stick may report are brought back to length 1.
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void Gamepad_sticks_have_a_radial_dead_zone(float rawX, float rawY, float expectedX, float expectedY)
    {
        InputFeed.SetGamepadConnected(1, true);
        // The expected values fit a dead zone of radius 0.15 with the rest stretched to 0..1:
        // (0.575 - 0.15) / 0.85 = 0.5. For (0.12, 0.12) the length is about 0.1697, which becomes
        // 0.0232, or 0.0164 on each axis.
        InputFeed.SetGamepadSticks(1, new Vector2(rawX, rawY), Vector2.Zero);
        host.RunFrame();

        var stick = Input.GetGamepad(1).LeftStick;
        Assert.Equal(expectedX, stick.X, 3);
        Assert.Equal(expectedY, stick.Y, 3);
    }

    [Fact]
    public void Unplugging_a_gamepad_releases_its_buttons_and_zeroes_its_sticks()
    {
        InputFeed.SetGamepadConnected(0, true);
        InputFeed.SetGamepadButton(0, GamepadButton.ButtonSouth, true);
        InputFeed.SetGamepadSticks(0, new Vector2(1, 0), new Vector2(0, 1));
        InputFeed.SetGamepadTriggers(0, 1, 0.5f);
        host.RunFrame();

        InputFeed.SetGamepadConnected(0, false);
        host.RunFrame();

        var pad = Input.GetGamepad(0);
        Assert.False(pad.IsConnected);
        // No release was written for the button. The disconnect itself has to produce the up edge,
        // or code waiting for a release would never see one.
        Assert.True(pad.ButtonWentUp(GamepadButton.ButtonSouth));
        Assert.Equal((Vector2.Zero, Vector2.Zero, 0f, 0f), (pad.LeftStick, pad.RightStick, pad.LeftTrigger, pad.RightTrigger));
    }

    [Fact]
    public void Nothing_written_reads_as_no_input_and_nothing_outlives_the_runtime()
    {
        host.RunFrames(3);
        Assert.Equal((Vector2.Zero, 0, 0f), (Input.MousePosition, Input.TouchCount, Input.GetAxisRaw("Vertical")));
        Assert.False(Input.GetGamepad(0).IsConnected);

        InputFeed.SetKey(Key.W, true);
        InputFeed.SetMouseButton(MouseButton.Left, true);
        InputFeed.SetTouch(0, new Vector2(1, 1));
        InputFeed.SetGamepadConnected(2, true);
        Cursor.Visible = false;
        host.RunFrame();
        // The first runtime has to end before the next begins, as both use the same static input
        // state. The test class disposes this host again afterwards, so a second Dispose must do
        // no harm.
        host.Dispose();

        using var next = new HeadlessHost();
        next.RunFrame();
        Assert.False(Input.IsKeyHeld(Key.W));
        // Clearing the keys between runtimes must not look like a release, so no up edge may
        // appear either.
        Assert.False(Input.KeyWentUp(Key.W));
        Assert.False(Input.IsMouseButtonHeld(MouseButton.Left));
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetGamepad(2).IsConnected);
        Assert.True(Cursor.Visible);
    }

    private static void AssertTouch(int index, int fingerId, TouchPhase phase, Vector2 position, Vector2 delta)
    {
        var touch = Input.GetTouch(index);
        Assert.Equal((fingerId, phase, position, delta), (touch.FingerId, touch.Phase, touch.Position, touch.Delta));
    }

    private static (Action<bool> Set, Func<(bool Held, bool Down, bool Up)> Read) ButtonOf(string device) => device switch
    {
        "key" => (
            held => InputFeed.SetKey(Key.Space, held),
            () => (Input.IsKeyHeld(Key.Space), Input.KeyWentDown(Key.Space), Input.KeyWentUp(Key.Space))),
        "mouse" => (
            held => InputFeed.SetMouseButton(MouseButton.Right, held),
            () => (Input.IsMouseButtonHeld(MouseButton.Right), Input.MouseButtonWentDown(MouseButton.Right), Input.MouseButtonWentUp(MouseButton.Right))),
        _ => (
            held =>
            {
                // Each Set connects the pad again, so connecting one that is already connected
                // must leave its buttons and pending edges alone.
                InputFeed.SetGamepadConnected(3, true);
                InputFeed.SetGamepadButton(3, GamepadButton.Start, held);
            },
            () =>
            {
                var pad = Input.GetGamepad(3);
                return (pad.IsButtonHeld(GamepadButton.Start), pad.ButtonWentDown(GamepadButton.Start), pad.ButtonWentUp(GamepadButton.Start));
            }),
    };
}
