using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;
using Plumo.Tutorials;
using Plumo.Upgrades;

namespace Crudemont.Tests.Field;

/// <summary>
/// Each field's machines and merchant go by that field's own equipment upgrades: a level bought in one field
/// changes its pumps, trucks, refinery and haulers and nothing in the other, whose levels a player leaves maxed.
/// </summary>
public sealed class FieldEquipmentTests : IDisposable
{
    private const string FirstFieldPrefix = "Upgrades/";

    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(FieldScene.Name, "", "2", FieldContent.HaulerHire, 10, 12)]
    [InlineData(FieldScene.SecondName, "2", "", FieldContent.SecondHaulerHire, 14, 17)]
    public void A_fields_machines_read_its_own_upgrades_at_each_level_and_its_merchant_sells_them(
        string scene, string own, string other, string hire, int petrolPay, int petrolPayAtLevel1)
    {
        var ownUpgrades = Paths(own);
        using var game = new FieldPlayer(data.Path, () =>
        {
            var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;
            tutorial.Index = tutorial.Steps.Count;
            Assets.Load<Upgrade>(hire)!.SetLevel(1);
            foreach (string path in Paths(other))
            {
                var upgrade = Assets.Load<Upgrade>(path)!;
                upgrade.SetLevel(upgrade.MaxLevel - 1);
            }
        }, sceneName: scene);
        game.Host.RunUntil(() => SceneObject.FindComponent<Hauler>() != null, 60);

        Assert.Equal((1f, petrolPay, 1f / 4f, 4), Machines());
        foreach (string path in ownUpgrades)
        {
            Assets.Load<Upgrade>(path)!.IncreaseLevel();
        }
        Assert.Equal((1.25f, petrolPayAtLevel1, 1f / 3f, 6), Machines());

        var panel = SceneObject.FindComponent<MerchantUI>(includeInactive: true)!;
        Assert.Equal(ownUpgrades, new[] { panel.refinaryUpgradeAsset! }.Concat(panel.offers.Skip(1).Select(offer => offer.upgrade!)).Select(upgrade => FirstFieldPrefix + upgrade.Name));
        Assert.Equal(FieldContent.SpeedUpgrade, FirstFieldPrefix + panel.offers[0].upgrade!.Name);
    }

    /// <summary>The refinery's, the pump rate's, the truck price's and the hauler capacity's paths, each with the field's suffix.</summary>
    private static string[] Paths(string suffix) =>
        [FieldContent.RefinaryUpgrade + suffix, FieldContent.PumpUpgrade + suffix, FieldContent.TruckUpgrade + suffix, FieldContent.HaulerUpgrade + suffix];

    /// <summary>The first pump's rate, what the petrol truck pays a barrel, the refinery's conveyor speed and a hauler's stack limit.</summary>
    private static (float, int, float, int) Machines()
    {
        var pump = SceneObject.FindComponent<HaulerCrew>()!.pumps[0];
        var petrol = SceneObject.FindComponent<HaulerCrew>()!.petrolTruck!;
        var refinery = SceneObject.FindComponent<Refinary>(includeInactive: true)!;
        return (pump.GetRateMultiplier(), petrol.GetCashPerBarrel(), refinery.GetTreadMillProcessingSpeed(), SceneObject.FindComponent<Hauler>()!.GetMaxCapacity());
    }
}
