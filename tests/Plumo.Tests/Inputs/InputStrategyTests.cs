/*
 * Runs movement strategies in a headless engine and compares the events they raise. A typical test
 * writes a strategy asset through InputContent, spawns a mover whose table picks it, and attaches
 * a MovementRecorder that turns each event into a line; feeding keys, triggers or touches and
 * running frames then produces the lines. Binding happens as the mover is spawned, so the assets
 * must be written before that, and a log capture meant to see binding errors must start before it
 * too. The last tests check content validation and screen proportions without a mover.
 */
using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Inputs;
using Plumo.Tests.Utils;

namespace Plumo.Tests.Inputs;

public sealed class InputStrategyTests : IDisposable
{
    /// <summary>
    /// A recorded line holds three vectors, each followed by its length: the raw movement, its
    /// direction, and the scaled value. A joystick offset of (300, 0) reads "300,0 300 1,0 1 0.3,0
    /// 0.3"; at rest all six are zero.
    /// </summary>
    private const string Zero = "0,0 0 0,0 0 0,0 0";

    private readonly InputContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The first row that lists the platform decides even when its strategy is null: the third case
    /// yields none although the joystick row after it would fit. A table whose only row has no
    /// strategy gets a different error.
    /// </summary>
    public static TheoryData<string, string?, string?> Tables => new()
    {
        // Rows "strategy@platforms": the chosen strategy (null: none) and the error logged.
        { "Input/Keys@all;Input/Joystick@all", "Input/Keys", null },
        { "Input/Keys@others;Input/Joystick@current", "Input/Joystick", null },
        { "@current;Input/Joystick@all", null, "No valid input strategy was found in Table (InputsByPlatformTable). Current platform is: " + AppInfo.Platform },
        { "Input/Keys@others", null, "No valid input strategy was found in Table (InputsByPlatformTable). Current platform is: " + AppInfo.Platform },
        { "@all", null, "mover's Inputbehavior has no valid InputStrategies!" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_first_row_listing_the_platform_is_chosen_and_bound(string rows, string? chosen, string? error)
    {
        content.Keys();
        content.Joystick();
        var table = content.Table("Input/Table", rows.Split(';').Select(Row).ToArray());
        using var log = new LogCapture();

        var mover = Spawn.Component<InputMovement>("mover", m => m.inputsByPlatform = table);
        var recorder = new MovementRecorder(mover);
        InputFeed.SetKey(Key.D, true);
        content.Finger(100, 100);

        Assert.Equal(chosen, mover.ActiveStrategy?.Path);
        Assert.Equal(error == null ? [] : [error], log.Errors);
        // A held key starts and moves the keys at once; a finger coming down only starts the joystick.
        string[] expected = chosen switch
        {
            "Input/Keys" => ["Started", "Moved"],
            "Input/Joystick" => ["Started"],
            _ => [],
        };
        Assert.Equal(expected, recorder.Lines.Select(l => l.Split(' ')[0]));
    }

    private static (string, string) Row(string row)
    {
        // An empty left part becomes a null strategy in the table; a word other than "current" or
        // "others" lists every platform.
        var parts = row.Split('@');
        string platforms = parts[1] switch
        {
            "current" => InputContent.CurrentPlatform,
            "others" => InputContent.OtherPlatforms,
            _ => string.Join(", ", Enum.GetValues<PlatformId>().Select(p => $"\"{p}\"")),
        };
        return (parts[0], platforms);
    }

    [Fact]
    public void Keys_start_move_and_end_the_movement_and_disabling_unbinds_them()
    {
        content.Keys();
        var mover = content.Movement("Input/Keys");
        var recorder = new MovementRecorder(mover);

        InputFeed.SetKey(Key.D, true);
        content.Host.RunFrame();
        // D and W together give (1, 1) with length 1.414, and the direction is brought to length
        // 1: 1 / 1.414 = 0.707.
        InputFeed.SetKey(Key.W, true);
        content.Host.RunFrame();
        InputFeed.ReleaseAllKeys();
        content.Host.RunFrame();

        Assert.Equal(
            [
                "Started " + Zero,
                "Moved 1,0 1 1,0 1 1,0 1",
                "Moved 1,1 1.414 0.707,0.707 1 0.707,0.707 1",
                "Ended " + Zero,
            ],
            recorder.Lines);

        // The recorder stays attached, so an empty list shows that the strategy itself no longer
        // reacts.
        mover.Enabled = false;
        recorder.Lines.Clear();
        InputFeed.SetKey(Key.A, true);
        content.Host.RunFrame();
        Assert.Empty(recorder.Lines);
        Assert.False(content.ActionSet.FindMap("Player")!.IsEnabled);
    }

    [Fact]
    public void A_cancel_that_still_reads_a_value_does_not_end_the_movement()
    {
        content.Keys(action: "Throttle");
        var recorder = new MovementRecorder(content.Movement("Input/Keys"));
        InputFeed.SetGamepadConnected(0, true);

        // The trigger's single value lands on X, giving (0.8, 0).
        InputFeed.SetGamepadTriggers(0, 0f, 0.8f);
        content.Host.RunFrame();
        // Eased below the press point: the button action cancels with 0.3 left.
        InputFeed.SetGamepadTriggers(0, 0f, 0.3f);
        content.Host.RunFrame();

        Assert.Equal(["Started " + Zero, "Moved 0.8,0 0.8 1,0 1 1,0 1"], recorder.Lines);
        // The waiting phase proves that the action did cancel; no Ended was recorded because the
        // trigger still read 0.3.
        Assert.Equal(ActionPhase.Waiting, content.ActionSet.FindAction("Player/Throttle")!.Phase);
    }

    [Fact]
    public void A_strategy_whose_action_is_missing_logs_it_and_stays_unbound()
    {
        content.Keys(action: "Jump");
        using var log = new LogCapture();
        var recorder = new MovementRecorder(content.Movement("Input/Keys"));

        InputFeed.SetKey(Key.D, true);
        content.Host.RunFrame();

        Assert.Equal(["Keys (KeyboardMovementInputStrategy) found no action 'Jump' in the map 'Player'; it cannot be bound."], log.Errors);
        Assert.Empty(recorder.Lines);
    }

    [Fact]
    public void A_bound_joystick_re_initialised_onto_a_missing_action_still_unbinds_what_it_bound()
    {
        var strategy = content.Joystick();
        var recorder = new MovementRecorder(content.Movement("Input/Joystick"));
        using var log = new LogCapture();

        // The second Initialize cannot find the contact action, so unsubscribing must still reach
        // the actions bound the first time. A handler left behind would record the two finger
        // frames below.
        strategy.touchContactActionName = "Missing";
        strategy.Initialize(SceneObject.FindComponent<InputMovement>()!);
        strategy.UnsubscribeToBindings();
        content.Finger(100f, 100f);
        content.Finger(130f, 140f);

        Assert.Single(log.Errors);
        Assert.Empty(recorder.Lines);
    }

    /// <summary>
    /// The scaled value is the offset over 1000, capped at length 1: 300 gives 0.3, 1000 gives 1
    /// and 5000 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(600, 800, "Moved 600,800 1000 0.6,0.8 1 0.6,0.8 1")]
    [InlineData(3000, 4000, "Moved 3000,4000 5000 0.6,0.8 1 0.6,0.8 1")]
    [InlineData(300, 0, "Moved 300,0 300 1,0 1 0.3,0 0.3")]
    public void The_joystick_reports_the_offset_from_where_the_finger_came_down_one_event_late(float dx, float dy, string moved)
    {
        var joystick = content.Joystick();
        var recorder = new MovementRecorder(content.Movement("Input/Joystick"));

        content.Finger(100, 100);
        content.Finger(100 + dx, 100 + dy);
        // Each move reports the offset stored by the move before it, so the second frame yields
        // zero and this extra one-unit step is needed to bring out (dx, dy).
        content.Finger(100 + dx, 101 + dy);
        content.Lift();

        Assert.Equal(["Started " + Zero, "Moved " + Zero, moved, "Ended " + Zero], recorder.Lines);
        // The positions outlive the lift, while the hold flag and the direction are reset.
        Assert.Equal((new Vector2(100, 100), new Vector2(100 + dx, 101 + dy)), (joystick.StartPosition, joystick.EndPosition));
        Assert.False(joystick.IsHoldingDownTap);
        Assert.Equal(Vector2.Zero, joystick.DirectionVector);
    }

    /// <summary>
    /// The limit is inclusive: (30, 40) has length exactly 50 and counts as rest. Past it the full
    /// offset counts, with nothing subtracted: 60 stays 60 and scales to 0.06.
    /// </summary>
    [Theory]
    [InlineData(30, 40, "Moved " + Zero)]
    [InlineData(36, 48, "Moved 36,48 60 0.6,0.8 1 0.036,0.048 0.06")]
    public void An_offset_up_to_the_dead_zone_is_no_movement(float dx, float dy, string moved)
    {
        content.Joystick(""" "inputDeadzone": 50 """);
        var recorder = new MovementRecorder(content.Movement("Input/Joystick"));

        content.Finger(100, 100);
        content.Finger(100 + dx, 100 + dy);
        content.Finger(100 + dx, 101 + dy);

        Assert.Equal(moved, recorder.Lines[^1]);
    }

    // Offset (40, 0) read at 0.1 s frames; drift speed 0.5 and a rate of 2.5, so t = 0.25.
    [Theory]
    [InlineData("Lerp", false, 1f, 105f)]
    [InlineData("Lerp", true, 1f, 100.05f)]
    [InlineData("SmoothStep", false, 1f, 103.125f)]
    [InlineData("None", true, 1f, 105f)]
    [InlineData("Lerp", false, 0.00125f, 100f)]
    public void The_centre_drifts_after_the_finger_by_its_smoothing(string smoothing, bool normalized, float sensibility, float centreX)
    {
        // Lerp moves the centre by 40 * 0.5 * 0.25 = 5. Normalized drifting uses 40 / 100 = 0.4
        // instead of 40, giving 0.05; SmoothStep turns 0.25 into 0.15625, giving 3.125; None moves
        // by 5 even with the normalized flag set. With the tiny sensibility the centre does not
        // move at all.
        var joystick = content.Joystick($$"""
            "doDriftCenter": true, "driftSmoothing": "{{smoothing}}", "smoothingFactor": 2.5, "useNormalizedDrifting": {{(normalized ? "true" : "false")}},
            "axisDeltaMax": 100, "inputSensibility": [{{sensibility}}, {{sensibility}}]
            """);
        content.Movement("Input/Joystick");

        content.Finger(100, 100, 0.1f);
        content.Finger(140, 100, 0.1f);
        Assert.Equal(new Vector2(100, 100), joystick.InputCenter);
        content.Finger(141, 100, 0.1f);

        Assert.Equal(centreX, joystick.InputCenter.X, 4);
        Assert.Equal(100f, joystick.InputCenter.Y, 4);
    }

    [Theory]
    [InlineData(true, 1280f)]
    [InlineData(false, 1283f)]
    public void The_drifting_centre_is_kept_on_the_screen_when_asked(bool clamp, float centreX)
    {
        var joystick = content.Joystick($$"""
            "doDriftCenter": true, "smoothingFactor": 2.5, "clampCenterToScreen": {{(clamp ? "true" : "false")}}
            """);
        content.Movement("Input/Joystick");

        // The offset of 40 drifts the centre by 5, from 1278 to 1283, three past the screen width
        // of 1280.
        content.Finger(1278, 100, 0.1f);
        content.Finger(1318, 100, 0.1f);
        content.Finger(1319, 100, 0.1f);

        Assert.Equal(centreX, joystick.InputCenter.X, 4);
    }

    [Fact]
    public void A_joystick_with_no_full_deflection_distance_is_broken_content()
    {
        // Offsets are divided by axisDeltaMax to get the scaled value, so validation has to report
        // a zero there.
        content.Write("Input/Broken", "Plumo.Inputs.JoystickMovementInputStrategy", """{ "axisDeltaMax": 0 }""");
        Assert.Contains(Assets.ValidateAll(), e => e.Field.EndsWith("axisDeltaMax", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1080, 1920, 0.5625f, 1f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(800, 800, 1f, 1f)]
    public void Screen_axis_proportions_divide_by_the_longer_side(int width, int height, float x, float y)
    {
        Screen.SetSize(width, height);
        Assert.Equal(new Vector2(x, y), JoystickMovementInputStrategy.ScreenAxisProportions);
    }
}
