/*
 * Plays the real game headless until a whole field has been bought, then starts it again on the
 * same data directory to see what was kept. Each test disposes its first host before opening the
 * second, because scenes, assets and the game manager are all reached through statics. Waiting is
 * done by RunUntil, whose number is a limit in frames, and a wait that fails while the player is
 * attached reports its purchases through AutoplayGame.Story.
 */
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.Autoplay;

/// <summary>
/// The way from the first field to the second on the real game, headless from a fresh data directory: the
/// built-in player opens the first field, takes the win screen's button and buys in the second; a restart then
/// starts in the second field, and the first is as it was left.
/// Quitting on the win screen brings it back once the next start's tap to play is taken.
/// </summary>
public sealed class SecondFieldTests : IDisposable
{
    private const int FramesPerMinute = AutoplayGame.FramesPerMinute;

    /// <summary>
    /// xUnit builds a new instance for each test, so neither test sees the other's progress, while
    /// both starts within a test share this directory.
    /// </summary>
    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void Autoplay_moves_on_from_the_whole_first_field_to_the_second_and_a_restart_lands_there_with_the_first_kept()
    {
        // Declared outside the using blocks to carry the first run's values over to the checks
        // after the restart.
        int level;
        int crewedInFirst;
        using (var host = StartGame())
        {
            var run = AutoplayRun.Attach(host.Runtime);
            Assert.True(host.RunUntil(() => run.Report.WholeFields.Count > 0, 60 * FramesPerMinute), AutoplayGame.Story("the first field was not whole in an hour", run.Report));
            Assert.Equal(FieldScene.Name, Scenes.ActiveScene?.Name);
            crewedInFirst = SceneObject.FindComponents<OilMachine>().Sum(pump => pump.workers.Count);
            Assert.True(host.RunUntil(() => WinScreenShown(), 60), "no win screen came up over the whole first field");

            // The scene's name alone is not enough, as the lines below dereference
            // GameManager.Instance.
            Assert.True(host.RunUntil(() => Scenes.ActiveScene?.Name == FieldScene.SecondName && GameManager.Instance != null, FramesPerMinute),
                AutoplayGame.Story("the player did not move on to the second field", run.Report));
            Assert.False(WinScreenShown());
            Assert.All(GameManager.Instance!.buyableObjects, tag => Assert.False(tag.IsBought));
            // Purchases carry the scene's name in front, so a tag of the same name bought in the
            // first field does not count.
            Assert.True(host.RunUntil(() => run.Report.Purchases.Any(p => p.What == FieldScene.SecondName + ": Tag West Pump"), 15 * FramesPerMinute),
                AutoplayGame.Story("the second field's first tag was not bought in 15 minutes", run.Report));
            // No frame runs between this read and the end of the host, so the restart has to show
            // exactly this level.
            level = LevelUpgrade.Level;
            run.Detach();
        }

        using (var host = StartGame())
        {
            Assert.True(host.RunUntil(() => Scenes.ActiveScene?.Name == FieldScene.SecondName && GameManager.Instance != null, 20 * 60),
                $"the restart opened '{Scenes.ActiveScene?.Name}'");
            Assert.True(GameManager.Instance!.buyableObjects[0].IsBought);
            Assert.Equal(level, LevelUpgrade.Level);
            Assert.Equal(1, Assets.Load<Upgrade>(FieldContent.FieldUpgrade)!.Level);

            // The first field, opened again, is whole with its crews.
            Scenes.Load(FieldScene.Name);
            // No player is attached in this run, so the bought tags and crews must come from what
            // was stored.
            Assert.True(host.RunUntil(() => Scenes.ActiveScene?.Name == FieldScene.Name && GameManager.Instance != null, 60));
            Assert.All(GameManager.Instance!.buyableObjects, tag => Assert.True(tag.IsBought, tag.Name + " is no longer bought"));
            Assert.Equal(crewedInFirst, SceneObject.FindComponents<OilMachine>().Sum(pump => pump.workers.Count));
        }
    }

    [Fact]
    public void A_game_quit_on_the_win_screen_starts_again_on_the_first_field_and_its_tap_to_play_brings_the_win_screen_back()
    {
        using (var host = StartGame())
        {
            var run = AutoplayRun.Attach(host.Runtime);
            Assert.True(host.RunUntil(() => run.Report.WholeFields.Count > 0, 60 * FramesPerMinute), AutoplayGame.Story("the first field was not whole in an hour", run.Report));
            // Detached before the win screen is awaited, or the player could take its button and
            // move on as in the test above.
            run.Detach();
            Assert.True(host.RunUntil(() => WinScreenShown(), 60), "no win screen came up over the whole first field");
        }

        using (var host = StartGame())
        {
            Assert.True(host.RunUntil(() => Scenes.ActiveScene?.Name == FieldScene.Name && SceneObject.FindComponent<TapToPlay>() is { waitingForTap: true }, 20 * 60),
                $"the restart opened '{Scenes.ActiveScene?.Name}' with no tap to play");
            Assert.Equal(0, Assets.Load<Upgrade>(FieldContent.FieldUpgrade)!.Level);
            Assert.False(WinScreenShown());

            SceneObject.FindComponent<TapToPlay>()!.HandleTap();
            Assert.True(host.RunUntil(() => WinScreenShown(), 60), "the tap to play on the whole first field brought no win screen");
        }
    }

    private HeadlessHost StartGame() => AutoplayGame.Start(data.Path);

    /// <summary>
    /// Looked up on each read, since the tests read it under two hosts in turn.
    /// </summary>
    private static Upgrade LevelUpgrade => Assets.Load<Upgrade>(FieldContent.LevelUpgrade)!;

    /// <summary>
    /// A win screen that exists with its button hidden counts as not shown, and so does a missing
    /// screen or button, because null fails the pattern.
    /// </summary>
    private static bool WinScreenShown() => SceneObject.FindComponent<WinScreen>()?.GetComponentInChildren<Button>() is { SceneObject.ActiveInHierarchy: true };
}
