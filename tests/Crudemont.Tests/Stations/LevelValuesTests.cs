using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;
using Plumo.Upgrades.Attributes;

namespace Crudemont.Tests.Stations;

/// <summary>The bounds a saved count is held to: an int attribute's highest and total over the reachable levels.</summary>
public sealed class LevelValuesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // The shipped stack limit and city workers; past the list's end the last value counts again.
    [InlineData(new[] { 10, 15, 20, 30, 40 }, 5, 0, 40, 115)]
    [InlineData(new[] { 3, 3, 4, 5, 6 }, 6, 0, 6, 27)]
    // Without a max level only the levels reached so far count.
    [InlineData(new[] { 5, 9, 2 }, null, 0, 5, 5)]
    [InlineData(new[] { 5, 9, 2 }, null, 2, 9, 16)]
    // A damaged max level neither overflows the total nor runs for long.
    [InlineData(new[] { 2_000_000_000 }, 2_000_000_000, 0, 2_000_000_000, int.MaxValue)]
    [InlineData(new[] { 1, 2 }, null, int.MaxValue, 2, 1 + 9_999 * 2)]
    public void Over_a_listed_attribute(int[] values, int? maxLevel, int level, int highest, int total)
    {
        var attribute = Attribute(values, maxLevel, level);

        Assert.Equal((highest, total), (LevelValues.Highest(attribute), LevelValues.Total(attribute)));
    }

    [Fact]
    public void A_calculator_gives_the_levels_past_the_list()
    {
        var attribute = Attribute([1], maxLevel: 3, level: 0);
        attribute.hasCalculatedValues = true;
        attribute.calculatedAttributeValue = new PowerIntAttributeValue { additionalValue = 16, powerPerLevel = 1f };

        // 1, then 16 + 2 and 16 + 3.
        Assert.Equal((19, 1 + 18 + 19), (LevelValues.Highest(attribute), LevelValues.Total(attribute)));
    }

    [Fact]
    public void A_random_order_past_the_list_is_bounded_by_the_list_without_drawing_an_order_into_the_store()
    {
        var attribute = Attribute([1, 7, 3], maxLevel: 8, level: 0);
        attribute.randomizeAfterMaxLevel = true;

        Assert.Equal((7, 11 + 5 * 7), (LevelValues.Highest(attribute), LevelValues.Total(attribute)));
        // Where the order of the levels past the list is kept once drawn.
        Assert.False(SettingsStore.HasKey($"{attribute.InstanceId} {attribute.Name}"), "an order was drawn");
    }

    private static IntAttribute Attribute(int[] values, int? maxLevel, int level)
    {
        var upgrade = new Upgrade { Name = "Bounds", hasMaxLevel = maxLevel != null, maxLevel = maxLevel ?? 0, hasAttributes = true };
        var attribute = new IntAttribute { Name = "Value", hasStaticValues = true };
        attribute.staticAttributeValues.AddRange(values);
        attribute.Initialize(upgrade);
        upgrade.attributes.Add(attribute);
        upgrade.SetLevel(level);
        return attribute;
    }
}
