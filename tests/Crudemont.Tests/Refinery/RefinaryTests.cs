/*
 * Drives one refinery frame by frame and checks how barrels pass from the player's stack to the
 * oil grid, along the conveyor to the gas grid, and back to the player. xUnit builds a new
 * instance for each test, so each has its own field and data directory, which Dispose ends. Tests
 * that need barrels already in place call RestartWith, which stores a record and loads the scene
 * again. Each frame is exactly one step of 1/64 s, so frame counts and progress can be compared
 * exactly. A barrel on the conveyor stays in the oil list until it leaves the belt, so oil counts
 * include it.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Refinery;

/// <summary>A refinery on a headless field: its two zones, its conveyor, its capacities and its saved record.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class RefinaryTests : IDisposable
{
    // Flights of two frames, and a conveyor of one second at level 0 and half a second at level 1.
    private readonly RefineryField world = new(conveyorTimes: [1f, 0.5f], flightSpeed: 64f);

    public void Dispose() => world.Dispose();

    private Refinary Refinery => world.Refinery;

    /// <summary>
    /// Starts a new session whose refinery is created from the given record text, which may be
    /// malformed on purpose. No frame has run when it returns, so a test sees the refinery just as
    /// creation left it.
    /// </summary>
    private void RestartWith(string record, bool hidden = false)
    {
        // The key is read from the current refinery, before the restart, because the callback runs
        // when the old scene is gone and the new refinery is not built yet. Writing in the
        // callback also keeps the old refinery's last save from replacing the record.
        string key = world.RecordKey;
        world.Restart(() => SettingsStore.SetString(key, record), hidden);
    }

    /// <summary>
    /// The exact text the refinery is expected to store. Tests compare whole strings, so a change
    /// in property order or spacing breaks them. With two dollar signs, only double braces insert a
    /// value and single ones stay as JSON.
    /// </summary>
    private static string Record(int oil, int gas) => $$"""{"oilBarrels":{{oil}},"gasBarrels":{{gas}}}""";

    [Fact]
    public void Ten_petrol_barrels_drop_one_per_step_until_five_wait_and_the_conveyor_waits_for_the_last_drop()
    {
        // The player needs its first frame before GivePlayer, or the stack record written by the
        // additions would be read back as a saved stack.
        world.Frame();
        var given = world.GivePlayer([TypeOfBarrel.GAS, .. Enumerable.Repeat(TypeOfBarrel.PETROL, 10)]);
        world.WalkPlayerTo(world.DepositCentre);

        // Frame 0 only enters the volume; barrels move on the steps while the player stays.
        var waiting = new List<int>();
        // Holds the first frame at which a barrel is seen on the conveyor, and stays null if none
        // ever gets there.
        int? started = null;
        for (int frame = 0; frame < 10; frame++)
        {
            world.Frame();
            waiting.Add(Refinery.barrelsOfOil.Count);
            if (started == null && Refinery.processingBarrel != null)
            {
                started = frame;
            }
        }

        // Frame 0 drops nothing, frames 1 to 5 drop one barrel each, and then the oil capacity of
        // five stops the rest although petrol is left on the stack.
        Assert.Equal([0, 1, 2, 3, 4, 5, 5, 5, 5, 5], waiting);
        // The first barrels have long landed, but nothing starts while the player keeps dropping. The top barrel
        // goes as soon as its own flight (two frames, from the frame after its drop) is over.
        int lastDrop = waiting.IndexOf(5);
        // The last drop is at index 5, so the conveyor has to start in frame 6, 7 or 8. An earlier
        // start would mean it did not wait for the player to finish dropping.
        Assert.NotNull(started);
        Assert.InRange(started!.Value, lastDrop + 1, lastDrop + 3);
        // Index 0 is the gas barrel, so index 5 is the fifth petrol barrel: the last one dropped
        // is the first one processed.
        Assert.Same(given[5], Refinery.processingBarrel);

        // The lowest petrol barrels left the stack, bottom first; the gas one stays.
        Assert.Equal(given.Skip(1).Take(5).ToArray(), Refinery.barrelsOfOil);
        Assert.Equal([given[0], .. given.Skip(6)], world.Player.Barrels);
        var places = Refinery.slotsOil!.barrelSpawnpoint;
        // Only the first four are checked for their place, because the fifth is already moving
        // along the conveyor.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(places[i].Position, Refinery.barrelsOfOil[i].Transform.Position);
            Assert.Same(Refinery.Transform, Refinery.barrelsOfOil[i].Transform.Parent);
        }
        // The label and the record still count the barrel on the conveyor as oil, since it has not
        // reached half way.
        Assert.Equal("5/5", Refinery.uiText!.Text);
        Assert.Equal(Record(5, 0), world.StoredRecord);
    }

    /// <summary>
    /// At level 0 a barrel takes 1 s. So 2.5 s makes two, the half being dropped; 100 s makes all
    /// four waiting barrels; with three gas barrels of five only two more fit, whatever the time;
    /// and a negative time makes none.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 2.5, 2)]
    [InlineData(4, 0, 100.0, 4)]
    [InlineData(5, 3, 100.0, 2)]
    [InlineData(3, 0, -5.0, 0)]
    public void While_away_the_waiting_petrol_turns_to_gas_one_per_conveyor_time_as_far_as_the_gas_grid_has_room(int oil, int gas, double seconds, int made)
    {
        // No frame runs after the restart, so the conveyor is empty and only waiting barrels are
        // converted.
        RestartWith(Record(oil, gas));

        Assert.Equal(made, Refinery.RefineWhileAway(seconds));
        Assert.Equal((oil - made, gas + made), (Refinery.barrelsOfOil.Count, Refinery.barrelsOfGas.Count));
        Assert.All(Refinery.barrelsOfGas, barrel => Assert.Equal(TypeOfBarrel.GAS, barrel.MyType));
        // Each lies where the conveyor would have laid it: the next place of the gas grid.
        var places = Refinery.slotsGas!.barrelSpawnpoint;
        // The grid can have fewer places than the capacity, with further barrels stacked in higher
        // layers. The bound keeps the index inside the first layer.
        for (int i = gas; i < Math.Min(gas + made, places.Length); i++)
        {
            Assert.Equal(places[i].Position, Refinery.barrelsOfGas[i].Transform.Position);
        }
        Assert.Equal(Record(oil - made, gas + made), world.StoredRecord);
    }

    [Fact]
    public void While_away_the_barrel_on_the_conveyor_is_made_first_and_flies_to_the_first_gas_place()
    {
        // One frame is enough to put a barrel on the conveyor, as nobody is dropping and the
        // restored barrels are not in flight.
        RestartWith(Record(4, 0));
        world.Frame();
        var onConveyor = Refinery.processingBarrel;
        Assert.NotNull(onConveyor);

        // The result counts the conveyor's barrel too: one on the belt and three waiting make
        // four.
        Assert.Equal(4, Refinery.RefineWhileAway(100.0));
        Assert.Empty(Refinery.barrelsOfOil);
        Assert.Null(Refinery.processingBarrel);
        Assert.Same(onConveyor, Refinery.barrelsOfGas[0]);
        Assert.Equal(TypeOfBarrel.GAS, onConveyor!.MyType);
        Assert.Equal(Record(0, 4), world.StoredRecord);
        // Unlike the waiting barrels, this one is moved by a flight, so its place can be checked
        // only after it has landed.
        Assert.True(world.FramesUntil(() => !onConveyor.IsBeignTransfered, 20), "the conveyor's barrel never landed");
        Assert.Equal(Refinery.slotsGas!.barrelSpawnpoint[0].Position, onConveyor.Transform.Position);
    }

    [Fact]
    public void A_stack_without_petrol_gives_nothing_at_the_deposit_but_the_record_is_still_written()
    {
        world.Frame();
        world.GivePlayer(TypeOfBarrel.GAS, TypeOfBarrel.GAS);
        world.WalkPlayerTo(world.DepositCentre);
        world.Frames(5);

        Assert.Empty(Refinery.barrelsOfOil);
        Assert.Equal(2, world.Player.Barrels.Count);
        Assert.Equal(Record(0, 0), world.StoredRecord);
    }

    [Fact]
    public void Where_the_two_zones_overlap_the_deposit_wins_even_with_nothing_left_to_drop()
    {
        RestartWith(Record(0, 2));
        // The collect zone is pulled to 1 unit from the deposit's centre and the player stands
        // midway between them. The bounds check below proves that this spot is inside the moved
        // zone, without which the test would pass for the wrong reason.
        Refinery.gasCollectTrigger!.Transform.Position = world.DepositCentre + new Vector3(1f, 0f, 0f);
        world.Frame();
        world.GivePlayer(TypeOfBarrel.PETROL, TypeOfBarrel.PETROL);
        world.WalkPlayerTo(world.DepositCentre + new Vector3(0.5f, 0f, 0f));
        Assert.True(Refinery.gasCollectTrigger.Bounds.Contains(world.DepositCentre + new Vector3(0.5f, 0f, 0f)));

        // Two steps empty the stack and the others run with nothing to drop. If the collect zone
        // took over then, gas would reach the player and the counts below would differ. Eight
        // frames are far too few for the conveyor to finish a barrel.
        world.Frames(8);

        Assert.Empty(world.Player.Barrels);
        Assert.Equal(2, Refinery.barrelsOfGas.Count);
        Assert.Equal(2, Refinery.barrelsOfOil.Count);
    }

    /// <summary>
    /// The field's stack limit is 12, so ten petrol barrels leave room for two. Gas comes off the
    /// end of the list, so barrel 2 goes first and then barrel 1, while barrel 0 stays behind.
    /// </summary>
    [Fact]
    public void The_collect_zone_hands_gas_to_the_player_last_laid_first_until_the_stack_is_full()
    {
        RestartWith(Record(0, 3));
        var gas = Refinery.barrelsOfGas.ToArray();
        world.Frame();
        world.GivePlayer(Enumerable.Repeat(TypeOfBarrel.PETROL, 10).ToArray());
        world.WalkPlayerTo(world.CollectCentre);

        world.Frames(6);

        Assert.Same(gas[2], world.Player.Barrels[10]);
        Assert.Same(gas[1], world.Player.Barrels[11]);
        Assert.Equal([gas[0]], Refinery.barrelsOfGas);
        Assert.Equal(Record(0, 1), world.StoredRecord);
        // The grid's cursor stepped back twice: the next gas barrel takes the second place again.
        Assert.Equal((1, 0), (Refinery.slotsGas!.barrelSpawnIndex, Refinery.slotsGas.barrelStackY));
    }

    [Fact]
    public void A_barrel_turns_to_gas_exactly_at_half_way_and_counts_as_gas_from_then_on()
    {
        RestartWith(Record(1, 0));
        var barrel = Refinery.barrelsOfOil[0];
        // Between the pads the player is in the volume but in neither zone: each step only writes the record.
        world.WalkPlayerTo(RefineryField.BetweenPads);

        // One second on the conveyor at 1/64 s a frame: progress moves by exactly 1/64.
        Assert.True(world.FramesUntil(() => Refinery.processingPct >= 31f / 64f, 200), "the barrel never got going");
        // 31/64 is the last progress value before one half. Sums of 1/64 are exact in binary
        // floating point, so plain equality works here and for 0.5 one frame later.
        Assert.Equal(31f / 64f, Refinery.processingPct);
        Assert.Equal(TypeOfBarrel.PETROL, barrel.MyType);
        Assert.False(Refinery.vfx!.ActiveSelf);
        Assert.True(Refinery.anim!.IsPlaying);

        world.Frame();
        Assert.Equal(0.5f, Refinery.processingPct);
        Assert.Equal(TypeOfBarrel.GAS, barrel.MyType);
        Assert.True(Refinery.vfx.ActiveSelf, "the conversion shows no effect");
        var middle = Vector3.Lerp(Refinery.treadmillStart!.Position, Refinery.treadmillEnd!.Position, 0.5f);
        Assert.True(Vector3.Distance(middle, barrel.Transform.Position) < 1e-4f, $"half way along is {barrel.Transform.Position}");

        // Still on the conveyor, still in the oil list, but the record counts it once, as gas.
        world.Frame();
        Assert.Same(barrel, Refinery.processingBarrel);
        Assert.Contains(barrel, Refinery.barrelsOfOil);
        Assert.Equal(Record(0, 1), world.StoredRecord);

        Assert.True(world.FramesUntil(() => Refinery.processingBarrel == null, 60), "the barrel never left the conveyor");
        Assert.Equal([barrel], Refinery.barrelsOfGas);
        Assert.Empty(Refinery.barrelsOfOil);
        Assert.False(Refinery.anim.IsPlaying);
        // The barrel joins the gas list as soon as it leaves the conveyor, but still has a
        // two-frame flight to its place.
        world.Frames(3);
        Assert.Equal(Refinery.slotsGas!.barrelSpawnpoint[0].Position, barrel.Transform.Position);
        Assert.Equal(Record(0, 1), world.StoredRecord);
    }

    [Fact]
    public void A_barrel_running_along_the_conveyor_allocates_nothing_per_frame()
    {
        RestartWith(Record(2, 1));
        // The first step above 0.05 is 4/64. Adding 25 frames gives 29/64, about 0.45, which is
        // below the conversion at one half. Getting the barrel going first also keeps start-up
        // allocations out of the measurement.
        Assert.True(world.FramesUntil(() => Refinery.processingPct > 0.05f, 200), "the barrel never got going");

        // 25 frames of 1/64 s take it to just short of the conversion.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers the calling thread only, and nothing but the frames may run between
        // the two readings.
        world.Frames(25);

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(Refinery.processingPct, 0.4f, 0.5f);
    }

    [Fact]
    public void A_player_standing_in_the_refinery_with_nothing_to_hand_over_allocates_nothing_per_frame()
    {
        RestartWith(Record(0, 0));
        world.WalkPlayerTo(RefineryField.BetweenPads);
        // These frames take in the player's entry and the first record write, so that only the
        // steady state is measured. Repeated writes of an unchanged record must then allocate
        // nothing.
        world.Frames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(60);

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("{\"oilBarrels\":0,\"gasBarrels\":0}", world.StoredRecord);
    }

    /// <summary>
    /// The barrel on the conveyor reserves a gas place. With a capacity of five, 3 + 1 leaves room
    /// but 4 + 1 is full, although the barrel already running may still finish.
    /// </summary>
    [Fact]
    public void A_full_gas_grid_or_a_last_free_place_taken_by_the_conveyor_barrel_stops_the_conveyor()
    {
        RestartWith(Record(3, 3));

        // Three gas and one on the conveyor: there is still room.
        world.Frame();
        Assert.NotNull(Refinery.processingBarrel);
        Assert.False(Refinery.IsFull());
        Assert.True(world.FramesUntil(() => Refinery.processingBarrel == null, 200));

        // Four gas and one on the conveyor: full until the player collects.
        Assert.True(world.FramesUntil(() => Refinery.processingBarrel != null, 10));
        Assert.Equal(4, Refinery.barrelsOfGas.Count);
        Assert.True(Refinery.IsFull());
        Assert.True(world.FramesUntil(() => Refinery.processingBarrel == null, 200));

        // Five gas waiting: the last oil barrel stays where it is.
        world.Frames(300);
        Assert.Null(Refinery.processingBarrel);
        Assert.Equal(5, Refinery.barrelsOfGas.Count);
        Assert.Single(Refinery.barrelsOfOil);
        Assert.Equal(Record(1, 5), world.StoredRecord);
    }

    [Fact]
    public void A_saved_record_brings_back_gas_then_oil_barrels_on_their_grids_when_the_refinery_is_created()
    {
        RestartWith(Record(3, 2));

        // Restored at creation, before any frame.
        Assert.Equal([TypeOfBarrel.GAS, TypeOfBarrel.GAS], Refinery.barrelsOfGas.Select(b => b.MyType));
        Assert.Equal([TypeOfBarrel.PETROL, TypeOfBarrel.PETROL, TypeOfBarrel.PETROL], Refinery.barrelsOfOil.Select(b => b.MyType));
        AssertOnPlaces(Refinery.barrelsOfGas, Refinery.slotsGas!);
        AssertOnPlaces(Refinery.barrelsOfOil, Refinery.slotsOil!);
        Assert.All(Refinery.barrelsOfOil.Concat(Refinery.barrelsOfGas), b => Assert.Same(Refinery.Transform, b.Transform.Parent));
        Assert.Equal(Record(3, 2), world.StoredRecord);
        Assert.Empty(world.Log.Problems);

        // The label is written once and left alone while its count stays.
        world.Frame();
        var shown = Refinery.uiText!.Text;
        Assert.Equal("3/5", shown);
        world.Frames(5);
        Assert.Same(shown, Refinery.uiText.Text);
    }

    /// <summary>
    /// At 31/64 the barrel is still petrol, so both barrels return as oil. At 40/64 it has passed
    /// half way, so one returns as oil and one as gas.
    /// </summary>
    [Theory]
    [InlineData(31, 2, 0)]
    [InlineData(40, 1, 1)]
    public void A_barrel_on_the_conveyor_at_a_restart_comes_back_waiting_as_the_kind_it_had(int progress, int oil, int gas)
    {
        RestartWith(Record(2, 0));
        Assert.True(world.FramesUntil(() => Refinery.processingPct >= progress / 64f, 200));

        // Ending the session destroys the refinery, which writes its record.
        world.Restart();

        Assert.Equal(Record(oil, gas), world.StoredRecord);
        Assert.Equal(oil, Refinery.barrelsOfOil.Count);
        Assert.Equal(gas, Refinery.barrelsOfGas.Count);
        Assert.Null(Refinery.processingBarrel);
        AssertOnPlaces(Refinery.barrelsOfOil, Refinery.slotsOil!);
        AssertOnPlaces(Refinery.barrelsOfGas, Refinery.slotsGas!);
    }

    /// <summary>
    /// The cases are cut-off JSON, a negative count in either field, and an array in place of an
    /// object. One bad count rejects the whole record: the valid 3 or 1 beside it is not restored.
    /// </summary>
    [Theory]
    [InlineData("{\"oilBarrels\":2,")]
    [InlineData("{\"oilBarrels\":-1,\"gasBarrels\":3}")]
    [InlineData("{\"oilBarrels\":1,\"gasBarrels\":-4}")]
    [InlineData("[1,2]")]
    public void A_damaged_record_is_reported_and_the_refinery_starts_empty_and_writes_over_it(string damaged)
    {
        RestartWith(damaged);

        var warning = Assert.Single(world.Log.Warnings);
        Assert.Contains($"'{world.RecordKey}'", warning);
        Assert.Empty(Refinery.barrelsOfOil);
        Assert.Empty(Refinery.barrelsOfGas);

        // Standing in the volume makes each step write the record, which is what replaces the
        // damaged text.
        world.WalkPlayerTo(RefineryField.BetweenPads);
        world.Frames(3);
        Assert.Equal(Record(0, 0), world.StoredRecord);
    }

    [Fact]
    public void A_record_holding_more_than_the_grids_take_is_cut_to_the_capacities_with_a_warning()
    {
        RestartWith(Record(9, 1000000));

        Assert.Equal(Refinery.maxOilCapacity, Refinery.barrelsOfOil.Count);
        Assert.Equal(Refinery.maxGasCapacity, Refinery.barrelsOfGas.Count);
        // Each list is cut on its own, so there is one warning for oil and one for gas.
        Assert.Equal(2, world.Log.Warnings.Count(w => w.Contains("holds at most")));
    }

    [Fact]
    public void A_refinery_hidden_at_the_start_keeps_its_record_until_it_is_shown_and_then_works()
    {
        const string saved = """{"oilBarrels":2,"gasBarrels":1}""";
        RestartWith(saved, hidden: true);
        world.Frames(3);
        Assert.Empty(Refinery.barrelsOfOil);

        // A session that ends with the refinery still hidden leaves its record alone.
        world.Restart(hidden: true);
        Assert.Equal(saved, world.StoredRecord);

        // Showing the refinery restores the record at once, with no frame needed in between.
        Refinery.SceneObject.SetActive(true);
        Assert.Equal(2, Refinery.barrelsOfOil.Count);
        Assert.Single(Refinery.barrelsOfGas);
        // Two barrels at 1 s each take 128 frames plus their flights, well within 400.
        Assert.True(world.FramesUntil(() => Refinery.barrelsOfGas.Count == 3, 400), "the shown refinery does not process");
        Assert.Empty(world.Log.Problems);
    }

    [Fact]
    public void The_conveyor_speed_follows_the_upgrade_level()
    {
        // Speed is the inverse of the level's time: 1 / 1 s gives 1, and 1 / 0.5 s gives 2.
        Assert.Equal(1f, Refinery.GetTreadMillProcessingSpeed());
        Refinery.upgrade!.IncreaseLevel();
        Assert.Equal(2f, Refinery.GetTreadMillProcessingSpeed());
    }

    [Fact]
    public void A_refinery_missing_its_parts_says_so_once_and_stays_idle()
    {
        var bare = Spawn.Component<Refinary>("Bare Refinery", r => r.Transform.Position = new Vector3(30f, 0f, 0f));
        // The trigger volume lets the player enter, so the idle state is tested against zone steps
        // as well as plain frames. A report repeated in each frame would break the single-error
        // check.
        var volume = bare.SceneObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        world.WalkPlayerTo(bare.Transform.Position);

        world.Frames(10);

        Assert.Single(world.Log.Errors, e => e.Contains("Bare Refinery"));
        Assert.Null(bare.processingBarrel);
        SceneObject.Destroy(bare.SceneObject);
        world.Frame();
        Assert.False(SettingsStore.HasKey(StationRecord.KeyOf(bare.SceneObject)), "an idle refinery wrote a record");
    }

    /// <summary>
    /// Barrels fill the places in order and then start again one layer higher. With four places,
    /// for example, barrel 4 lies on place 0, raised by one layer height. The division is between
    /// integers, so the height rises only in whole layers.
    /// </summary>
    private static void AssertOnPlaces(List<Barrel> barrels, BarrelSlots slots)
    {
        float layer = GameSettings.Instance!.BarrelHeightOffset;
        var places = slots.barrelSpawnpoint;
        for (int i = 0; i < barrels.Count; i++)
        {
            var expected = places[i % places.Length].Position + new Vector3(0f, i / places.Length * layer, 0f);
            Assert.Equal(expected, barrels[i].Transform.Position);
        }
    }
}
