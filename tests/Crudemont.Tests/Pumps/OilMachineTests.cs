/*
 * Runs a pump station on a headless field and checks how workers join it, how barrels are
 * produced, laid and picked up, and how its record is saved and restored. PumpField supplies the
 * host, station, player, log and stored record; tests change something, advance the host by frames
 * or seconds, then read the pump's state. The pump's events and tuning values are static, so the
 * constructor subscribes counters that Dispose must remove again. A saved record has to be in
 * SettingsStore before the first frame, because that is when the pump restores it.
 */
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.Pumps;

/// <summary>A pump station on a headless field: its workers, its production, its zones and its saved record.</summary>
public sealed class OilMachineTests : IDisposable
{
    private readonly PumpField pumpField = new();
    private int generated;
    private int collected;
    private int added;

    /// <summary>
    /// The events are static and outlive the test instance, so each subscription here needs its
    /// counterpart in Dispose. Named methods are used because an equal lambda written there would
    /// not unsubscribe the one added here.
    /// </summary>
    public OilMachineTests()
    {
        OilMachine.OnBarrelGenerated += CountGenerated;
        OilMachine.OnBarrelCollected += CountCollected;
        OilMachine.OnWorkerAdded += CountAdded;
    }

    /// <summary>
    /// The counters come off before the field is torn down, so nothing raised during teardown
    /// reaches them, and later tests do not call into this finished instance.
    /// </summary>
    public void Dispose()
    {
        OilMachine.OnBarrelGenerated -= CountGenerated;
        OilMachine.OnBarrelCollected -= CountCollected;
        OilMachine.OnWorkerAdded -= CountAdded;
        pumpField.Dispose();
    }

    private OilMachine Pump => pumpField.Pump;

    private static readonly int HasCargo = Animator.ParameterId("HasCargo");

    /// <summary>
    /// Time a worker needs for one leg of its walk, the inverse of the speed multiplier: a
    /// multiplier of 0.5 would give 2 s. It is read from the settings on each use.
    /// </summary>
    private static float WalkSeconds => 1f / GameSettings.Instance!.WorkerInMachineSpeedMultiplier;

    /// <summary>
    /// With no workers there is no interval to divide by, so the rate label has to read 0 rather
    /// than an infinite or undefined number.
    /// </summary>
    [Fact]
    public void Without_workers_nobody_leaves_and_the_labels_read_zero()
    {
        pumpField.Host.RunSeconds(5f);

        Assert.Null(Pump.nextWorker);
        Assert.Equal(0f, Pump.timeToGenerateBarrels);
        Assert.Empty(Pump.barrels);
        Assert.Equal("0/5", Pump.workersText!.Text);
        Assert.Equal("0 per second", Pump.barrelsText!.Text);

        // A debug option raising the capacity shows at once.
        OilMachine.defaultWorkersCapacityStatic = 7;
        pumpField.Host.RunFrame();
        Assert.Equal("0/7", Pump.workersText.Text);
    }

    [Fact]
    public void A_new_pump_takes_its_tuning_from_the_settings_again_whatever_was_set_before()
    {
        // What a debug option or the tutorial may have left behind.
        OilMachine.timeToGenerateBarrelsStatic = 0.5f;
        OilMachine.defaultWorkersCapacityStatic = 1;
        OilMachine.stackBaseValueStatic = 2;
        OilMachine.stackMultiplierPerWorkStatic = 7;

        // Building any station resets the four shared tuning values, also for pumps that already
        // stand, because they are static.
        PumpStation.Build("Second Pump", new Vector3(40f, 0f, 0f), 0f, Assets.Load<Upgrade>(FieldContent.PumpUpgrade));

        var settings = GameSettings.Instance!;
        Assert.Equal(
            (settings.OilMachineBarrelInterval, settings.OilMachineWorkersDefaultMaxCapacity, settings.OilMachineStackBaseValue, settings.OilMachineStackMuliplierPerWorker),
            (OilMachine.timeToGenerateBarrelsStatic, OilMachine.defaultWorkersCapacityStatic, OilMachine.stackBaseValueStatic, OilMachine.stackMultiplierPerWorkStatic));
    }

    /// <summary>
    /// The base interval of 3 s is divided by the number of workers: 3 / 2 = 1.5 s, or 1 / 1.5 =
    /// 0.6666667 barrels per second. AddWorker(null) adds a worker without a follower behind it,
    /// and such a worker does not raise OnWorkerAdded, hence the 0 for added.
    /// </summary>
    [Fact]
    public void Two_workers_share_the_interval_and_the_last_idle_one_walks_a_barrel_round_the_bulge()
    {
        pumpField.Host.RunFrame();
        Pump.AddWorker(null);
        Pump.AddWorker(null);
        pumpField.Host.RunFrame();

        Assert.Equal(1.5f, Pump.intervalPerWorker);
        Assert.Contains(pumpField.Log.Entries, e => e.Level == LogLevel.Info && e.Message.EndsWith("intervalPerWorker: 1.5"));
        Assert.Equal("2/5", Pump.workersText!.Text);
        Assert.Equal("0.6666667 per second", Pump.barrelsText!.Text);
        Assert.Equal(0, added);

        var first = Pump.workers[0];
        var last = Pump.workers[1];
        Assert.Same(last, Pump.nextWorker);
        // Stops just short of the 1.5 s interval, so a worker that leaves early is caught before
        // the wait for its departure begins.
        pumpField.Host.RunSeconds(1.4f);
        Assert.False(last.SceneObject.ActiveSelf, "the worker left before its interval");
        Assert.True(pumpField.Host.RunUntil(() => last.SceneObject.ActiveSelf, 10), "the chosen worker never left");
        Assert.False(first.SceneObject.ActiveSelf, "the first worker went instead of the last idle one");
        Assert.True(last.barrel!.ActiveSelf, "the delivering worker carries no barrel");
        Assert.Equal(1f, last.animator!.GetFloat(HasCargo));

        // Out towards the camera, then the way back bulges behind the pump.
        float pumpZ = pumpField.Station.Transform.Position.Z;
        float nearest = float.MaxValue;
        // The condition also samples the worker's position each time it is evaluated, recording
        // the nearest point of the outward leg until the barrel is laid. Its result is not checked
        // here; the count of generated barrels below fails if the wait ran out.
        pumpField.Host.RunUntil(() => { nearest = MathF.Min(nearest, last.Transform.Position.Z); return Pump.barrels.Count > 0; }, 120);
        Assert.Equal(pumpZ - 5f, nearest, 0.05f);
        Assert.Equal(1, generated);
        Assert.False(last.barrel.ActiveSelf, "the barrel stays in the worker's arms once laid");
        Assert.Equal(0f, last.animator.GetFloat(HasCargo));
        var laid = Assert.Single(Pump.barrels);
        Assert.Equal(TypeOfBarrel.PETROL, laid.MyType);
        Assert.True(Vector3.Distance(Pump.barrelBaseTransform!.Position, last.Transform.Position) < 0.1f, "the barrel was laid away from the base");

        float farthest = float.MinValue;
        // Samples the way back in the same manner, for its farthest point, until the worker is
        // hidden again at the warehouse.
        pumpField.Host.RunUntil(() => { farthest = MathF.Max(farthest, last.Transform.Position.Z); return !last.SceneObject.ActiveSelf; }, 120);
        Assert.Equal(pumpZ + 5f, farthest, 0.05f);
        Assert.True(Vector3.Distance(Pump.warehouseTransform!.Position, last.Transform.Position) < 0.1f, "the worker did not come back to the warehouse");
        Assert.Equal("""{"workers":2,"barrels":1}""", pumpField.StoredRecord);
    }

    /// <summary>
    /// The upgrade's value divides the interval: 3 / 2 workers / 1 = 1.5 s at the first level and 3
    /// / 2 / 2 = 0.75 s at the second, which is 1.3333334 barrels per second.
    /// </summary>
    [Fact]
    public void The_pump_rate_upgrade_shortens_the_interval_at_its_level_and_the_workers_leave_that_much_sooner()
    {
        var rate = TestUpgrades.WithFloat("Pumping", OilMachine.RateAttribute, 1f, 2f);
        Pump.rateUpgrade = rate;
        pumpField.Host.RunFrame();
        Pump.AddWorker(null);
        Pump.AddWorker(null);
        pumpField.Host.RunFrame();
        Assert.Equal((1.5f, "0.6666667 per second"), (Pump.intervalPerWorker, Pump.barrelsText!.Text));

        rate.IncreaseLevel();
        // A frame has to pass before the new level shows in the interval and the label.
        pumpField.Host.RunFrame();
        Assert.Equal((0.75f, "1.3333334 per second"), (Pump.intervalPerWorker, Pump.barrelsText.Text));
        var next = Pump.nextWorker!;
        Assert.True(pumpField.Host.RunUntil(() => next.SceneObject.ActiveSelf, 60), "the worker never left");
        // The timer has to stay within the new 0.75 s, with a little slack; a pump still waiting
        // the old 1.5 s would exceed it.
        Assert.InRange(Pump.timeToGenerateBarrels, 0f, 0.8f);
    }

    /// <summary>
    /// Two workers give an interval of 1.5 s and room for 20 + 2 * 2 = 24 barrels. So 4.4 s makes
    /// 2, the remainder being dropped, and 6 s makes 4. An hour would make 2400 but is cut to the
    /// room left: 24 on an empty pallet, 4 with 20 laid, and 0 with 25, not a negative number.
    /// Negative time and a pump without workers make nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 100.0, 0, 0)]
    [InlineData(2, 4.4, 0, 2)]
    [InlineData(2, 6.0, 0, 4)]
    [InlineData(2, 3600.0, 0, 24)]
    [InlineData(2, 3600.0, 20, 4)]
    [InlineData(2, 3600.0, 25, 0)]
    [InlineData(2, -10.0, 0, 0)]
    public void While_away_a_pump_lays_a_barrel_per_interval_up_to_its_capacity(int workers, double seconds, int onPallet, int made)
    {
        pumpField.Host.RunFrame();
        for (int i = 0; i < workers; i++)
        {
            Pump.AddWorker(null);
        }
        for (int i = 0; i < onPallet; i++)
        {
            // AddBarrel does not enforce the capacity, which lets the row with 25 barrels go one
            // past the limit of 24.
            Pump.AddBarrel();
        }

        Assert.Equal(made, Pump.ProduceWhileAway(seconds));
        Assert.Equal(onPallet + made, Pump.barrels.Count);
        // Nothing is stored until something changes, so the row without workers and barrels has no
        // record and is compared with the empty one.
        Assert.Equal($$"""{"workers":{{workers}},"barrels":{{onPallet + made}}}""", pumpField.StoredRecord ?? """{"workers":0,"barrels":0}""");
    }

    /// <summary>
    /// Capacity is checked when a worker leaves, not when it arrives. One worker gives 20 + 2 = 22
    /// places: 21 are filled, the worker sets out for the last, another barrel takes it, and the
    /// delivery makes 23.
    /// </summary>
    [Fact]
    public void A_worker_already_on_its_way_lays_its_barrel_on_a_full_pump_and_then_nobody_leaves()
    {
        pumpField.Host.RunFrame();
        Pump.AddWorker(null);
        // The limit depends on the number of workers, so it is read after the worker has been
        // added.
        for (int i = 0; i < Pump.GetMaxCapacity() - 1; i++)
        {
            Pump.AddBarrel();
        }
        var worker = Pump.workers[0];
        Assert.True(pumpField.Host.RunUntil(() => worker.SceneObject.ActiveSelf, 400), "the worker never left");
        Pump.AddBarrel();
        Assert.Equal(Pump.GetMaxCapacity(), Pump.barrels.Count);

        pumpField.Host.RunSeconds(WalkSeconds + 0.1f);
        Assert.Equal(Pump.GetMaxCapacity() + 1, Pump.barrels.Count);

        // Three full intervals are long enough for more departures if the overfull pump still
        // allowed them.
        pumpField.Host.RunSeconds(3f * Pump.intervalPerWorker);
        Assert.Equal(Pump.GetMaxCapacity() + 1, Pump.barrels.Count);
        Assert.Null(Pump.nextWorker);
        // Barrels put down directly by AddBarrel do not raise OnBarrelGenerated; the single count
        // is the worker's delivery.
        Assert.Equal(1, generated);
    }

    /// <summary>
    /// Two limits apply in turn. The empty pump has room for 20 barrels, so 20 of the 30 followers
    /// are called; it has room for 5 workers, so 5 enter and 15 are turned away. The player keeps
    /// 30 - 5 = 25.
    /// </summary>
    [Fact]
    public void The_player_at_the_entrance_calls_the_barrel_capacity_of_workers_only_the_worker_capacity_get_in_and_the_rest_follow_again()
    {
        var waiting = new List<OilWorker>();
        for (int i = 0; i < 30; i++)
        {
            waiting.Add(pumpField.FollowingWorker(new Vector3(-12f + i % 6, 0f, -12f - i / 6)));
        }
        pumpField.Host.RunFrame();
        // Taken before the call, because called workers get a stopping distance of 0.1 and those
        // turned away must get this one back.
        float followingDistance = waiting[0].navAgent!.StoppingDistance;
        Assert.Equal(30, pumpField.Player.qtdWorkersFollowing);
        Assert.Equal(30, PlayerRecord().workers);

        pumpField.WalkPlayerTo(pumpField.EntranceCentre);
        pumpField.Host.RunFrames(2);
        // These followers start without a target, so having one marks them as called. ToList fixes
        // the group now; a lazy query would be evaluated again after the targets have changed.
        var called = waiting.Where(w => w.currentTarget != null).ToList();
        Assert.Equal(20, called.Count);
        Assert.All(called, w => Assert.Same(pumpField.Station.Transform.Find("Worker Entrance"), w.currentTarget));
        Assert.All(called, w => Assert.Equal(0.1f, w.navAgent!.StoppingDistance));

        // Stand the called workers in the entrance at once, so each enters exactly once.
        foreach (var worker in called)
        {
            // The agent is switched off so that navigation does not move the worker away from
            // where the next line puts it.
            worker.navAgent!.Enabled = false;
            worker.Transform.Position = pumpField.EntranceCentre;
        }
        pumpField.Host.RunFrames(3);

        Assert.Equal(5, Pump.GetWorkersCount());
        Assert.Equal(5, added);
        Assert.Equal(5, called.Count(w => !w.SceneObject.ActiveSelf));
        Assert.Equal(25, pumpField.Player.qtdWorkersFollowing);
        Assert.Equal(25, PlayerRecord().workers);
        Assert.Equal(15, pumpField.Log.Warnings.Count(m => m == OilMachineInteractionHelper.CapacityMaxedOutWarning));
        // The fifteen turned away follow the player again, at the distance they followed from.
        var spare = called.Where(w => w.SceneObject.ActiveSelf).ToList();
        Assert.Equal(15, spare.Count);
        Assert.All(spare, w => Assert.Same(pumpField.Player.Transform, w.currentTarget));
        Assert.All(spare, w => Assert.Equal(followingDistance, w.navAgent!.StoppingDistance));
        var played = Pump.vfxPool.Where(e => e.ActiveSelf).ToList();
        Assert.Equal(5, played.Count);
        Assert.All(played, e => Assert.Equal(pumpField.EntranceCentre, e.Transform.Position));
        Assert.Equal("5/5", Pump.workersText!.Text);
    }

    /// <summary>
    /// Standing on the pad is not enough to enter: the worker goes in once the player has come to
    /// the entrance. Until then it must keep the player as its target.
    /// </summary>
    [Fact]
    public void A_follower_whose_way_crosses_the_entrance_walks_on_until_the_player_leads_it_in()
    {
        var worker = pumpField.FollowingWorker(PumpField.Away);
        worker.currentTarget = pumpField.Player.Transform;
        pumpField.Host.RunFrame();

        // Its way round the machines takes it over the pad while the player is elsewhere.
        worker.Transform.Position = pumpField.EntranceCentre;
        pumpField.Host.RunFrames(3);
        Assert.Equal(0, Pump.GetWorkersCount());
        Assert.True(worker.SceneObject.ActiveSelf);
        Assert.Same(pumpField.Player.Transform, worker.currentTarget);

        pumpField.WalkPlayerTo(pumpField.EntranceCentre);
        pumpField.Host.RunSeconds(4f);
        Assert.Equal(1, Pump.GetWorkersCount());
        Assert.False(worker.SceneObject.ActiveSelf);
        Assert.Empty(pumpField.Log.Warnings);
    }

    /// <summary>
    /// Six followers meet five places, so one is turned away. It must stay a normal follower: close
    /// to the player wherever the player goes, counted both in the live number and in the saved
    /// record, and not warned about again on a later visit.
    /// </summary>
    [Fact]
    public void A_spare_follower_at_a_full_pump_keeps_following_off_the_pad_the_record_agrees_and_each_turn_away_warns_once()
    {
        var followers = new List<OilWorker>();
        for (int i = 0; i < 6; i++)
        {
            var worker = pumpField.FollowingWorker(PumpField.Away + new Vector3(i - 2.5f, 0f, -2f));
            worker.currentTarget = pumpField.Player.Transform;
            followers.Add(worker);
        }
        pumpField.Host.RunFrame();

        // The player leads six onto the pad of a pump with room for five; they walk in on their own feet.
        pumpField.WalkPlayerTo(pumpField.EntranceCentre);
        pumpField.Host.RunSeconds(12f);
        Assert.Equal(5, Pump.GetWorkersCount());
        var spare = Assert.Single(followers, w => w.SceneObject.ActiveSelf);
        Assert.Same(pumpField.Player.Transform, spare.currentTarget);
        Assert.Equal(1, Warnings());

        // Leaving, then coming back to the full pump and leaving again: the spare comes along each time.
        foreach (var place in new[] { PumpField.Away, pumpField.EntranceCentre, PumpField.Away })
        {
            pumpField.WalkPlayerTo(place);
            pumpField.Host.RunSeconds(8f);
            float fromPlayer = Vector3.Distance(spare.Transform.Position, place);
            Assert.True(fromPlayer < 2f, $"the spare worker stands {fromPlayer} from the player at {place}");
        }
        Assert.True(Vector3.Distance(spare.Transform.Position, pumpField.EntranceCentre) > 10f, "the spare worker stayed by the pad");
        Assert.Same(pumpField.Player.Transform, spare.currentTarget);
        Assert.Equal(1, pumpField.Player.qtdWorkersFollowing);
        Assert.Equal(1, PlayerRecord().workers);
        // One turn-away, one warning: walking the full pad again with the player is no new attempt.
        Assert.Equal(1, Warnings());
        Assert.Equal(5, Pump.GetWorkersCount());
    }

    /// <summary>
    /// Counts the turn-away warnings logged so far, so a repeated check shows whether any were
    /// added in between.
    /// </summary>
    private int Warnings() => pumpField.Log.Warnings.Count(m => m == OilMachineInteractionHelper.CapacityMaxedOutWarning);

    /// <summary>
    /// The player's limit counts barrels of both types: all but one place is filled with GAS, so a
    /// single petrol barrel fits. Of the four on the pump the last one laid must go, leaving three.
    /// </summary>
    [Fact]
    public void A_player_one_barrel_short_of_the_limit_takes_exactly_the_last_barrel_laid()
    {
        var follower = pumpField.FollowingWorker(PumpField.Away + new Vector3(3f, 0f, 0f));
        follower.currentTarget = pumpField.Player.Transform;
        pumpField.Host.RunFrame();
        for (int i = 0; i < pumpField.Player.GetMaxCapacity() - 1; i++)
        {
            var carried = SceneObject.Copy(Pump.barrelPrefab!, PumpField.Away, Quaternion.Identity);
            carried.SetType(TypeOfBarrel.GAS);
            pumpField.Player.AddBarrel(carried, false);
        }
        for (int i = 0; i < 4; i++)
        {
            Pump.AddBarrel();
        }
        var top = Pump.barrels[^1];
        // Remembered before the pickup moves the barrel, to compare with the place the next barrel
        // gets.
        var topPlace = top.Transform.Position;

        pumpField.WalkPlayerTo(pumpField.PickupCentre);
        pumpField.Host.RunSeconds(1f);

        Assert.Equal(3, Pump.barrels.Count);
        Assert.DoesNotContain(top, Pump.barrels);
        Assert.Same(top, pumpField.Player.Barrels[^1]);
        Assert.False(pumpField.Player.HasCapacity());
        // The barrels handed straight to the player above do not raise OnBarrelCollected; the one
        // taken from the pump does.
        Assert.Equal(1, collected);
        Assert.Equal("""{"workers":0,"barrels":3}""", pumpField.StoredRecord);
        // Only the worker entrance calls the followers in; the pickup zone leaves them with the player.
        Assert.Same(pumpField.Player.Transform, follower.currentTarget);

        // The grid's cursor stepped back: the next barrel takes the freed place.
        Pump.AddBarrel();
        Assert.Equal(topPlace, Pump.barrels[^1].Transform.Position);
    }

    /// <summary>
    /// Restoring is quiet: workers come back hidden, without the added event, the entrance effect
    /// or a warning, and the interval is already 3 / 2 = 1.5 s.
    /// </summary>
    [Fact]
    public void A_saved_record_brings_back_idle_workers_and_petrol_barrels_in_filling_order()
    {
        SettingsStore.SetString(pumpField.RecordKey, """{"workers":2,"barrels":5}""");
        pumpField.Host.RunFrame();

        Assert.Equal(2, Pump.GetWorkersCount());
        Assert.All(Pump.workers, w => Assert.False(w.SceneObject.ActiveSelf));
        Assert.Equal(1.5f, Pump.intervalPerWorker);
        Assert.Equal(0, added);
        Assert.DoesNotContain(Pump.vfxPool, e => e.ActiveSelf);
        Assert.Equal(5, Pump.barrels.Count);
        Assert.All(Pump.barrels, b => Assert.Equal(TypeOfBarrel.PETROL, b.MyType));
        var places = Pump.barreSlots!.barrelSpawnpoint;
        float layer = GameSettings.Instance!.BarrelHeightOffset;
        for (int i = 0; i < Pump.barrels.Count; i++)
        {
            // The remainder picks the place and the whole-number quotient the layer, so one layer
            // fills before the next begins. With four places, for example, barrel 5 would lie on
            // place 1, one layer up.
            var expected = places[i % places.Length].Position + new Vector3(0f, i / places.Length * layer, 0f);
            Assert.Equal(expected, Pump.barrels[i].Transform.Position);
        }
        Assert.Equal("""{"workers":2,"barrels":5}""", pumpField.StoredRecord);
        Assert.Empty(pumpField.Log.Warnings);
    }

    /// <summary>
    /// The barrel limit is that of a fully staffed pump, 20 + 2 * 5 + 5 = 35, whatever number of
    /// workers the record names; the second row keeps 35 with none. The last row is one over on
    /// both counts, and both are cut.
    /// </summary>
    [Theory]
    [InlineData(2_000_000_000, 0, "workers", 5, 0)]
    [InlineData(0, 1_000_000, "barrels", 0, 35)]
    [InlineData(6, 36, "workers", 5, 35)]
    public void A_record_with_counts_beyond_what_a_pump_holds_starts_at_once_cut_to_them_with_a_warning_naming_the_key(
        int workers, int barrels, string field, int keptWorkers, int keptBarrels)
    {
        // A full pump holds 20 + 2 per worker, and each of its 5 workers may be on the way with one more.
        SettingsStore.SetString(pumpField.RecordKey, $$"""{"workers":{{workers}},"barrels":{{barrels}}}""");

        // The time limit catches a restore that works through the saved number before cutting it,
        // which two billion workers would make very slow.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        pumpField.Host.RunFrame();
        clock.Stop();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the start took {clock.Elapsed.TotalMilliseconds} ms");
        Assert.Equal((keptWorkers, keptBarrels), (Pump.GetWorkersCount(), Pump.barrels.Count));
        Assert.Contains(pumpField.Log.Warnings, w => w.Contains($"'{pumpField.RecordKey}'") && w.Contains($" {field} but holds at most "));
    }

    /// <summary>
    /// The cut counts live in memory until something changes: the record still says 9 workers after
    /// the restore, and the next barrel rewrites it with 5 workers and 3 + 1 barrels.
    /// </summary>
    [Fact]
    public void A_restore_writes_nothing_and_the_next_change_writes_the_counts_it_kept()
    {
        SettingsStore.SetString(pumpField.RecordKey, """{"workers":9,"barrels":3}""");
        pumpField.Host.RunFrame();
        Assert.Equal("""{"workers":9,"barrels":3}""", pumpField.StoredRecord);

        Pump.AddBarrel();
        Assert.Equal("""{"workers":5,"barrels":4}""", pumpField.StoredRecord);
    }

    /// <summary>
    /// The three rows are JSON that breaks off, a negative count next to a valid one, and an array
    /// where an object is expected. In each case the whole record is dropped, including the valid 3
    /// barrels.
    /// </summary>
    [Theory]
    [InlineData("{\"workers\":2,")]
    [InlineData("{\"workers\":-1,\"barrels\":3}")]
    [InlineData("[1,2]")]
    public void A_damaged_record_is_reported_and_the_pump_starts_empty(string damaged)
    {
        SettingsStore.SetString(pumpField.RecordKey, damaged);
        // Two frames, so that a warning repeated on the second would fail the check for a single
        // one.
        pumpField.Host.RunFrames(2);

        Assert.Single(pumpField.Log.Warnings, m => m.Contains($"'{pumpField.RecordKey}'") && m.Contains("damaged"));
        Assert.Equal(0, Pump.GetWorkersCount());
        Assert.Empty(Pump.barrels);

        Pump.AddWorker(null);
        Assert.Equal("""{"workers":1,"barrels":0}""", pumpField.StoredRecord);
    }

    [Fact]
    public void Destroying_the_pump_writes_its_record()
    {
        pumpField.Host.RunFrame();
        Pump.AddBarrel();
        // AddBarrel has already stored the record, so it is deleted here; what is read at the end
        // can then come only from the destruction.
        SettingsStore.DeleteKey(pumpField.RecordKey);

        SceneObject.Destroy(pumpField.Station);
        pumpField.Host.RunFrame();

        Assert.Equal("""{"workers":0,"barrels":1}""", pumpField.StoredRecord);
    }

    /// <summary>
    /// A pump that never started has not read its record and holds no workers or barrels. Writing
    /// on destruction, as a started pump does, would replace the saved 2 and 5 with zeros.
    /// </summary>
    [Fact]
    public void A_pump_hidden_before_its_first_frame_leaves_its_saved_record_alone_when_destroyed()
    {
        const string saved = """{"workers":2,"barrels":5}""";
        SettingsStore.SetString(pumpField.RecordKey, saved);
        // As the field hides a station that is not yet for sale: created, but never started.
        pumpField.Station.SetActive(false);
        pumpField.Host.RunFrame();

        SceneObject.Destroy(pumpField.Station);
        pumpField.Host.RunFrame();

        Assert.Equal(saved, pumpField.StoredRecord);
    }

    /// <summary>
    /// Reads the player's stored record rather than its live state, so tests can check that the two
    /// agree. It expects a record to exist already.
    /// </summary>
    private PlayerStateSaveInfo PlayerRecord() => StationRecord.Read<PlayerStateSaveInfo>(pumpField.Player.SceneObject)!;

    private void CountGenerated() => generated++;

    private void CountCollected() => collected++;

    private void CountAdded() => added++;
}
