/*
 * Runs the game's analytics end to end on a headless runtime and checks which design events land
 * in the events file, once for a new player walking off from the splash and once for a price tag
 * paid off without any input. Both tests shut the runtime down before they read the file back
 * through GameAnalytics.Designs.
 */
using System.Numerics;
using Crudemont.Tests.Buyables;
using Crudemont.Tests.Field;
using Crudemont.Tests.Support;
using Plumo.Crudemont;

namespace Crudemont.Tests.KPI;

/// <summary>The game's analytics heard from the events the game really raises, down to the events file.</summary>
public sealed class GameAnalyticsWiringTests
{
    [Fact]
    public void On_the_real_field_the_first_steps_of_a_new_player_reach_the_events_file_in_order()
    {
        using var data = new TempDirectory();
        using var log = new LogCapture();
        // From the splash, as a player starts the game: the analytics are listening before the field loads.
        using (var game = new FieldPlayer(data.Path, frames: 1, sceneName: null))
        {
            game.WaitFor(() => ThePlayer.Instance != null, 30f, "the splash never gave way to the field");
            game.Host.RunFrames(2);
            game.TapToPlay();
            game.WalkTo(game.Position + new Vector3(0f, 0f, 0.6f), within: 0.3f);
        }

        var designs = GameAnalytics.Designs(data.Path);
        var names = designs.Select(d => d.Name).ToList();
        string[] wanted = ["FirstTimeGameLaunched", "GameLaunched", "LoadingFirstGameScene", "TutorialStep:Move", "FirstPlayerInput", "LevelReached:Level1", "TutorialStep:GatherWorker"];
        // Filtering by the wanted names keeps file order and repeats, so other events may lie
        // between these, but a swapped, missing or doubled one fails.
        Assert.Equal(wanted, names.Where(wanted.Contains));
        Assert.InRange(designs.Single(d => d.Name == "FirstPlayerInput").Value, 0.01f, 60f);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Paying_off_a_price_tag_before_any_input_reaches_the_first_level()
    {
        using var field = new TagField(price: 10, money: 10);
        field.Restart(() => GameAnalytics.Place());
        field.Host.RunFrames(2);

        field.StepOn();
        Assert.True(field.Host.RunUntil(() => field.Tag.IsBought, 600), "the tag was not bought");
        // Closed by hand because the file is read on the next line; the using declaration alone
        // would close it only at the end of the method.
        field.Host.Dispose();

        Assert.Equal(["LevelReached:Level1"], GameAnalytics.Designs(field.Host.DataDirectory).Select(d => d.Name).Where(n => n.StartsWith("Level")));
    }
}
