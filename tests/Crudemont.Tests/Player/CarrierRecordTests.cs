/*
 * Follows the player's record through a full round trip: text in the settings store, a scene load,
 * then the barrels and workers that come out of it. Each test gets its own field, since xUnit
 * builds a new instance of the class per test. Tests that start from a given text hand a write to
 * Restart, which runs it once the old runtime has ended and before the new scene loads, so the new
 * player finds it. Later changes to the stack are then checked against what the store holds.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Player;

/// <summary>The player's record: written at every change, read back when play starts again.</summary>
public sealed class CarrierRecordTests : IDisposable
{
    private readonly CarrierField world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Derived from the live player's scene object, so it needs a loaded scene. Tests that restart
    /// copy it to a local first, because the write they pass to Restart runs while the new runtime
    /// has no scene yet.
    /// </summary>
    private string Key => StationRecord.KeyOf(world.Player.SceneObject);

    [Fact]
    public void Every_change_writes_the_compact_record_and_a_restart_rebuilds_the_stack_in_order()
    {
        // The field has already run its first frame here, so starting play with no record must not
        // create one.
        Assert.False(SettingsStore.HasKey(Key));
        world.Player.qtdWorkersFollowing = 4;
        foreach (var kind in new[] { TypeOfBarrel.PETROL, TypeOfBarrel.PETROL, TypeOfBarrel.GAS })
        {
            world.Player.AddBarrel(world.NewBarrel(kind, Vector3.Zero), withSmoothTransition: false);
        }
        // Barrels are stored as their enum numbers, bottom of the stack first: PETROL is 1 and GAS
        // is 2.
        Assert.Equal("""{"barrels":[1,1,2],"workers":4}""", SettingsStore.GetString(Key));

        // Removes the lower of the two petrol barrels, so [1,1,2] becomes [1,2] in the store
        // without any explicit save.
        world.Player.TransferBarrelToAnother(TypeOfBarrel.PETROL);
        Assert.Equal("""{"barrels":[1,2],"workers":4}""", SettingsStore.GetString(Key));

        world.Restart();
        Assert.Equal([TypeOfBarrel.PETROL, TypeOfBarrel.GAS], world.Player.Barrels.Select(b => b.MyType));
        Assert.Equal(4, SceneObject.FindComponents<OilWorker>().Length);
        Assert.Empty(world.Log.Problems);
    }

    [Theory]
    [InlineData("""{"barrels":[1,2],"workers":2}""", new[] { TypeOfBarrel.PETROL, TypeOfBarrel.GAS }, 2)]
    [InlineData("""{"barrels":[],"workers":0}""", new TypeOfBarrel[0], 0)]
    public void A_saved_record_brings_back_its_barrels_and_sends_its_workers_from_the_portal_to_the_player(
        string record, TypeOfBarrel[] kinds, int workers)
    {
        string key = Key;
        world.Restart(() => SettingsStore.SetString(key, record));

        var player = world.Player;
        Assert.Equal(kinds, player.Barrels.Select(b => b.MyType));
        Assert.All(player.Barrels, b => Assert.True(b.SceneObject.ActiveInHierarchy));
        var copies = SceneObject.FindComponents<OilWorker>();
        Assert.Equal(workers, copies.Length);
        Assert.All(copies, w =>
        {
            Assert.Same(player.Transform, w.currentTarget);
            // Only one frame has run since the scene loaded, so a worker that started at the
            // portal cannot have walked far; the half unit leaves room for that first step.
            Assert.True(Vector3.Distance(CarrierField.PortalPosition, w.Transform.Position) < 0.5f, $"a worker starts at {w.Transform.Position}");
        });
        // The stack label no longer turns with the character.
        Assert.Null(player.stackUI!.Parent);
        Assert.Empty(world.Log.Problems);
    }

    /// <summary>
    /// The first text is cut off and does not parse. The second parses but has a negative worker
    /// count, and then the record is refused as a whole: its one petrol barrel is not kept either.
    /// </summary>
    [Theory]
    [InlineData("{\"barrels\":[1,")]
    [InlineData("""{"barrels":[1],"workers":-2}""")]
    public void A_damaged_record_is_reported_and_the_player_starts_empty_and_writes_over_it(string damaged)
    {
        string key = Key;
        world.Restart(() => SettingsStore.SetString(key, damaged));

        Assert.Empty(world.Player.Barrels);
        Assert.Empty(SceneObject.FindComponents<OilWorker>());
        var warning = Assert.Single(world.Log.Warnings);
        Assert.Contains($"'{key}'", warning);

        world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.GAS, Vector3.Zero), withSmoothTransition: false);
        Assert.Equal("""{"barrels":[2],"workers":0}""", SettingsStore.GetString(key));
    }

    /// <summary>
    /// Bad entries are dropped one by one and the order of the others stays: [-1,2,99] keeps only
    /// the 2 and reports two unknown kinds. A null list counts as an empty one, and the worker
    /// count survives in each case.
    /// </summary>
    [Theory]
    [InlineData("""{"barrels":[1,7,2],"workers":2}""", new[] { TypeOfBarrel.PETROL, TypeOfBarrel.GAS }, 2, "a barrel of an unknown kind")]
    [InlineData("""{"barrels":[-1,2,99],"workers":3}""", new[] { TypeOfBarrel.GAS }, 3, "2 barrels of unknown kinds")]
    [InlineData("""{"barrels":null,"workers":1}""", new TypeOfBarrel[0], 1, "a missing barrel list")]
    public void A_record_with_bad_barrel_entries_keeps_the_rest_and_the_workers_with_a_warning_naming_the_key(
        string record, TypeOfBarrel[] kept, int workers, string mended)
    {
        string key = Key;
        world.Restart(() => SettingsStore.SetString(key, record));

        Assert.Equal(kept, world.Player.Barrels.Select(b => b.MyType));
        Assert.Equal(workers, world.Player.qtdWorkersFollowing);
        Assert.Equal(workers, SceneObject.FindComponents<OilWorker>().Length);
        var warning = Assert.Single(world.Log.Warnings);
        Assert.Contains($"'{key}'", warning);
        Assert.Contains(mended, warning);

        world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.PETROL, Vector3.Zero), withSmoothTransition: false);
        // The next change writes only what was kept plus the new petrol barrel, so the first row
        // ends as [1,2,1] with 2 workers and the unknown 7 is gone from the store.
        string expected = StationRecord.Serialize(new PlayerStateSaveInfo { barrels = [.. kept.Select(k => (int)k), 1], workers = workers });
        Assert.Equal(expected, SettingsStore.GetString(key));
    }

    /// <summary>
    /// The limits come from the field: 20 barrels by its default stack upgrade, and 9 workers as
    /// the sum of the portal's levels, 2 + 3 + 4. The last row is one over in both, 21 and 10,
    /// which checks the exact boundary.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 0, "barrels", 20, 0)]
    [InlineData(3, 2_000_000_000, "workers", 3, CarrierField.CityWorkers)]
    [InlineData(21, CarrierField.CityWorkers + 1, "barrels", 20, CarrierField.CityWorkers)]
    public void A_record_with_counts_beyond_the_game_s_limits_starts_at_once_cut_to_them_with_a_warning_naming_the_key(
        int barrels, int workers, string field, int keptBarrels, int keptWorkers)
    {
        string key = Key;
        // Gas every third barrel, so the kept ones show they are the bottom of the stack in order.
        var kinds = Enumerable.Range(0, barrels).Select(i => i % 3 == 0 ? (int)TypeOfBarrel.GAS : (int)TypeOfBarrel.PETROL).ToArray();
        string record = StationRecord.Serialize(new PlayerStateSaveInfo { barrels = kinds, workers = workers });

        // Started after the long record has been built, so only the old runtime's end, the load
        // and the first frame are timed.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        world.Restart(() => SettingsStore.SetString(key, record));
        clock.Stop();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the start took {clock.Elapsed.TotalMilliseconds} ms");
        Assert.Equal(kinds.Take(keptBarrels), world.Player.Barrels.Select(b => (int)b.MyType));
        Assert.Equal(keptWorkers, world.Player.qtdWorkersFollowing);
        Assert.Equal(keptWorkers, SceneObject.FindComponents<OilWorker>().Length);
        Assert.Contains(world.Log.Warnings, w => w.Contains($"'{key}'") && w.Contains($" {field} but holds at most "));
        // One warning per field that was cut: the last row exceeds both limits and gets two, the
        // others get one.
        Assert.Equal(barrels > keptBarrels && workers > keptWorkers ? 2 : 1, world.Log.Warnings.Count());

        // The rebuilt workers came counted: starting them does not count them again.
        world.Host.RunFrames(2);
        Assert.Equal(keptWorkers, world.Player.qtdWorkersFollowing);
    }

    [Fact]
    public void A_player_ended_before_its_first_frame_leaves_the_saved_record_as_it_was()
    {
        string key = Key;
        const string saved = """{"barrels":[1,2],"workers":0}""";
        // The scene loads but no frame runs, so this player ends, in the Restart that follows,
        // before it has played. Had its end written its state, the saved barrels could be replaced
        // by an empty list.
        world.Restart(() => SettingsStore.SetString(key, saved), play: false);

        world.Restart();

        Assert.Equal(saved, SettingsStore.GetString(key));
        Assert.Equal([TypeOfBarrel.PETROL, TypeOfBarrel.GAS], world.Player.Barrels.Select(b => b.MyType));
    }

    [Fact]
    public void The_record_is_written_once_more_when_the_player_is_destroyed()
    {
        // Taken before the player is destroyed, because Key looks it up through the player.
        string key = Key;
        world.Player.qtdWorkersFollowing = 3;
        SceneObject.Destroy(world.Player.SceneObject);
        world.Host.RunFrame();

        Assert.Equal("""{"barrels":[],"workers":3}""", SettingsStore.GetString(key));
    }
}
