/*
 * Drives one truck through whole deliveries on a headless field and checks its barrels, money,
 * events and stored record. A test usually opens a TruckField on the shared data folder, runs
 * until the truck is ready, gives the player barrels, walks the player to the pad and then runs
 * frames or physics steps until a state is reached. Tests of a restart open a second field on the
 * same folder after the first is disposed, sometimes changing a stored value in between. The
 * truck's static events are recorded as words in one list, so their order can be compared.
 */
using System.Numerics;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont;
using Plumo.Utils;
using static Plumo.Crudemont.TypeOfBarrel;

namespace Crudemont.Tests.Trucks;

/// <summary>A truck on a headless field: its start, the barrels it takes, its payment, its trip and its record.</summary>
public sealed class OilTruckTests : IDisposable
{
    private readonly TempDirectory data = new();
    /// <summary>
    /// Holds "delivered" and "full" in the order they were raised. It spans every run within one
    /// test, so a test that compares it after a restart has to clear it first.
    /// </summary>
    private readonly List<string> events = new();

    public OilTruckTests() => Listen();

    // A disposed runtime drops every handler of the game's events, so each run is listened to afresh.
    private void Listen()
    {
        OilTruck.OnPlayedDelivedBarrel += CountDelivered;
        OilTruck.OnTruckIsFull += CountFull;
    }

    public void Dispose()
    {
        // The events are static and would keep this instance's handlers beyond the test. Removing
        // a handler that is no longer subscribed does nothing in C#, so this also works after a
        // runtime has dropped them.
        OilTruck.OnPlayedDelivedBarrel -= CountDelivered;
        OilTruck.OnTruckIsFull -= CountFull;
        data.Dispose();
    }

    [Fact]
    public void A_new_truck_takes_nothing_and_stays_put_for_its_first_one_and_a_half_seconds()
    {
        using var field = new TruckField(data.Path);
        field.Carry(PETROL, PETROL, PETROL);
        field.WalkPlayerTo(field.PadCentre);

        field.Host.RunSeconds(1.45f);
        Assert.False(field.Truck.IsReady());
        Assert.Equal(3, field.Player.Barrels.Count);
        Assert.Empty(field.Truck.Barrels);
        Assert.Empty(events);
        Assert.Null(field.StoredRecord);

        // 1.45 and then 0.2 seconds bracket the wait: at 1.45 the truck must still refuse, at 1.65
        // it must have begun to load.
        field.Host.RunSeconds(0.2f);
        Assert.True(field.Truck.IsReady());
        Assert.NotEmpty(field.Truck.Barrels);
    }

    [Fact]
    public void A_petrol_truck_takes_ten_petrol_barrels_from_the_bottom_up_one_per_physics_step_and_leaves_the_gas()
    {
        using var field = new TruckField(data.Path);
        field.RunUntilReady();
        // Twelve petrol and three gas barrels, mixed so that the truck has to pass over gas to
        // reach its kind. Ten petrol go on board, which leaves two petrol and three gas.
        var stack = field.Carry(GAS, PETROL, PETROL, GAS, PETROL, PETROL, PETROL, PETROL, PETROL, GAS, PETROL, PETROL, PETROL, PETROL, PETROL);
        var petrol = stack.Where(b => b.MyType == PETROL).ToList();

        field.WalkPlayerTo(field.PadCentre);
        // The step the player arrives on only reports the entry; the first barrel goes on the one after.
        for (int i = 0; i < 3 && field.Truck.Barrels.Count == 0; i++)
        {
            field.Step();
        }
        Assert.Single(field.Truck.Barrels);
        for (int taken = 2; taken <= 10; taken++)
        {
            field.Step();
            Assert.Equal(taken, field.Truck.Barrels.Count);
            Assert.Equal(taken, field.Truck.CurrentCargo);
        }
        // Two steps beyond the tenth barrel show that a full truck takes no eleventh, although two
        // petrol barrels remain on the player.
        field.Step();
        field.Step();

        Assert.Equal(petrol.Take(10), field.Truck.Barrels);
        Assert.All(field.Truck.Barrels, b => Assert.Same(field.Truck.Transform, b.Transform.Parent));
        // Sorted by kind, so this checks only how many of each are left. The next line checks that
        // the petrol left behind is the last two of the stack, in their old order.
        Assert.Equal(new[] { PETROL, PETROL, GAS, GAS, GAS }, field.Player.Barrels.Select(b => b.MyType).Order());
        Assert.Equal(petrol.Skip(10), field.Player.Barrels.Where(b => b.MyType == PETROL));
        Assert.Equal(Enumerable.Repeat("delivered", 10).Append("full"), events);
    }

    [Fact]
    public void The_last_barrel_fills_the_truck_which_pays_the_load_in_coins_waits_for_the_barrel_and_drives_away_and_back()
    {
        using var field = new TruckField(data.Path);
        field.RunUntilReady();
        int moneyBefore = field.Money.CurrentValue;
        var truck = field.Truck;
        var place = truck.Transform.Position;
        field.Carry(Enumerable.Repeat(PETROL, 10).ToArray());
        field.WalkPlayerTo(field.PadCentre);

        Assert.True(field.Host.RunUntil(() => truck.HasCargo, 60), "the truck never filled up");
        Assert.Equal(new[] { "delivered", "full" }, events.TakeLast(2));
        Assert.False(truck.ui!.ActiveSelf, "the request still shows on a full truck");
        // The load leaves the record in the same write that makes its money owed.
        Assert.Equal("""{"barrels":0,"unpaid":100}""", field.StoredRecord);
        // The truck counts as full while its last barrel is still moving into place, so the barrel
        // is kept here to follow it until it lands.
        var last = truck.Barrels[^1];
        Assert.True(last.IsBeignTransfered);

        // It stays until the last barrel has landed; the coins are on their way meanwhile.
        var coinsSeen = new HashSet<SceneObject>();
        while (last.IsBeignTransfered)
        {
            Assert.Equal(place, truck.Transform.Position);
            field.Host.RunFrame();
            coinsSeen.UnionWith(FlyingCoins());
        }
        Assert.True(field.Host.RunUntil(() => truck.Transform.Position != place, 3), "the truck did not set off once its last barrel landed");
        Assert.True(truck.Transform.Position.X > place.X, "the truck did not leave along its forward axis");

        // The payment runs alongside the drive and credits the whole load.
        field.Host.RunSeconds(2f);
        Assert.Equal(moneyBefore + 100, field.Money.CurrentValue);
        Assert.Equal("""{"barrels":0}""", field.StoredRecord);
        coinsSeen.UnionWith(FlyingCoins());
        Assert.InRange(coinsSeen.Count, 2, 16);
        Assert.Empty(FlyingCoins());
        // The pool's count of instantiations must still be zero after a full payment.
        Assert.Equal(0, PoolManager.Instance!.poolGroup!.Pools[0].Instantiations);

        // At the end of the drive away the load leaves play; the truck reappears behind its place and comes back.
        float farthest = float.MinValue;
        // The condition also samples the truck's position at each check. Once ShouldComeback is
        // true the truck already stands at the start of its way back, so the end of the drive away
        // can only be known from the largest X seen before.
        Assert.True(field.Host.RunUntil(() => { farthest = MathF.Max(farthest, truck.Transform.Position.X); return truck.ShouldComeback; }, 400),
            "the truck never reached the end of its drive away");
        Assert.Equal(field.Station.Transform.Find("Drive Away End")!.Position.X, farthest, 0.01f);
        AssertNear(field.Station.Transform.Find("Drive Back Start")!.Position, truck.Transform.Position);
        Assert.Empty(truck.Barrels);
        // The delivered barrels still exist but are inactive, so the search has to include
        // inactive objects to count all ten.
        Assert.Equal(10, SceneObject.FindComponents<Barrel>(includeInactive: true).Count(b => !b.SceneObject.ActiveSelf));

        Assert.True(field.Host.RunUntil(() => !truck.ShouldComeback, 200), "the truck never drove back");
        Assert.Equal(place, truck.Transform.Position);
        // Parked square again: the drive back runs straight into the bay.
        Assert.True(Vector3.Distance(Vector3.UnitX, truck.Transform.Forward) < 0.02f, $"the truck parked facing {truck.Transform.Forward}");
        Assert.True(truck.ui.ActiveSelf, "the request did not show again");
        Assert.Equal(0, truck.CurrentCargo);
        field.Host.RunFrame();
        Assert.Equal("0/10", truck.text!.Text);

        // Ready for the next load on the same grid places.
        field.WalkPlayerTo(TruckField.Away);
        field.Step();
        field.Carry(PETROL);
        field.WalkPlayerTo(field.PadCentre);
        // The count is tested first, so the first barrel is not read from an empty list.
        Assert.True(field.Host.RunUntil(() => truck.Barrels.Count == 1 && !truck.Barrels[0].IsBeignTransfered, 60), "the truck took no barrel for its next load");
        AssertNear(truck.slots!.barrelSpawnpoint[0].Position, truck.Barrels[0].Transform.Position);
        Assert.Equal("""{"barrels":1}""", field.StoredRecord);
    }

    /// <summary>
    /// Ten barrels at ten each pay 100 at level 0 and 140 at a factor of 1.4. At 1.75 the plain
    /// product is 175 but 180 is expected, so the last case also pins down how the pay is rounded.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 140)]
    [InlineData(2, 180)]
    public void The_truck_price_upgrade_multiplies_what_a_load_pays_at_its_level(int level, int paid)
    {
        using var field = new TruckField(data.Path);
        // WithFloat writes the upgrade's level to the settings store, so the field is opened
        // first. It also resets that level to 0, so SetLevel has to follow it.
        var pay = TestUpgrades.WithFloat("Paying", OilTruck.PayAttribute, 1f, 1.4f, 1.75f);
        pay.SetLevel(level);
        field.Truck.payUpgrade = pay;
        field.RunUntilReady();
        int moneyBefore = field.Money.CurrentValue;
        field.Carry(Enumerable.Repeat(PETROL, 10).ToArray());
        field.WalkPlayerTo(field.PadCentre);

        Assert.True(field.Host.RunUntil(() => field.Truck.HasCargo, 60), "the truck never filled up");
        // The amount owed is stored with the upgrade already applied, at the moment the truck
        // fills.
        Assert.Equal($$"""{"barrels":0,"unpaid":{{paid}}}""", field.StoredRecord);
        field.Host.RunSeconds(2.5f);
        Assert.Equal(moneyBefore + paid, field.Money.CurrentValue);
    }

    [Fact]
    public void A_restart_with_four_barrels_on_board_shows_them_on_the_grid_and_asks_for_the_other_six()
    {
        DeliverFourAndQuit();

        using var field = new TruckField(data.Path);
        field.Host.RunFrame();

        var truck = field.Truck;
        Assert.Equal(4, truck.CurrentCargo);
        Assert.Equal(4, truck.Barrels.Count);
        var places = truck.slots!.barrelSpawnpoint;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(PETROL, truck.Barrels[i].MyType);
            AssertNear(places[i].Position, truck.Barrels[i].Transform.Position);
        }
        Assert.True(truck.ui!.ActiveSelf);
        Assert.Equal("4/10", truck.text!.Text);
        Assert.False(truck.HasCargo);
        Assert.Empty(field.Log.Warnings);
    }

    [Fact]
    public void A_restored_load_above_a_lowered_request_is_full_at_once_and_all_of_it_is_paid()
    {
        DeliverFourAndQuit();

        using var field = new TruckField(data.Path, requestingQuantity: 3);
        // Read before the first frame, because the restored load counts as full in that frame and
        // its payment may follow.
        int moneyBefore = field.Money.CurrentValue;
        field.Host.RunFrame();
        Assert.True(field.Truck.HasCargo);
        Assert.False(field.Truck.ui!.ActiveSelf);
        // Restored barrels raise no "delivered"; only the full truck is announced.
        Assert.Equal(new[] { "full" }, events);

        Assert.True(field.Host.RunUntil(() => field.Truck.ShouldComeback, 600), "the full truck never left");
        // Four barrels at ten each, although the request is now only three.
        Assert.Equal(moneyBefore + 40, field.Money.CurrentValue);
        Assert.Empty(field.Log.Problems);
    }

    [Fact]
    public void A_request_lowered_under_the_load_under_way_is_met_by_the_next_barrel_which_pays_every_barrel()
    {
        using var field = new TruckField(data.Path);
        field.RunUntilReady();
        int moneyBefore = field.Money.CurrentValue;
        field.Carry(PETROL, PETROL, PETROL, PETROL);
        field.WalkPlayerTo(field.PadCentre);
        Assert.True(field.Host.RunUntil(() => field.Truck.CurrentCargo == 4, 60));

        // What the delivery tutorial does while it runs.
        field.Truck.requestingQuantity = 3;
        field.Host.RunFrame();
        // Four barrels against a request of three do not fill the truck by themselves. The fifth
        // barrel triggers the check, and all five are then paid, at ten each.
        Assert.False(field.Truck.HasCargo);
        field.Carry(PETROL, PETROL);
        Assert.True(field.Host.RunUntil(() => field.Truck.HasCargo, 10));

        Assert.Equal(5, field.Truck.CurrentCargo);
        Assert.Single(field.Player.Barrels);
        field.Host.RunSeconds(3f);
        Assert.Equal(moneyBefore + 50, field.Money.CurrentValue);
    }

    [Fact]
    public void A_field_left_for_another_while_its_coins_fly_credits_what_its_truck_owes_with_its_record()
    {
        using var field = new TruckField(data.Path);
        field.RunUntilReady();
        int expected = field.Money.CurrentValue + 100;
        field.Carry(Enumerable.Repeat(PETROL, 10).ToArray());
        field.WalkPlayerTo(field.PadCentre);
        Assert.True(field.Host.RunUntil(() => field.Truck.HasCargo, 60), "the truck never filled up");
        // Waits for a half-paid state: some coins have been credited and some money is still owed.
        // Leaving before or after that would not show the remainder being settled.
        Assert.True(field.Host.RunUntil(() => field.Truck.Unpaid is > 0 and < 100, 240), "no coin of the load landed");
        // The key is taken while the truck's scene is loaded, since the record is read from the
        // store after that scene has gone.
        string truckKey = field.RecordKey;

        // Nothing loads this field again, so nothing would pay what its record still owes.
        field.Host.LoadSceneNow(TruckField.ElsewhereName);
        field.Host.RunFrame();

        Assert.Equal(expected, field.Money.CurrentValue);
        Assert.Equal("""{"barrels":0}""", SettingsStore.GetString(truckKey));
        Assert.Empty(field.Log.Problems);
    }

    [Fact]
    public void At_every_frame_end_of_a_payment_the_money_and_what_is_owed_add_up_to_the_load_and_a_crash_then_pays_the_rest_at_the_start()
    {
        string moneyKey;
        string truckKey;
        int expected;
        (int Money, string Record)? crashedAt = null;
        using (var field = new TruckField(data.Path))
        {
            field.RunUntilReady();
            moneyKey = field.Money.SaveKey;
            truckKey = field.RecordKey;
            expected = field.Money.CurrentValue + 100;
            field.Carry(Enumerable.Repeat(PETROL, 10).ToArray());
            field.WalkPlayerTo(field.PadCentre);
            Assert.True(field.Host.RunUntil(() => field.Truck.HasCargo, 60), "the truck never filled up");
            for (int frame = 0; frame < 240 && field.Money.CurrentValue < expected; frame++)
            {
                field.Host.RunFrame();
                var record = StationRecord.Read<OilTruckSaveInfo>(field.Truck.SceneObject)!;
                int money = field.Money.CurrentValue;
                // The rule behind crash recovery: with 30 credited, 70 must still be owed. If the
                // two were updated in different frames, a crash between them would lose money or
                // pay it twice.
                Assert.Equal(expected, money + record.unpaid);
                if (crashedAt == null && record.unpaid > 0 && record.unpaid < 100)
                {
                    crashedAt = (money, SettingsStore.GetString(truckKey));
                }
            }
            Assert.Equal(expected, field.Money.CurrentValue);
        }
        Assert.NotNull(crashedAt);

        // What the store held at that frame's end is what a kill then leaves.
        WriteStoredValue(truckKey, crashedAt.Value.Record);
        WriteStoredInt(moneyKey, crashedAt.Value.Money);
        using var again = new TruckField(data.Path);
        // No frame has run yet: the rest is credited while the field opens.
        Assert.Equal(expected, again.Money.CurrentValue);
        Assert.Equal("""{"barrels":0}""", again.StoredRecord);
        Assert.Empty(again.Log.Problems);
    }

    [Fact]
    public void A_load_paid_onto_money_near_the_largest_amount_stops_there_with_a_warning_instead_of_wrapping_negative()
    {
        string moneyKey;
        using (var first = new TruckField(data.Path))
        {
            moneyKey = first.Money.SaveKey;
        }
        // Seven below int.MaxValue, so a load of 100 cannot fit.
        WriteStoredInt(moneyKey, 2_147_483_640);

        using var field = new TruckField(data.Path);
        field.RunUntilReady();
        field.Carry(Enumerable.Repeat(PETROL, 10).ToArray());
        field.WalkPlayerTo(field.PadCentre);
        Assert.True(field.Host.RunUntil(() => field.Truck.HasCargo, 60), "the truck never filled up");
        for (int frame = 0; frame < 240 && field.Truck.Unpaid > 0; frame++)
        {
            field.Host.RunFrame();
            // A wrapped sum would be negative and fall below the starting amount.
            Assert.True(field.Money.CurrentValue >= 2_147_483_640, $"the money went to {field.Money.CurrentValue}");
        }

        Assert.Equal(int.MaxValue, field.Money.CurrentValue);
        // The debt is cleared in full even though only seven could be credited.
        Assert.Equal(0, field.Truck.Unpaid);
        Assert.NotEmpty(field.Log.Warnings);
        Assert.All(field.Log.Warnings, warning => Assert.Contains($"'{moneyKey}'", warning));
    }

    [Fact]
    public void Money_owed_above_one_full_load_is_paid_as_one_load_with_a_warning_naming_the_record()
    {
        string key;
        int moneyBefore;
        using (var first = new TruckField(data.Path))
        {
            key = first.RecordKey;
            moneyBefore = first.Money.CurrentValue;
        }
        WriteStoredValue(key, """{"barrels":0,"unpaid":10000}""");

        using var field = new TruckField(data.Path);

        // Ten barrels at ten each: a real load pays 100.
        Assert.Equal(moneyBefore + 100, field.Money.CurrentValue);
        Assert.Contains($"'{key}'", Assert.Single(field.Log.Warnings));
    }

    /// <summary>
    /// In order: a negative count, a count far above any request used here, JSON cut off midway,
    /// and a negative debt.
    /// </summary>
    [Theory]
    [InlineData("{\"barrels\":-2}")]
    [InlineData("{\"barrels\":2000000000}")]
    [InlineData("{\"barrels\":")]
    [InlineData("{\"barrels\":0,\"unpaid\":-5}")]
    public void A_damaged_record_is_reported_and_the_truck_starts_empty(string damaged)
    {
        string key;
        using (var first = new TruckField(data.Path))
        {
            key = first.RecordKey;
        }
        WriteStoredValue(key, damaged);

        using var field = new TruckField(data.Path);
        field.Host.RunFrame();

        Assert.Single(field.Log.Warnings, m => m.Contains($"'{key}'") && m.Contains("damaged"));
        Assert.Empty(field.Truck.Barrels);
        Assert.Equal("0/10", field.Truck.text!.Text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_trip_time_stepped_down_to_nothing_still_brings_the_truck_back(float tripBase)
    {
        using var field = new TruckField(data.Path, requestingQuantity: 1);
        field.RunUntilReady();
        OilTruck.timeToComeBackStatic = tripBase;
        field.Carry(PETROL);
        field.WalkPlayerTo(field.PadCentre);

        Assert.True(field.Host.RunUntil(() => field.Truck.HasCargo, 30));
        // Both flags are needed. ShouldComeback is still false during the drive away, so on its
        // own it would end the wait before the trip had begun.
        Assert.True(field.Host.RunUntil(() => !field.Truck.HasCargo && !field.Truck.ShouldComeback, 60), "the truck never came back");
        Assert.Equal(field.Truck.StartPosition, field.Truck.Transform.Position);
    }

    [Fact]
    public void A_player_without_the_trucks_kind_keeps_every_barrel()
    {
        using var field = new TruckField(data.Path, kind: GAS);
        field.RunUntilReady();
        field.Carry(PETROL, PETROL);
        field.WalkPlayerTo(field.PadCentre);
        field.Host.RunSeconds(0.5f);

        Assert.Equal(2, field.Player.Barrels.Count);
        Assert.Empty(field.Truck.Barrels);
        Assert.Empty(events);

        // The player has not left the pad, so a matching barrel is taken without a new entry.
        field.Carry(GAS);
        field.Host.RunSeconds(0.2f);
        Assert.Equal(GAS, Assert.Single(field.Truck.Barrels).MyType);
    }

    /// <summary>Leaves four barrels on a truck asking for ten at the end of a run; what that run heard is forgotten.</summary>
    private void DeliverFourAndQuit()
    {
        TruckField.QuitWithLoad(data.Path, 4);
        events.Clear();
        // Handlers have to be back before the next field opens, because a restored load can raise
        // "full" in its first frame.
        Listen();
    }

    /// <summary>Replaces one value in the settings file between two runs.</summary>
    private void WriteStoredValue(string key, string value)
    {
        // Opens its own host on the data folder, so callers dispose their field first and open the
        // next one afterwards. The flush comes before the host closes.
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, Headless = true, LogToConsole = false });
        SettingsStore.SetString(key, value);
        SettingsStore.Flush();
    }

    private void WriteStoredInt(string key, int value)
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, Headless = true, LogToConsole = false });
        SettingsStore.SetInt(key, value);
        SettingsStore.Flush();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");

    /// <summary>
    /// Coins in flight are recognised by their ArcMovement component.
    /// </summary>
    private static IEnumerable<SceneObject> FlyingCoins() =>
        SceneObject.FindComponents<Plumo.Bank.Effects.ArcMovement>().Select(m => m.SceneObject);

    private void CountDelivered() => events.Add("delivered");

    private void CountFull() => events.Add("full");
}
