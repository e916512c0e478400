/*
 * Drives the game's KPI subscriber through GameAnalytics and compares the level kept in
 * SettingsStore with the design events in the events file. Close ends the runtime before reading
 * that file, so the stored level is read first. A second GameAnalytics on the same directory acts
 * as a restart, and the file still holds the earlier run's events.
 */
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.Tests.KPI;

public sealed class CrudemontKPISubrscriberTests : IDisposable
{
    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Drops the launch and initialization events and keeps the rest in file order.
    /// </summary>
    private static List<string> GameEvents(List<(string Name, float Value)> designs) =>
        designs.Select(d => d.Name).Where(n => n is not ("GameLaunched" or "FirstTimeGameLaunched" or VeltoKPI.InitializedEventName)).ToList();

    [Theory]
    [InlineData(true, new[] { "FirstPlayerInput", "LevelReached:Level1", "LevelCompleted:Level1", "LevelReached:Level2" })]
    [InlineData(false, new[] { "LevelReached:Level1", "FirstPlayerInput", "LevelCompleted:Level1", "LevelReached:Level2" })]
    public void On_a_fresh_installation_input_and_purchase_in_either_order_reach_level_2(bool inputFirst, string[] expected)
    {
        var run = new GameAnalytics(data.Path);
        var subscriber = run.Subscriber;
        // Without a stored level at the start, the 2 found later must come from these calls.
        Assert.False(SettingsStore.HasKey(CrudemontKPISubrscriber.CurrentLevelKey));

        if (inputFirst)
        {
            subscriber.FirstInput();
            subscriber.OnLevelReached(0);
        }
        else
        {
            subscriber.OnLevelReached(0);
            subscriber.FirstInput();
        }

        Assert.Equal(2, SettingsStore.GetInt(CrudemontKPISubrscriber.CurrentLevelKey));
        Assert.Empty(run.Log.Problems);
        Assert.Equal(expected, GameEvents(run.Close()));
    }

    [Fact]
    public void After_a_restart_a_purchase_completes_the_stored_level_and_reaches_the_next()
    {
        // The block closes the first run, with level 2 stored, before the next opens the same
        // directory.
        using (var first = new GameAnalytics(data.Path))
        {
            first.Subscriber.FirstInput();
            first.Subscriber.OnLevelReached(0);
        }

        var again = new GameAnalytics(data.Path);
        again.Subscriber.OnLevelReached(0);

        Assert.Equal(3, SettingsStore.GetInt(CrudemontKPISubrscriber.CurrentLevelKey));
        // The argument is 0 again, yet Level2 is completed and 3 stored: the stored level decides.
        // The slice skips the first run's events.
        Assert.Equal(["LevelCompleted:Level2", "LevelReached:Level3"], GameEvents(again.Close())[^2..]);
    }

    // Resetting progress empties the settings store under a running subscriber, and the level bar starts at 1.
    [Fact]
    public void After_the_progress_is_reset_the_first_input_reaches_level_1_again()
    {
        var run = new GameAnalytics(data.Path);
        run.Subscriber.FirstInput();
        run.Subscriber.OnLevelReached(0);
        // A second purchase takes the level further, so going on from the old level after the
        // reset would show in the events.
        run.Subscriber.OnLevelReached(0);

        SettingsStore.DeleteAll();
        run.Subscriber.FirstInput();
        run.Subscriber.OnLevelReached(0);

        int stored = SettingsStore.GetInt(CrudemontKPISubrscriber.CurrentLevelKey);
        var events = GameEvents(run.Close());

        Assert.Equal(["FirstPlayerInput", "LevelReached:Level1", "LevelCompleted:Level1", "LevelReached:Level2"], events[^4..]);
        Assert.Equal(2, stored);
    }

    [Fact]
    public void A_tutorial_step_starting_after_150_s_of_play_carries_the_whole_minutes_played_and_none_once_the_dispatcher_stops()
    {
        var run = new GameAnalytics(data.Path);
        run.Host.RunSeconds(150f, frameTime: 0.25f);

        new Step { Name = "Move" }.StartStep();
        // With the dispatcher disabled, GatherWorker must leave no event; a second tutorial event
        // would fail Assert.Single.
        run.Manager.Enabled = false;
        new Step { Name = "GatherWorker" }.StartStep();

        var step = Assert.Single(run.Close(), d => d.Name.StartsWith(CrudemontKPISubrscriber.TutorialStepPrefix));
        // 150 s holds two whole minutes, sent as seconds: 2 × 60 = 120.
        Assert.Equal(("TutorialStep:Move", 120f), step);
    }
}
