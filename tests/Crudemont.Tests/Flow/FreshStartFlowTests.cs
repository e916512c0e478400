/*
 * Plays the opening of the game end to end and checks the analytics events it leaves on disk. The
 * first test goes from splash to field, through the tutorial and the first purchase, then starts
 * the game again on the same data to see that the level was kept. The second cuts the splash short
 * with a click. Both share one pattern: a game runs inside a using block, and the log and the
 * events are read once it has been disposed. The helpers act on the game held in the field, so
 * they work only inside such a block.
 */
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Field;
using Crudemont.Tests.KPI;
using Derrick;
using Derrick.Backend;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Crudemont.ProgressBar;
using Plumo.Tutorials;
using static Crudemont.Tests.Field.FieldParts;

namespace Crudemont.Tests.Flow;

/// <summary>
/// The game from a fresh installation as a phone player meets it: the splash, the field under "tap to play",
/// the tutorial walked with the on-screen joystick and the first price tag bought, with the mouse only; then
/// the events file tells the same story in order.
/// </summary>
public sealed class FreshStartFlowTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Set by each using statement in the tests; the helpers below read it, so it must hold a
    /// running game when they are called.
    /// </summary>
    private FieldPlayer game = null!;

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void From_the_splash_through_the_tutorial_to_the_first_tag_by_pointer_the_events_file_follows_in_order()
    {
        // Declared outside the block because the step names are read from the loaded tutorial but
        // needed after the game is disposed, to build the expected events.
        string[] steps;
        using (game = new FieldPlayer(data.Path, frames: 1, sceneName: null) { ByJoystick = true })
        {
            Assert.Equal(SplashScene.Name, Scenes.ActiveScene?.Name);
            game.WaitFor(() => ThePlayer.Instance != null, 30f, "the splash never gave way to the field");
            game.Host.RunFrames(2);
            Assert.Equal(FieldScene.Name, Scenes.ActiveScene?.Name);
            var prompt = SceneObject.FindComponent<TapToPlay>()!;
            Assert.True(prompt.waitingForTap);
            Assert.True(prompt.Transform.GetChild(0).SceneObject.ActiveInHierarchy, "the field opened without its prompt");
            Assert.Contains(prompt.GetComponentsInChildren<UIText>(), text => text.Text == "TAP TO PLAY");
            Assert.All(SceneObject.FindComponents<LevelIndicator>(), indicator => Assert.Equal("Level 1", indicator.textLevel!.Text));
            AssertBar(current: 1);

            var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;
            steps = tutorial.Steps.Select(step => step.Name).ToArray();
            game.TapToPlay();
            PlayTutorial(tutorial);
            BuyFirstTag();
            AssertBar(current: 2);
        }
        // Checked after the game is disposed, so a problem logged during shutdown counts too.
        Assert.Empty(log.Problems);

        var designs = GameAnalytics.Designs(data.Path).Select(d => d.Name).ToList();
        // The first step starts with the level, before any input; each next one as the one before it ends.
        string[] wanted =
        [
            "FirstTimeGameLaunched", "GameLaunched", "Initializing SplashScreen", "LoadingFirstGameScene",
            "TutorialStep:" + steps[0], "FirstPlayerInput", "LevelReached:Level1",
            .. steps.Skip(1).Select(step => "TutorialStep:" + step),
            "LevelCompleted:Level1", "LevelReached:Level2",
        ];
        // Only the publisher SDK's own start comes before the launch.
        Assert.Equal(wanted, designs.SkipWhile(name => name != wanted[0]));
        // Index 1 means exactly one event stands before the launch; a second one would slip
        // through the comparison above, which skips all that comes first.
        Assert.Equal(1, designs.IndexOf(wanted[0]));

        // The next start opens on the level the purchase reached.
        using (game = new FieldPlayer(data.Path))
        {
            Assert.All(SceneObject.FindComponents<LevelIndicator>(), indicator => Assert.Equal("Level 2", indicator.textLevel!.Text));
            AssertBar(current: 2);
        }
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_click_after_the_splash_s_first_second_goes_on_to_the_field_with_the_events_in_the_same_order()
    {
        using (game = new FieldPlayer(data.Path, frames: 1, sceneName: null))
        {
            // The click comes 0.2 s after the splash becomes skippable, and the next line makes
            // sure the splash has not ended by itself by then.
            game.Host.RunSeconds(SplashScene.SkippableAfterSeconds + 0.2f);
            Assert.Equal(SplashScene.Name, Scenes.ActiveScene?.Name);
            // Press and release are both fed before another frame runs, so the whole click reaches
            // the game in one frame.
            InputFeed.SetMouseButton(MouseButton.Left, true);
            InputFeed.SetMouseButton(MouseButton.Left, false);
            float clickedAt = Clock.Time;
            // The wait allows 0.5 s beyond the splash's closing time and the assertion after it
            // only 0.3 s, so a slightly late field fails with the measured time in its message.
            game.WaitFor(() => ThePlayer.Instance != null, SplashScene.SecondsAfterLogos + 0.5f, "the click did not cut the splash short");
            Assert.True(Clock.Time - clickedAt < SplashScene.SecondsAfterLogos + 0.3f, $"the field came {Clock.Time - clickedAt} s after the click");
            game.Host.RunFrames(2);
            // The click that ended the splash is not also the tap that starts the level.
            Assert.True(SceneObject.FindComponent<TapToPlay>()!.waitingForTap);
        }
        Assert.Empty(log.Problems);

        var designs = GameAnalytics.Designs(data.Path).Select(d => d.Name).ToList();
        string[] wanted = ["FirstTimeGameLaunched", "GameLaunched", "Initializing SplashScreen", "LoadingFirstGameScene"];
        // Only the first four events are compared, since this test stops at the prompt and makes
        // no claim about what follows.
        Assert.Equal(wanted, designs.SkipWhile(name => name != wanted[0]).Take(wanted.Length));
        Assert.Equal(1, designs.IndexOf(wanted[0]));
    }

    /// <summary>
    /// Walks the tutorial in its fixed order, checking the index as steps end: 1 after moving, 2
    /// after the workers are collected, 4 after the barrels, 5 after the truck. The city upgrade
    /// then finishes it. A step that ends early or late fails here, close to its cause.
    /// </summary>
    private void PlayTutorial(Tutorial tutorial)
    {
        // The target is 0.6 away and counts as reached within 0.3, so the player has to move at
        // least about 0.3, enough to end the first step.
        game.WalkTo(game.Position + new Vector3(0f, 0f, 0.6f), within: 0.3f);
        Assert.Equal(1, tutorial.Index);

        foreach (var worker in SceneObject.FindComponents<OilWorker>())
        {
            game.WalkTo(worker.Transform.Position, within: 0.8f);
            game.WaitFor(() => worker.hasBeenCollectByPleyer, 2f, $"the worker at {worker.Transform.Position} was not collected");
        }
        Assert.Equal(2, tutorial.Index);

        var pump = SceneObject.FindComponent<OilMachine>()!;
        // The pump has separate zones for workers and for the player: the first takes in the three
        // collected workers, the second hands out barrels.
        game.Go(Zone(pump, Tags.Worker).Transform.Position);
        game.WaitFor(() => pump.GetWorkersCount() == 3, 15f, $"{pump.GetWorkersCount()} of 3 workers went into the pump");
        game.Go(Zone(pump, Tags.Player).Transform.Position);
        game.WaitFor(() => tutorial.Index == 4, 20f, $"the player collected {game.Player.Barrels.Count} barrels");
        game.Go(TruckStation.PadPlaceOf(PetrolTruck()));
        game.WaitFor(() => tutorial.Index == 5, 5f, "the truck was not filled");

        var portal = CityPortal.Instance!;
        game.Go(portal.Transform.Position);
        game.Host.RunSeconds(0.2f);
        Assert.True(portal.cityUpgradeUI!.SceneObject.ActiveInHierarchy, "the city panel did not open on the pad");
        game.Click(portal.cityUpgradeUI.btUpgrade!);
        Assert.True(tutorial.IsDone);
    }

    /// <summary>
    /// Earns the price by carrying petrol from pump to truck, then stands on the tag until it is
    /// paid off. The loop does not run at all if the money already suffices.
    /// </summary>
    private void BuyFirstTag()
    {
        var tag = Assert.Single(Offered());
        var money = Assets.Load<Currency>(FieldContent.Money)!;
        var truck = PetrolTruck();
        for (int trip = 0; money.CurrentValue < tag.currentPrice; trip++)
        {
            // Bounds the loop, so a delivery that pays nothing fails with the sums reached instead
            // of running forever.
            Assert.True(trip < 20, $"after 20 trips the money is {money.CurrentValue} of {tag.currentPrice}");
            // Among the pumps with workers, the one holding the most barrels is chosen, which
            // shortens the wait for a full stack.
            var pump = SceneObject.FindComponents<OilMachine>().Where(p => p.GetWorkersCount() > 0).MaxBy(p => p.barrels.Count)!;
            game.Go(Zone(pump, Tags.Player).Transform.Position);
            game.WaitFor(() => !game.Player.HasCapacity(), 30f, "the pump never filled the stack");
            // The player sets off only when the truck is empty and no longer due to come back;
            // otherwise he could reach the pad with no truck to fill.
            game.WaitFor(() => !truck.HasCargo && !truck.ShouldComeback, 10f, "the petrol truck never came back");
            game.Go(TruckStation.PadPlaceOf(truck));
            // Unloading ends in one of two ways: the truck has its full cargo, or the player has
            // no barrels left. Either one closes the trip.
            game.WaitFor(() => truck.HasCargo || game.Player.Barrels.Count == 0, 10f, "the truck stopped taking barrels");
            // The coins of a full load land over a second.
            game.Host.RunSeconds(1.5f);
        }
        game.Go(tag.Transform.Position, within: 0.3f);
        game.WaitFor(() => tag.IsBought, 10f, $"{tag.Name} was not bought (price left {tag.currentPrice})");
        // The bar's step plays out.
        game.Host.RunSeconds(1.5f);
    }

    /// <summary>The level bar on screen: five numbered icons, the ones before <paramref name="current"/> done.</summary>
    private static void AssertBar(int current)
    {
        var bar = SceneObject.FindComponent<BarController>()!;
        Assert.True(bar.SceneObject.ActiveInHierarchy, "the level bar is not shown");
        Assert.Equal(["1", "2", "3", "4", "5"], bar.progressionIcons.Select(icon => icon.labels[0]!.Text));
        // For current 2 this gives Completed, Current, Normal, Normal, Normal.
        var expected = Enumerable.Range(1, 5).Select(level => level < current ? IconStatus.Completed : level == current ? IconStatus.Current : IconStatus.Normal);
        Assert.Equal(expected, bar.progressionIcons.Select(icon => icon.Status));
    }
}
