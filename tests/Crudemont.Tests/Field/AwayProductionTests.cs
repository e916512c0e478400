/*
 * Starts the headless field on a settings store filled in beforehand and checks what is produced
 * for the time since its stored stamp. The two tests that play the field first call LearnKeys, a
 * short run that yields the store keys, then hand Seed to a second FieldPlayer on the same data
 * directory, which runs it before the field loads. One compares the scene and the panel with the
 * expected counts; the other rereads settings.json after every frame and then restarts. The last
 * test calls SecondsToProduce directly, without a game.
 */
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;
using Plumo.Tutorials;
using Plumo.Upgrades;

namespace Crudemont.Tests.Field;

/// <summary>
/// The real field started on a save whose last commit was some time ago: a crewed first pump with an empty
/// pallet and petrol waiting at the refinery. What the field makes meanwhile, what the panel says, and that each
/// frame's commit holds the barrels and the new time together.
/// </summary>
public sealed class AwayProductionTests : DataDirectoryTest
{
    /// <summary>
    /// Serves both as the seeded value and as the baseline the commit test compares the stored text
    /// with, so any difference in that text counts as barrels made.
    /// </summary>
    private const string PumpRecord = """{"workers":5,"barrels":0}""";
    private const string RefineryRecord = """{"oilBarrels":3,"gasBarrels":0}""";

    /// <summary>
    /// One hour and ten hours give the same barrels, because the pallet is full at 30 and the
    /// refinery has only 3 oil barrels to turn into gas; only the panel's lines differ. At -1 the
    /// stamp lies an hour in the future: nothing is made, and the null texts mean the panel must
    /// stay shut.
    /// </summary>
    [Theory]
    [InlineData(1.0, 30, 3, "You were away for 1 h", "")]
    [InlineData(10.0, 30, 3, "You were away for 10 h", "The field works 8 h at most on its own")]
    [InlineData(-1.0, 0, 0, null, null)]
    public void A_save_from_hours_ago_finds_the_pallets_filled_up_to_their_capacity_and_the_panel_saying_so(
        double hoursAgo, int pumpBarrels, int gasBarrels, string? away, string? cap)
    {
        var keys = LearnKeys();
        using var game = new FieldPlayer(data.Path, () => Seed(keys, AwayProduction.Stamp(Clock.WallClock.AddHours(-hoursAgo))), frames: 3);

        var pump = FirstPump();
        var refinery = SceneObject.FindComponent<Refinary>()!;
        // Five workers fill a pallet of 20 + 5 x 2 in well under an hour: the capacity stops them, not the time.
        Assert.Equal(pumpBarrels, pump.barrels.Count);
        // Each gas barrel uses up one of the 3 seeded oil barrels, so the two stacks must still
        // add up to 3.
        Assert.Equal((3 - gasBarrels, gasBarrels), (refinery.barrelsOfOil.Count, refinery.barrelsOfGas.Count));
        Assert.All(refinery.barrelsOfGas, barrel => Assert.Equal(TypeOfBarrel.GAS, barrel.MyType));
        // Inactive objects are searched too, so a shut panel is still found and can be asked
        // whether it is open.
        var panel = SceneObject.FindComponent<AwayPanelUI>(includeInactive: true)!;
        Assert.Equal(away != null, panel.IsOpen);
        if (away != null)
        {
            Assert.Equal(
                (away, cap, $"+{pumpBarrels} barrels on the pumps' pallets", $"+{gasBarrels} gas barrels at the refinery"),
                (panel.awayText!.Text, panel.capText!.Text, panel.barrelsText!.Text, panel.gasText!.Text));
        }
        // Nothing is paid for what was made: the money is the save's.
        var money = Assets.Load<Plumo.Bank.Currency>(FieldContent.Money)!;
        // Seed clears the store and writes no money, so the balance expected here is the
        // currency's initial value.
        Assert.Equal(money.initialValue, money.CurrentValue);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_barrels_made_and_the_new_time_land_in_one_commit_and_the_next_start_makes_nothing_again()
    {
        var keys = LearnKeys();
        string oldStamp = "";
        string pumpKey = keys.Pump;
        // With no frames played by the constructor, the loop below sees the disk from the first
        // frame on, the one in which the field loads.
        using (var game = new FieldPlayer(data.Path, () =>
               {
                   oldStamp = AwayProduction.Stamp(Clock.WallClock.AddHours(-1));
                   Seed(keys, oldStamp);
               }, frames: 0))
        {
            for (int frame = 1; frame <= 4; frame++)
            {
                game.Host.RunFrame();
                // The file is read only once pending writes are finished; otherwise it could lag
                // behind the frame just played.
                SettingsStore.WaitForWrites();
                var stored = StoredOnDisk();
                Assert.True(stored.ContainsKey(AwayProduction.LastCommitKey) && stored.ContainsKey(pumpKey), $"after frame {frame} the file holds: {string.Join(", ", stored)}");
                bool stampMoved = stored.GetValueOrDefault(AwayProduction.LastCommitKey) != oldStamp;
                bool barrelsMade = stored.GetValueOrDefault(pumpKey) != PumpRecord;
                // Both may be old or both new, so the commit may fall in any frame, but a frame
                // that stores one without the other fails.
                Assert.True(stampMoved == barrelsMade, $"after frame {frame} the file holds: {string.Join(", ", stored)}");
            }
            // Shows that production did happen, so the loop did not pass merely because nothing
            // changed.
            Assert.Equal(30, FirstPump().barrels.Count);
        }

        // Started without Seed, so it loads what the first game committed, including the moved
        // stamp.
        using var again = new FieldPlayer(data.Path, frames: 3);
        Assert.Equal(30, FirstPump().barrels.Count);
        Assert.False(SceneObject.FindComponent<AwayPanelUI>(includeInactive: true)!.IsOpen);
    }

    /// <summary>
    /// The cap is 8 x 3600 = 28800 seconds, so a full day (86400) is cut to that. A stamp later
    /// than now, an unreadable one and a missing one each give 0.
    /// </summary>
    [Theory]
    [InlineData("2027-01-04T10:00:00Z", "2027-01-04T11:00:00Z", 3600.0)]
    [InlineData("2027-01-04T10:00:00Z", "2027-01-05T10:00:00Z", 8 * 3600.0)]
    [InlineData("2027-01-04T11:00:00Z", "2027-01-04T10:00:00Z", 0.0)]
    [InlineData("yesterday", "2027-01-04T10:00:00Z", 0.0)]
    [InlineData(null, "2027-01-04T10:00:00Z", 0.0)]
    public void The_time_produced_is_the_time_since_the_stamp_never_below_nothing_nor_above_the_cap(string? stamp, string now, double seconds)
    {
        AwayProduction.TryParseStamp(now, out var nowTime);
        Assert.Equal(seconds, AwayProduction.SecondsToProduce(stamp, nowTime, 8 * 3600.0));
    }

    private static OilMachine FirstPump() =>
        SceneObject.FindComponents<OilMachine>().Single(pump => pump.SceneObject.Name == "First Pump");

    private Dictionary<string, string> StoredOnDisk()
    {
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "settings.json")));
        // ToString gives a JSON string without its quotes and a number as its digits, so stored
        // records compare directly with constants such as PumpRecord. A key stored twice would
        // make ToDictionary throw.
        return file.RootElement.GetProperty("entries").EnumerateArray()
            .ToDictionary(entry => entry.GetProperty("key").GetString()!, entry => entry.GetProperty("value").ToString());
    }

    /// <summary>The keys of the first pump, the refinery and the tags, learnt from a first run.</summary>
    private StationKeys LearnKeys()
    {
        // Disposed on return, before the caller opens its own game; only strings leave this
        // method, no scene objects.
        using var first = new FieldPlayer(data.Path);
        var pump = SceneObject.FindComponents<OilMachine>(includeInactive: true).Single(p => p.SceneObject.Name == "First Pump");
        var refinery = SceneObject.FindComponent<Refinary>(includeInactive: true)!;
        var tags = SceneObject.FindComponents<BuyableObject>(includeInactive: true).Select(tag => tag.BoughtKey).ToList();
        return new StationKeys(StationRecord.KeyOf(pump.SceneObject), StationRecord.KeyOf(refinery.SceneObject), tags);
    }

    /// <summary>A returning player's store: every tag bought, the tutorial done, the pump crewed, oil at the refinery.</summary>
    private static void Seed(StationKeys keys, string stamp)
    {
        // The run in LearnKeys used the same data directory, so whatever it saved has to go first.
        SettingsStore.DeleteAll();
        SettingsStore.SetString(keys.Pump, PumpRecord);
        SettingsStore.SetString(keys.Refinery, RefineryRecord);
        foreach (var key in keys.Tags)
        {
            SettingsStore.SetInt(key, 1);
        }
        var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;
        // One past the last step, which leaves no step to play.
        tutorial.Index = tutorial.Steps.Count;
        Assets.Load<Upgrade>(FieldContent.CityUpgrade)!.SetLevel(2);
        SettingsStore.SetString(AwayProduction.LastCommitKey, stamp);
    }

    private sealed record StationKeys(string Pump, string Refinery, List<string> Tags);
}
