/*
 * Runs the field as a new player meets it and checks what it shows, where its view lies, what its
 * frames allocate and where the player is stopped. Each test starts its own FieldPlayer on the
 * test's data directory, advances it through the host by frames or seconds, and reads the result
 * from components found in the scene. Keys, the screen size and the currency event are reached
 * through static members, so a test sets them around the frames it measures. Tests that end on the
 * log also fail on a problem that no other assertion noticed.
 */
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;
using Plumo.Crudemont.ProgressBar;

namespace Crudemont.Tests.Field;

/// <summary>The authored field on the shipped content, left to play by itself.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class FieldSceneTests : DataDirectoryTest
{
    [Fact]
    public void A_fresh_field_waits_under_tap_to_play_over_level_1_with_the_level_bar_on_its_first_icon()
    {
        using var game = new FieldPlayer(data.Path);

        var prompt = SceneObject.FindComponent<TapToPlay>()!;
        Assert.True(prompt.waitingForTap);
        Assert.All(SceneObject.FindComponents<LevelIndicator>(), indicator => Assert.Equal("Level 1", indicator.textLevel!.Text));
        var hand = SceneObject.FindComponent<TutorialPanel>()!;
        Assert.True(hand.IsEnableTutorial);
        Assert.Equal(nameof(TutorialPanel.TutorialType.Tap), hand.animator!.CurrentStateName);
        var bar = SceneObject.FindComponent<BarController>()!;
        Assert.Equal(["1", "2", "3", "4", "5"], bar.progressionIcons.Select(icon => icon.labels[0]!.Text));
        Assert.Equal([IconStatus.Current, IconStatus.Normal, IconStatus.Normal, IconStatus.Normal, IconStatus.Normal],
            bar.progressionIcons.Select(icon => icon.Status));

        // The handler is added after the field has loaded, so the list holds only what the tap
        // sets off. Exactly one entry is expected; a second announcement would fail the test as
        // surely as none.
        var announced = new List<(int, int)>();
        Action<int, int> heard = (from, to) => announced.Add((from, to));
        CurrencyManager.OnCurrencyUpdate += heard;
        try
        {
            game.TapToPlay();
        }
        finally
        {
            // The event is static and would keep the handler beyond this test, so it is removed
            // even when the tap throws.
            CurrencyManager.OnCurrencyUpdate -= heard;
        }
        // The level's start makes the currency manager announce what it holds.
        Assert.Equal([(0, 0)], announced);
        Assert.False(hand.Transform.GetChild(0).SceneObject.ActiveInHierarchy, "the hand outlived the prompt");
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_field_loads_whole_seen_from_behind_the_player_and_runs_ten_seconds_with_nothing_logged()
    {
        using var game = new FieldPlayer(data.Path);

        Assert.Equal(FieldScene.Name, Scenes.ActiveScene?.Name);
        Assert.NotNull(CityPortal.Instance);
        Assert.NotNull(GameManager.Instance);
        // A new player finds one pump open and the petrol truck beside it; the rest waits behind price tags.
        Assert.Single(SceneObject.FindComponents<OilMachine>());
        Assert.Equal(TypeOfBarrel.PETROL, Assert.Single(SceneObject.FindComponents<OilTruck>()).typeOfBarrel);
        // The tags are in the scene but inactive, and a search without includeInactive passes over
        // them, so empty here means hidden.
        Assert.Empty(SceneObject.FindComponents<BuyableObject>());
        Assert.NotNull(SceneObject.FindComponent<Plumo.Crudemont.CoinUI.CurrencyHUD>());
        Assert.NotNull(SceneObject.FindComponent<Plumo.Inputs.FloatingJoystick>());

        // The camera rides behind and above the player, looking down at about 50 degrees, some 20 to 45 units away.
        var camera = Camera.Main!;
        var forward = camera.Transform.Forward;
        // Forward has length one, so its negated Y is the sine of the downward angle: a Y of
        // -0.766 gives 50 degrees.
        float pitch = MathF.Asin(-forward.Y) * Rotation.RadToDeg;
        Assert.InRange(pitch, 40f, 60f);
        // At a pitch of 50 degrees the level part of forward is about 0.64 long, so a Z above 0.5
        // keeps the view within some 39 degrees of straight up the field.
        Assert.True(forward.Z > 0.5f, $"the camera looks along {forward}");
        Assert.InRange(Vector3.Distance(camera.Transform.Position, game.Position), 20f, 45f);
        var onScreen = camera.WorldToScreenPoint(game.Position);
        Assert.True(onScreen.X > 0f && onScreen.X < Screen.Width && onScreen.Y > 0f && onScreen.Y < Screen.Height, $"the player shows at {onScreen}");

        // A new player is met by workers waiting at the start, counted as following from their start.
        var waiting = SceneObject.FindComponents<OilWorker>();
        Assert.Equal(FieldScene.WaitingWorkerPlaces.Length, waiting.Length);
        Assert.Equal(waiting.Length, game.Player.qtdWorkersFollowing);
        Assert.All(waiting, worker => Assert.Null(worker.currentTarget));

        game.Host.RunSeconds(10f);
        // Workers are matched to places by index, so this also relies on the search returning them
        // in the order of WaitingWorkerPlaces.
        Assert.All(waiting, worker => Assert.InRange(Vector3.Distance(worker.Transform.Position, FieldScene.WaitingWorkerPlaces[Array.IndexOf(waiting, worker)]), 0f, 0.01f));
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Wide, tall and square windows; the first two share 16:9 and differ only in scale.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(720, 720)]
    public void At_the_start_the_player_the_waiting_workers_and_the_first_pump_s_pads_are_in_view_below_the_interface_at_any_window_shape(int width, int height)
    {
        using var game = new FieldPlayer(data.Path);
        Screen.SetSize(width, height);
        // The view eases to the window's new shape.
        game.Host.RunSeconds(3f);
        var camera = Camera.Main!;
        // Read after the view has settled at the new size. Screen Y grows upwards, so this lower
        // edge of the interface is the upper limit for every point below.
        float interfaceBottom = SceneObject.FindComponent<FieldFraming>()!.keepBelow!.GetScreenRect().Y;
        var pump = FirstField.FirstPump;

        foreach (var point in (Vector3[])[game.Position, pump + PumpStation.WorkerEntrancePlace, pump + PumpStation.PickupPlace, .. FieldScene.WaitingWorkerPlaces])
        {
            var onScreen = camera.WorldToScreenPoint(point);
            Assert.True(onScreen.X is > 0f && onScreen.X < width && onScreen.Y > 0f, $"{point} shows at {onScreen} in {width} x {height}");
            Assert.True(onScreen.Y < interfaceBottom, $"{point} shows at {onScreen}, under the coin counter and the level bar (from {interfaceBottom} up), in {width} x {height}");
        }
    }

    [Fact]
    public void Once_warmed_up_the_field_allocates_nothing_per_frame_standing_or_walking()
    {
        using var game = new FieldPlayer(data.Path);
        game.TapToPlay();
        // Long enough for the frame counter's averaging window to fill.
        game.Host.RunSeconds(12f);

        // This counter covers the calling thread only and does not fall when garbage is collected,
        // so the difference is everything the frames allocated here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.RunSeconds(2f);
        long standing = GC.GetAllocatedBytesForCurrentThread() - before;
        InputFeed.SetKey(Key.LeftArrow, true);
        game.Host.RunSeconds(0.5f);
        // A new baseline after half a second of walking leaves the key press and the change from
        // standing out of the figure.
        before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.RunSeconds(1f);
        long walking = GC.GetAllocatedBytesForCurrentThread() - before;
        InputFeed.ReleaseAllKeys();

        Assert.Equal((0L, 0L), (standing, walking));
    }

    [Fact]
    public void The_player_stops_at_the_edge_of_the_field()
    {
        using var game = new FieldPlayer(data.Path);
        game.TapToPlay();

        InputFeed.SetKey(Key.DownArrow, true);
        // The time to cover the distance at full speed, plus two seconds of pushing against the
        // edge: 20 units at speed 5 would give 6 seconds.
        game.Host.RunSeconds((game.Position.Z - FieldScene.NearEdge) / game.Player.controller!.Speed + 2f);
        InputFeed.ReleaseAllKeys();

        float edge = FieldScene.NearEdge;
        // The player may stop up to 1.5 units inside the edge but not beyond it.
        Assert.InRange(game.Position.Z, edge, edge + 1.5f);
        Assert.InRange(game.Position.Y, -0.05f, 0.05f);
        Assert.Empty(log.Problems);
    }
}
