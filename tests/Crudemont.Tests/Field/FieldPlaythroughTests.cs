using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Derrick;
using Plumo.Bank;
using Plumo.Levels;
using Plumo.Crudemont;
using Plumo.Crudemont.ProgressBar;
using Plumo.Tutorials;
using Plumo.Upgrades;
using Plumo.Utils.States;
using static Crudemont.Tests.Field.FieldParts;

namespace Crudemont.Tests.Field;

/// <summary>
/// A new player's first session on the real field, played through the keys and the mouse only: the tutorial
/// step by step, then selling at the trucks, buying the tags the field offers, refining petrol into gas and
/// buying at the merchant; then a new runtime on the same data finds all of it as it was left.
/// </summary>
public sealed class FieldPlaythroughTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly LogCapture log = new();
    private FieldPlayer game = null!;

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_new_player_is_led_through_the_tutorial_then_sells_buys_refines_and_upgrades_and_keeps_it_all()
    {
        var kept = PlayFirstSession();
        using (game = new FieldPlayer(data.Path))
        {
            game.Host.RunFrames(2);
            var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;
            Assert.True(tutorial.IsDone);
            Assert.Equal(kept.Bought, FieldTags().Where(tag => tag.IsBought).Select(tag => tag.Name));
            var offered = Assert.Single(Offered());
            Assert.Equal((kept.OfferedName, kept.OfferedPrice), (offered.Name, offered.currentPrice));
            Assert.Equal(kept.OfferedPrice.ToString(), offered.priceText!.Text);
            Assert.Equal(kept.PetrolLoad, PetrolTruck().CurrentCargo);
            var refinery = SceneObject.FindComponent<Refinary>()!;
            Assert.Equal(kept.Refinery, (refinery.barrelsOfOil.Count, refinery.barrelsOfGas.Count));
            Assert.Equal(kept.UpgradeLevels, UpgradeLevels());
            Assert.Equal(kept.Money, Money().CurrentValue);
            Assert.Equal(kept.Bought.Length, LevelUpgrade().Level);
            Assert.Equal(ShownLevel(), CurrentBarNumber());
        }
        Assert.Empty(log.Problems);
    }

    private Kept PlayFirstSession()
    {
        using (game = new FieldPlayer(data.Path))
        {
            var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;
            var money = Money();
            var pump = SceneObject.FindComponent<OilMachine>()!;
            var truck = PetrolTruck();
            Assert.Equal(0, tutorial.Index);
            Assert.Empty(Offered());

            // The field opens under "tap to play"; the tap enters the level's start state.
            var start = Assets.Load<StateMachine>(FieldContent.LevelStateMachine)!.GetState<StartState>()!;
            Assert.False(start.IsActive);
            game.TapToPlay();
            Assert.True(start.IsActive);

            // Move: the first push of a key.
            game.WalkTo(game.Position + new Vector3(0f, 0f, 0.6f), within: 0.3f);
            Assert.Equal(1, tutorial.Index);

            // Gather a worker: the arrow's target is the first worker waiting.
            var waiting = SceneObject.FindComponents<OilWorker>();
            Assert.Equal(3, waiting.Length);
            foreach (var worker in waiting)
            {
                game.WalkTo(worker.Transform.Position, within: 0.8f);
                game.WaitFor(() => worker.hasBeenCollectByPleyer, 2f, $"the worker at {worker.Transform.Position} was not collected");
            }
            Assert.Equal(2, tutorial.Index);

            // Take three workers to the pump the arrow points at.
            Assert.Same(Zone(pump, Tags.Worker).Transform, Arrow().target);
            game.Go(Zone(pump, Tags.Worker).Transform.Position);
            game.WaitFor(() => pump.GetWorkersCount() == 3, 15f, $"{pump.GetWorkersCount()} of 3 workers went into the pump");
            Assert.Equal(3, tutorial.Index);

            // Collect six barrels at its pickup pad.
            game.Go(Zone(pump, Tags.Player).Transform.Position);
            game.WaitFor(() => tutorial.Index == 4, 20f, $"the player collected {game.Player.Barrels.Count} barrels");
            Assert.Equal(6, game.Player.Barrels.Count);

            // Deliver to the petrol truck, which asks only three of a new player.
            Assert.Equal(DeliverBarrelsTutorialStep.TutorialRequest, truck.requestingQuantity);
            int moneyBeforeSale = money.CurrentValue;
            game.Go(TruckStation.PadPlaceOf(truck));
            game.WaitFor(() => tutorial.Index == 5, 5f, "the truck was not filled");
            game.WaitFor(() => money.CurrentValue == moneyBeforeSale + 3 * truck.cashPerBarrel, 5f, $"the truck's coins left the money at {money.CurrentValue}");
            Assert.Equal(10, truck.requestingQuantity);
            Assert.Equal(3, game.Player.Barrels.Count);

            // Buy workers at the city portal: the tutorial ends and the field offers its first tag.
            Hire();
            Assert.True(tutorial.IsDone);
            var hired = SceneObject.FindComponents<OilWorker>().ToList();
            Assert.Equal(3, hired.Count);
            var first = Assert.Single(Offered());
            // The guide leads on: to the city's next hire, which the money left pays, until the tag is paid for.
            Assert.Same(SceneObject.FindComponent<CityPortal>()!.Transform, Arrow().target);

            // The first tag opens the second pump; the workers just hired go into it.
            EarnAtLeast(first.currentPrice);
            game.Host.RunFrame();
            Assert.Same(first.Transform, Arrow().target);
            BuyTag(first);
            var westPump = SceneObject.FindComponents<OilMachine>().Single(p => p != pump);
            game.Go(Zone(westPump, Tags.Worker).Transform.Position);
            game.WaitFor(() => westPump.GetWorkersCount() == 3, 15f, $"{westPump.GetWorkersCount()} of 3 hired workers went into the second pump");

            // Sell petrol until the next tag, the refinery, is paid; then until the gas truck is.
            var refineryTag = Assert.Single(Offered());
            Assert.IsType<Refinary>(refineryTag.boughtGameObject!.GetComponent<Refinary>());
            EarnAtLeast(refineryTag.currentPrice);
            BuyTag(refineryTag);
            var gasTruckTag = Assert.Single(Offered());
            EarnAtLeast(gasTruckTag.currentPrice);
            BuyTag(gasTruckTag);

            // Refine a load of gas and sell it.
            var refinery = SceneObject.FindComponent<Refinary>()!;
            var gasTruck = SceneObject.FindComponents<OilTruck>().Single(t => t.typeOfBarrel == TypeOfBarrel.GAS);
            RefineGas(refinery, gasTruck.requestingQuantity);
            int moneyBeforeGas = money.CurrentValue;
            Deliver(gasTruck);
            game.WaitFor(() => money.CurrentValue >= moneyBeforeGas + gasTruck.requestingQuantity * gasTruck.cashPerBarrel, 5f, "the gas truck did not pay its load");

            // The merchant: buy its yard, then the taller stack.
            var merchantTag = Assert.Single(Offered());
            var stack = game.Player.upgrade!;
            EarnAtLeast(merchantTag.currentPrice + stack.CostAttribute!.Value);
            BuyTag(merchantTag);
            var merchant = SceneObject.FindComponent<Merchant>()!;
            game.Go(merchant.interactibleArea!.Transform.Position);
            var panel = merchant.merchantUI!;
            Assert.True(panel.SceneObject.ActiveInHierarchy, "the merchant's panel did not open on its pad");
            int capacity = game.Player.GetMaxCapacity();
            game.Click(panel.btStack!);
            Assert.Equal(1, stack.Level);
            Assert.True(game.Player.GetMaxCapacity() > capacity);

            // Part of the next tag's price, paid and left.
            var next = Assert.Single(Offered());
            Assert.True(money.CurrentValue < next.currentPrice, "the test meant to pay only part of the next tag");
            int moneyBeforePart = money.CurrentValue;
            StandOn(next.Transform.Position);
            game.WaitFor(() => money.CurrentValue == 0, 5f, $"paying the next tag left {money.CurrentValue}");
            game.Host.RunSeconds(1f);
            Assert.Equal(next.initialPrice - moneyBeforePart, next.currentPrice);

            // Part of a load on the petrol truck, kept on its record: what the player carries goes in, and full loads
            // drive off, until the truck waits with some barrels on board.
            for (int trip = 0; truck.CurrentCargo == 0 || truck.HasCargo || Petrol() > 0; trip++)
            {
                Assert.True(trip < 5, $"the petrol truck holds {truck.CurrentCargo} after five trips");
                if (Petrol() == 0)
                {
                    CollectPetrol(2);
                }
                game.WaitFor(() => !truck.HasCargo && !truck.ShouldComeback, 10f, "the petrol truck never came back");
                Deliver(truck);
                game.Host.RunSeconds(1.5f);
            }

            return new Kept(
                FieldTags().Where(tag => tag.IsBought).Select(tag => tag.Name).ToArray(),
                next.Name, next.currentPrice,
                truck.CurrentCargo,
                (refinery.barrelsOfOil.Count, refinery.barrelsOfGas.Count),
                UpgradeLevels(),
                money.CurrentValue);
        }
    }

    private void StandOn(Vector3 place) => game.Go(place, within: 0.3f);

    private void Hire()
    {
        var portal = CityPortal.Instance!;
        game.Go(portal.Transform.Position);
        game.Host.RunSeconds(0.2f);
        var panel = portal.cityUpgradeUI!;
        Assert.True(panel.SceneObject.ActiveInHierarchy, "the city panel did not open on the pad");
        int level = portal.cityUpgradeAsset!.Level;
        game.Click(panel.btUpgrade!);
        Assert.Equal(level + 1, portal.cityUpgradeAsset.Level);
    }

    private static Upgrade LevelUpgrade() => Assets.Load<Upgrade>(FieldContent.LevelUpgrade)!;

    /// <summary>The level in play as the player reads it: one more than the tags bought.</summary>
    private static string ShownLevel() => (LevelUpgrade().Level + 1).ToString();

    /// <summary>The number on the level bar's current icon.</summary>
    private static string CurrentBarNumber()
    {
        var bar = SceneObject.FindComponent<BarController>()!;
        var current = Assert.Single(bar.progressionIcons, icon => icon.SceneObject.ActiveSelf && icon.Status == IconStatus.Current);
        return current.labels[0]!.Text;
    }

    private void BuyTag(BuyableObject tag)
    {
        int moneyBefore = Money().CurrentValue;
        int price = tag.currentPrice;
        int level = LevelUpgrade().Level;
        Assert.True(moneyBefore >= price, $"{tag.Name} costs {price} and the player has {moneyBefore}");
        StandOn(tag.Transform.Position);
        game.WaitFor(() => tag.IsBought, 10f, $"{tag.Name} was not bought (price left {tag.currentPrice})");
        game.Host.RunSeconds(0.5f);
        Assert.Equal(moneyBefore - price, Money().CurrentValue);
        Assert.True(tag.boughtGameObject!.ActiveSelf, $"{tag.Name} did not reveal what it covers");
        Assert.Equal(level + 1, LevelUpgrade().Level);
        game.Host.RunSeconds(1f);
        Assert.Equal(ShownLevel(), CurrentBarNumber());
        // Off the tag, before the next one shows where it may lie.
        game.Go(new Vector3(0f, 0f, FirstField.Lanes.Of(game.Position.Z)));
    }

    /// <summary>Carries petrol from the pumps to the petrol truck until the money reaches <paramref name="amount"/>.</summary>
    private void EarnAtLeast(int amount)
    {
        var truck = PetrolTruck();
        for (int trip = 0; Money().CurrentValue < amount; trip++)
        {
            Assert.True(trip < 40, $"after 40 trips the money is {Money().CurrentValue} of {amount}");
            CollectPetrol(game.Player.GetMaxCapacity());
            game.WaitFor(() => !truck.HasCargo && !truck.ShouldComeback, 10f, "the petrol truck never came back");
            Deliver(truck);
            // The coins of a full load land over a second.
            game.Host.RunSeconds(1.5f);
        }
    }

    /// <summary>Waits at the fullest pump until the player carries <paramref name="count"/> petrol barrels.</summary>
    private void CollectPetrol(int count)
    {
        count = Math.Min(count, game.Player.GetMaxCapacity());
        while (Petrol() < count && game.Player.HasCapacity())
        {
            var pump = SceneObject.FindComponents<OilMachine>().Where(p => p.GetWorkersCount() > 0).MaxBy(p => p.barrels.Count)!;
            game.Go(Zone(pump, Tags.Player).Transform.Position);
            int wanted = count;
            game.WaitFor(() => Petrol() >= wanted || !game.Player.HasCapacity() || pump.barrels.Count == 0, 30f, "the pump never filled the stack");
        }
    }

    /// <summary>Stands on the truck's pad until it takes nothing more: all the player's barrels of its kind, or a full load.</summary>
    private void Deliver(OilTruck truck)
    {
        game.Go(TruckStation.PadPlaceOf(truck));
        game.WaitFor(() => truck.HasCargo || Count(truck.typeOfBarrel) == 0, 10f, $"the truck took barrels no more with {Count(truck.typeOfBarrel)} left");
        game.Host.RunSeconds(0.2f);
    }

    /// <summary>Feeds the refinery petrol and collects its gas until the player carries <paramref name="gasWanted"/> gas barrels.</summary>
    private void RefineGas(Refinary refinery, int gasWanted)
    {
        var deposit = refinery.oilDeposiTrigger!.Transform.Position;
        var collect = refinery.gasCollectTrigger!.Transform.Position;
        for (int round = 0; Count(TypeOfBarrel.GAS) < gasWanted; round++)
        {
            Assert.True(round < 40, $"after 40 rounds the player carries {Count(TypeOfBarrel.GAS)} gas");
            int gasStillNeeded = gasWanted - Count(TypeOfBarrel.GAS) - refinery.barrelsOfGas.Count - refinery.barrelsOfOil.Count;
            if (gasStillNeeded > 0 && Petrol() < gasStillNeeded && game.Player.HasCapacity())
            {
                CollectPetrol(Math.Min(gasStillNeeded, game.Player.GetMaxCapacity() - Count(TypeOfBarrel.GAS)));
            }
            if (Petrol() > 0 && refinery.barrelsOfOil.Count < refinery.maxOilCapacity)
            {
                StandOn(deposit);
                game.WaitFor(() => Petrol() == 0 || refinery.barrelsOfOil.Count == refinery.maxOilCapacity, 5f, "the refinery took no petrol");
            }
            StandOn(collect);
            game.WaitFor(() => Count(TypeOfBarrel.GAS) >= gasWanted || !game.Player.HasCapacity() || (refinery.barrelsOfOil.Count == 0 && refinery.barrelsOfGas.Count == 0),
                60f, "the refinery made no gas");
        }
        Assert.Equal(0, Petrol());
    }

    private int Petrol() => Count(TypeOfBarrel.PETROL);

    private int Count(TypeOfBarrel kind) => game.Player.Barrels.Count(barrel => barrel.MyType == kind);

    private static Currency Money() => Assets.Load<Currency>(FieldContent.Money)!;

    private DirectionalSequenceOfArrow Arrow() => game.Player.Transform.Find("Guide Arrow")!.SceneObject.GetComponent<DirectionalSequenceOfArrow>()!;

    private static (int Stack, int Refinery, int City) UpgradeLevels() =>
        (Assets.Load<Upgrade>(FieldContent.StackUpgrade)!.Level, Assets.Load<Upgrade>(FieldContent.RefinaryUpgrade)!.Level, Assets.Load<Upgrade>(FieldContent.CityUpgrade)!.Level);

    private sealed record Kept(string[] Bought, string OfferedName, int OfferedPrice, int PetrolLoad, (int Oil, int Gas) Refinery, (int, int, int) UpgradeLevels, int Money);
}
