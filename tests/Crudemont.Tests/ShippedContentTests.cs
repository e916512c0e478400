/*
 * Checks the content the game ships with, not fixtures made in code. Each test opens a runtime on
 * App.ContentRoot with a temporary data folder, and only then loads assets or runs the content
 * check.
 */
using Crudemont.Authoring;
using Derrick;
using Plumo.Upgrades;

namespace Crudemont.Tests;

public sealed class ShippedContentTests
{
    [Fact]
    public void Every_shipped_data_asset_loads_without_content_errors_and_every_required_one_is_there()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, App.ContentRoot);

        Assert.Empty(App.CheckContent());
    }

    [Theory]
    [InlineData(FieldContent.CityUpgrade)]
    [InlineData(FieldContent.SecondCityUpgrade)]
    [InlineData(FieldContent.StackUpgrade)]
    [InlineData(FieldContent.SpeedUpgrade)]
    [InlineData(FieldContent.PumpUpgrade)]
    [InlineData(FieldContent.TruckUpgrade)]
    [InlineData(FieldContent.SecondPumpUpgrade)]
    [InlineData(FieldContent.SecondTruckUpgrade)]
    [InlineData(FieldContent.SecondHaulerUpgrade)]
    public void Every_level_for_sale_has_a_price_above_the_one_before(string path)
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, App.ContentRoot);
        // Loading needs the runtime opened just above.
        var upgrade = Assets.Load<Upgrade>(path)!;

        // Priced at the current level: levels 0 to MaxLevel - 2 are sold.
        var prices = Enumerable.Range(0, upgrade.MaxLevel - 1).Select(level => upgrade.CostAttribute!.GetValue(level)).ToList();
        // Four prices mean a MaxLevel of at least 5, since MaxLevel - 1 prices are read.
        Assert.True(prices.Count >= 4, $"{path} sells {prices.Count} levels");
        // Zipping the list with itself shifted by one pairs neighbours: 10, 20, 30 gives (10, 20)
        // and (20, 30). Equal neighbours fail too.
        Assert.All(prices.Zip(prices.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"{path}: {string.Join(", ", prices)}"));
        if (path is FieldContent.CityUpgrade or FieldContent.SecondCityUpgrade)
        {
            Assert.True(prices.Count > 5, $"the city sells {prices.Count} hires");
        }
    }
}
