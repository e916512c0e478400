using Crudemont.Authoring;
using Crudemont.Tests.Field;
using Derrick;
using Plumo.Crudemont;
using Plumo.Tutorials;
using Plumo.Upgrades;

namespace Crudemont.Tests.Haulers;

/// <summary>
/// The real field on a returning player's save with hired haulers: the tutorial done, the first pump staffed
/// and stocked, the petrol truck part-loaded. The stations' keys are learnt from a first run on the same data
/// directory, which leaves the player's record behind, so no waiting worker comes out.
/// </summary>
internal static class HaulerField
{
    public const string StockedPump = """{"workers":5,"barrels":20}""";

    /// <summary>
    /// Starts the field with <paramref name="haulers"/> hired at hauler level <paramref name="haulerLevel"/> and the
    /// petrol truck holding <paramref name="truckBarrels"/>; with <paramref name="refines"/> the refinery and the
    /// gas truck are bought.
    /// </summary>
    public static FieldPlayer Start(string dataDirectory, int haulers, int haulerLevel = 0, int truckBarrels = 0, bool refines = false)
    {
        var keys = Learn(dataDirectory);
        var game = new FieldPlayer(dataDirectory, () =>
        {
            var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;
            tutorial.Index = tutorial.Steps.Count;
            Assets.Load<Upgrade>(FieldContent.HaulerHire)!.SetLevel(haulers);
            Assets.Load<Upgrade>(FieldContent.HaulerUpgrade)!.SetLevel(haulerLevel);
            SettingsStore.SetString(keys.Pump, StockedPump);
            SettingsStore.SetString(keys.Truck, $$"""{"barrels":{{truckBarrels}}}""");
            // Stamped ahead of the clock, so however long the start takes nothing is made while away: the stock stays
            // as set and the field opens on the prompt, not on the away panel.
            SettingsStore.SetString(AwayProduction.LastCommitKey, AwayProduction.Stamp(Clock.WallClock.AddMinutes(1)));
            if (refines)
            {
                foreach (string bought in keys.TagsToTheGasTruck)
                {
                    SettingsStore.SetInt(bought, 1);
                }
            }
        });
        game.TapToPlay();
        return game;
    }

    public static HaulerCrew Crew() => SceneObject.FindComponent<HaulerCrew>() ?? throw new InvalidOperationException("the field has no hauler crew");

    public static OilMachine FirstPump() => Crew().pumps[0];

    /// <summary>The first pump's and the petrol truck's keys, and the bought keys of the tags up to the gas truck's (the field opens in order).</summary>
    private static (string Pump, string Truck, string[] TagsToTheGasTruck) Learn(string dataDirectory)
    {
        using var first = new FieldPlayer(dataDirectory);
        var tags = FieldParts.FieldTags();
        int gasTruck = Array.FindIndex(tags, tag => tag.SceneObject.Name == "Tag Gas Truck");
        return (StationRecord.KeyOf(FirstPump().SceneObject), StationRecord.KeyOf(FieldParts.PetrolTruck().SceneObject),
            tags.Take(gasTruck + 1).Select(tag => tag.BoughtKey).ToArray());
    }
}
