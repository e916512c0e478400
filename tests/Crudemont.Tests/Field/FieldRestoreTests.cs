using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;
using Plumo.Tutorials;
using Plumo.Upgrades;

namespace Crudemont.Tests.Field;

/// <summary>
/// The real field started on a rich saved state: every tag bought, the tutorial done, the player carrying and
/// followed, every pump staffed and stocked, the trucks part-loaded and the refinery holding both kinds. A crash
/// keeps what the store holds at the end of a frame, so each frame of the restore must end with all of it.
/// </summary>
public sealed class FieldRestoreTests : DataDirectoryTest
{
    private const int Followers = 7;
    private const string PlayerRecord = """{"barrels":[1,2,1,1,2,1,1,2,1,1],"workers":7}""";
    private const string PumpRecord = """{"workers":3,"barrels":12}""";
    private const string TruckRecord = """{"barrels":4}""";
    private const string RefineryRecord = """{"oilBarrels":2,"gasBarrels":3}""";

    [Fact]
    public void Every_frame_of_the_restore_ends_with_the_whole_saved_state_in_the_store()
    {
        var saved = SavedState();

        using var game = new FieldPlayer(data.Path, saved.Seed, frames: 0);
        for (int frame = 1; frame <= 5; frame++)
        {
            game.Host.RunFrame();
            foreach (var (key, record) in saved.Records)
            {
                Assert.True(SettingsStore.GetString(key) == record, $"after frame {frame} '{key}' holds {SettingsStore.GetString(key)} instead of {record}");
            }
            Assert.Equal(Followers, game.Player.qtdWorkersFollowing);
            Assert.Equal(Followers, SceneObject.FindComponents<OilWorker>().Length);
        }

        // The restored stations hold what their records say, so the next change writes from the whole state.
        Assert.Equal(10, game.Player.Barrels.Count);
        var pumps = SceneObject.FindComponents<OilMachine>();
        Assert.Equal(saved.Pumps, pumps.Length);
        Assert.All(pumps, pump => Assert.Equal((3, 12), (pump.GetWorkersCount(), pump.barrels.Count)));
        Assert.All(SceneObject.FindComponents<OilTruck>(), truck => Assert.Equal(4, truck.CurrentCargo));
        var refinery = SceneObject.FindComponent<Refinary>()!;
        Assert.Equal(5, refinery.barrelsOfOil.Count + refinery.barrelsOfGas.Count);
        Assert.Empty(log.Problems);
    }

    /// <summary>A rich save under the keys of the field's stations and tags, learnt from a first run (hidden ones too).</summary>
    private SavedField SavedState()
    {
        var records = new Dictionary<string, string>();
        using var first = new FieldPlayer(data.Path);
        records[StationRecord.KeyOf(first.Player.SceneObject)] = PlayerRecord;
        var pumps = SceneObject.FindComponents<OilMachine>(includeInactive: true);
        foreach (var pump in pumps)
        {
            records[StationRecord.KeyOf(pump.SceneObject)] = PumpRecord;
        }
        foreach (var truck in SceneObject.FindComponents<OilTruck>(includeInactive: true))
        {
            records[StationRecord.KeyOf(truck.SceneObject)] = TruckRecord;
        }
        records[StationRecord.KeyOf(SceneObject.FindComponent<Refinary>(includeInactive: true)!.SceneObject)] = RefineryRecord;
        var tags = SceneObject.FindComponents<BuyableObject>(includeInactive: true).Select(tag => tag.BoughtKey).ToList();
        Assert.True(pumps.Length > 1 && tags.Count > 1, $"the field has {pumps.Length} pumps and {tags.Count} tags");
        return new SavedField(records, tags, pumps.Length);
    }

    private sealed record SavedField(Dictionary<string, string> Records, List<string> BoughtKeys, int Pumps)
    {
        /// <summary>Writes the save into the open store, as a returning player's data directory holds it.</summary>
        public void Seed()
        {
            foreach (var (key, record) in Records)
            {
                SettingsStore.SetString(key, record);
            }
            foreach (var key in BoughtKeys)
            {
                SettingsStore.SetInt(key, 1);
            }
            var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;
            tutorial.Index = tutorial.Steps.Count;
            Assets.Load<Upgrade>(FieldContent.CityUpgrade)!.SetLevel(2);
            // Stamped ahead of the clock: the learning run's own stamp would let a slow start count as time away,
            // and the pumps would make barrels beyond their records before the first frame.
            SettingsStore.SetString(AwayProduction.LastCommitKey, AwayProduction.Stamp(Clock.WallClock.AddMinutes(1)));
        }
    }
}
