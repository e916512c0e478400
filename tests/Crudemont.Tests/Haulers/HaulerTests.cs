/*
 * Follows hired haulers through their work on the real field: carrying petrol to the truck, being
 * hired at the pad, the longer route through the refinery, a restart, the effect of their level,
 * and memory use while walking. Most tests start from the prepared save that HaulerField writes,
 * then run frames until a hauler's leg or a truck's cargo shows the awaited state. The leg is the
 * main signal: it changes when a hauler finishes one part of his route. The player stands still
 * except in the hiring test, so deliveries are the haulers' own.
 */
using Crudemont.Authoring;
using Crudemont.Tests.Field;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;

namespace Crudemont.Tests.Haulers;

/// <summary>
/// xUnit runs the tests of one collection one after another, never in parallel with each other.
/// </summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class HaulerTests : DataDirectoryTest
{
    [Fact]
    public void A_hauler_takes_a_full_stack_from_the_pump_to_the_petrol_truck_and_the_load_is_paid_as_a_delivery()
    {
        // The truck starts with 8 barrels, two short of a load, so one visit fills it and leaves
        // the hauler with a remainder to check.
        using var game = HaulerField.Start(data.Path, haulers: 1, truckBarrels: 8);
        var crew = HaulerField.Crew();
        var hauler = Assert.Single(crew.haulers);
        var truck = FieldParts.PetrolTruck();
        var money = Assets.Load<Currency>(FieldContent.Money)!;
        // Read before the delivery, so the payment can be checked as an exact difference.
        int before = money.CurrentValue;
        var playerAt = game.Position;

        game.WaitFor(() => hauler.Leg == HaulerLeg.PetrolTruck, 30f, $"the hauler never left the pump (leg {hauler.Leg}, {hauler.Barrels.Count} barrels)");
        Assert.Equal(hauler.GetMaxCapacity(), hauler.Barrels.Count);
        Assert.All(hauler.Barrels, barrel => Assert.Equal(TypeOfBarrel.PETROL, barrel.MyType));

        game.WaitFor(() => truck.HasCargo, 30f, $"the truck was never filled (cargo {truck.CurrentCargo}, hauler at {hauler.Transform.Position})");
        // The truck wanted two more; the hauler keeps the rest for its next visit.
        Assert.Equal(hauler.GetMaxCapacity() - 2, hauler.Barrels.Count);
        // The payment covers the whole load, including the 8 barrels the truck held at the start,
        // not just the two the hauler added.
        int load = truck.requestingQuantity * truck.cashPerBarrel;
        game.WaitFor(() => money.CurrentValue == before + load, 10f, $"the load was not paid: {money.CurrentValue - before} of {load}");
        Assert.True(System.Numerics.Vector3.Distance(playerAt, game.Position) < 0.01f, $"the player moved from {playerAt} to {game.Position}");
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Each_step_onto_the_yard_pad_hires_one_hauler_at_the_price_it_shows_and_an_unpaid_price_hires_none()
    {
        using var game = HaulerField.Start(data.Path, haulers: 0);
        var crew = HaulerField.Crew();
        var pad = SceneObject.FindComponent<HaulerHirePad>()!;
        var money = Assets.Load<Currency>(FieldContent.Money)!;
        // Gains the difference, which brings the money to exactly 500 whatever the save held. One
        // hire at 200 then leaves 300, too little for the next price of 500.
        money.Gain(500 - money.CurrentValue);
        Assert.Equal("HIRE 200", pad.priceText!.Text);
        // A point on the pad's own line but away from it; coming from here makes the second walk a
        // fresh step onto the pad.
        var road = new System.Numerics.Vector3(0f, 0f, pad.Transform.Position.Z);

        game.WalkThrough(new(0f, 0f, -9f), road, pad.Transform.Position);
        game.Host.RunFrames(2);
        Assert.Equal((1, 300, "HIRE 500"), (crew.haulers.Count, money.CurrentValue, pad.priceText.Text));

        // Stepping on again with 300 for a price of 500 hires nobody and takes nothing.
        game.WalkThrough(road, pad.Transform.Position);
        game.Host.RunFrames(2);
        Assert.Equal((1, 300), (crew.haulers.Count, money.CurrentValue));
        Assert.Equal(1, Assets.Load<Plumo.Upgrades.Upgrade>(FieldContent.HaulerHire)!.Level);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Once_the_refinery_and_the_gas_truck_are_open_a_hauler_takes_petrol_through_the_refinery_to_the_gas_truck()
    {
        using var game = HaulerField.Start(data.Path, haulers: 1, refines: true);
        var hauler = Assert.Single(HaulerField.Crew().haulers);
        var gasTruck = SceneObject.FindComponents<OilTruck>(includeInactive: true).Single(truck => truck.typeOfBarrel == TypeOfBarrel.GAS);
        // Starts with the current leg, so the list is never empty when its last entry is compared
        // below.
        var legs = new List<HaulerLeg> { hauler.Leg };

        game.WaitFor(() =>
        {
            // Only changes are recorded, so a leg lasting many frames appears once and the list
            // reads as the route.
            if (hauler.Leg != legs[^1])
            {
                legs.Add(hauler.Leg);
            }
            // Both conditions are needed: the hauler is on Fetch from the start, and the truck has
            // gas before he has turned back.
            return gasTruck.CurrentCargo > 0 && hauler.Leg == HaulerLeg.Fetch;
        }, 90f, "no gas reached the gas truck");

        Assert.Equal([HaulerLeg.Fetch, HaulerLeg.Deposit, HaulerLeg.Collect, HaulerLeg.GasTruck, HaulerLeg.Fetch], legs);
        // The refinery gives one barrel of gas for each of petrol here: a full stack goes in and
        // the same number reaches the gas truck.
        Assert.Equal(hauler.GetMaxCapacity(), gasTruck.CurrentCargo);
        Assert.Empty(hauler.Barrels);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_restart_mid_route_brings_the_hauler_back_with_his_name_his_leg_and_his_load()
    {
        string name;
        int carried;
        using (var game = HaulerField.Start(data.Path, haulers: 1))
        {
            var hauler = Assert.Single(HaulerField.Crew().haulers);
            game.WaitFor(() => hauler.Leg == HaulerLeg.PetrolTruck, 30f, "the hauler never left the pump");
            // Sixty more frames take him away from the pump, so the game closes with him between
            // stations.
            game.Host.RunFrames(60);
            name = hauler.GetComponent<PlayerNominator>()!.GivenName!;
            carried = hauler.Barrels.Count;
            Assert.True(carried > 0 && hauler.Leg == HaulerLeg.PetrolTruck, $"the hauler is not on his way with a load: {hauler.Leg}, {carried}");
        }

        // Starts the field directly, because HaulerField.Start would write its prepared levels and
        // station records over the save under test.
        using var again = new FieldPlayer(data.Path);
        var back = Assert.Single(HaulerField.Crew().haulers);
        Assert.Equal(name, back.GetComponent<PlayerNominator>()!.GivenName);
        Assert.Equal(HaulerLeg.PetrolTruck, back.Leg);
        Assert.Equal(0, back.Pump);
        Assert.Equal(carried, back.Barrels.Count);
        Assert.All(back.Barrels, barrel => Assert.Equal(TypeOfBarrel.PETROL, barrel.MyType));
        Assert.Empty(log.Problems);
    }

    [Theory]
    [InlineData(0, 4, 4.5f)]
    [InlineData(2, 8, 5.5f)]
    public void The_hauler_level_sets_how_many_barrels_he_takes_and_how_fast_he_walks(int level, int stack, float speed)
    {
        using var game = HaulerField.Start(data.Path, haulers: 1, haulerLevel: level);
        var hauler = Assert.Single(HaulerField.Crew().haulers);
        float fastest = 0f;
        game.WaitFor(() =>
        {
            // Speed varies as he sets off and stops, so the highest value seen is kept. It may
            // already be reached on the empty walk to the pump, hence the leg in the condition as
            // well.
            fastest = Math.Max(fastest, hauler.navAgent!.Velocity.Length());
            return hauler.Leg == HaulerLeg.PetrolTruck && fastest >= speed - 0.01f;
        }, 40f, $"the hauler did not walk off loaded at full speed (leg {hauler.Leg}, fastest {fastest})");
        Assert.Equal(stack, hauler.Barrels.Count);
        // The wait proves he is fast enough; this also fails if he ever went faster than his level
        // allows, by more than 0.01.
        Assert.Equal(speed, fastest, 0.01f);
    }

    /// <summary>
    /// Measures windows of 15 frames until one contains nothing but walking, and requires that
    /// window to allocate zero bytes. Windows with other work are thrown away, because loading,
    /// unloading and pump records may allocate.
    /// </summary>
    [Fact]
    public void Walking_haulers_allocate_nothing_per_frame()
    {
        using var game = HaulerField.Start(data.Path, haulers: 2);
        var haulers = HaulerField.Crew().haulers;
        int laid = 0;
        OilMachine.OnBarrelGenerated += () => laid++;
        game.WaitFor(() => haulers.TrueForAll(hauler => hauler.Leg == HaulerLeg.PetrolTruck), 30f, "the haulers never both set off loaded");

        // A pump laying a barrel writes its record; the frames measured are those in which only the haulers walk.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            // The snapshot is taken before the byte counter is read, and compared only after the
            // second reading, so the test's own lists stay out of the measurement.
            var before = haulers.ConvertAll(hauler => (hauler.Leg, hauler.Barrels.Count));
            int laidBefore = laid;
            // This counter covers the calling thread only, so allocations on other threads do not
            // disturb it.
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunFrames(15);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // A window counts only if no barrel was laid, each hauler kept his leg and barrel
            // count, and all are moving faster than 1 when it ends.
            bool onlyWalked = laid == laidBefore && before.SequenceEqual(haulers.ConvertAll(hauler => (hauler.Leg, hauler.Barrels.Count)))
                && haulers.TrueForAll(hauler => hauler.navAgent!.Velocity.Length() > 1f);
            if (onlyWalked)
            {
                Assert.True(allocated == 0, $"{allocated} bytes in 15 frames of walking");
                return;
            }
        }
        // Reached after 20 windows, 300 frames in all, without a usable one; failing keeps the
        // test from passing with nothing measured.
        Assert.Fail("no 15 frames had the haulers only walking");
    }
}
