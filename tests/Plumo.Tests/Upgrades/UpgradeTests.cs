/*
 * Checks how an upgrade stores its level, announces changes, handles its maximum, finds its
 * attributes and works out its price. The tests build upgrades in code through UpgradeFixture,
 * change them with calls such as IncreaseLevel and SetLevel, and read the result from properties,
 * listeners or the settings store. The level is stored under a key that ends in the upgrade's
 * name, so two upgrades in one test need different names to keep separate levels.
 */
using Derrick;
using Plumo.Tests.Bank;
using Plumo.Upgrades;

namespace Plumo.Tests.Upgrades;

public sealed class UpgradeTests : IDisposable
{
    /// <summary>
    /// The tests don't use the host directly. What counts is its lifetime: it is open before the
    /// test body runs and closed by Dispose.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_fresh_upgrade_reads_its_initial_level_and_a_change_is_stored_under_the_level_key_without_flushing()
    {
        var stack = UpgradeFixture.Upgrade("Stack");
        stack.initialLevel = 2;

        Assert.Equal((2, 3), (stack.Level, stack.NextLevel));
        // Reading Level falls back to initialLevel and must not write it, so the key is still
        // absent here.
        Assert.False(SettingsStore.HasKey("Plumo.Upgrade.LevelStack"));

        stack.IncreaseLevel();

        Assert.Equal(3, SettingsStore.GetInt("Plumo.Upgrade.LevelStack"));
        Assert.Equal(3, stack.Level);
        // Passes both when there is no settings file and when there is one without the key. The
        // new level is readable through the store but has not been written to disk.
        Assert.False(File.Exists(SettingsStore.FilePath) && File.ReadAllText(SettingsStore.FilePath!).Contains("Plumo.Upgrade.LevelStack"));
    }

    /// <summary>
    /// Each row holds an action, the level to start from and the announcements expected in order.
    /// The action text has to match a case of the switch in the test below; without a match nothing
    /// runs and the expected lines never appear.
    /// </summary>
    public static TheoryData<string, int, string[]> Writes => new()
    {
        {
            "increase", 1,
            ["update 1->2", "zemo update Stack at 2", "any update 1->2", "attribute told of increase at 2"]
        },
        // Reaching the maximum of 5 wraps the level, with one more change and no second check.
        {
            "increase", 4,
            [
                "update 4->5", "zemo update Stack at 5", "any update 4->5", "attribute told of increase at 5",
                "reach 0", "any reach 0", "zemo reach Stack",
                "update 5->0", "zemo update Stack at 0", "any update 5->0",
            ]
        },
        // Decreasing clamps at 0 and does not tell the attributes.
        { "decrease 5", 2, ["update 2->0", "zemo update Stack at 0", "any update 2->0"] },
        {
            "reset", 3,
            ["update 3->0", "zemo update Stack at 0", "any update 3->0", "attribute told of reset", "reset", "any reset"]
        },
        // Setting past the maximum writes the level and reports no maximum.
        { "set 9", 3, ["update 3->9", "zemo update Stack at 9", "any update 3->9"] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_level_write_announces_in_order(string action, int startLevel, string[] expected)
    {
        var stack = UpgradeFixture.Upgrade("Stack", maxLevel: 5);
        // Wrapping is on for all rows, but only the increase from 4 reaches the maximum through a
        // call that checks it.
        stack.decreaseMaxLevelWhenReachMax = true;
        var probe = new ProbeAttribute { Name = "Probe" };
        probe.Initialize(stack);
        stack.attributes.Add(probe);
        // The start level goes straight into the store before the log subscribes, so setting it up
        // leaves no line in the log.
        SettingsStore.SetInt("Plumo.Upgrade.LevelStack", startLevel);
        using var heard = new LevelLog(stack);
        // The probe writes to the same list as the log, which makes the order between attribute
        // calls and events part of the comparison.
        probe.Lines = heard.Lines;

        switch (action)
        {
            case "increase": stack.IncreaseLevel(); break;
            case "decrease 5": stack.DecreaseLevel(5); break;
            case "reset": stack.ResetLevel(); break;
            case "set 9": stack.SetLevel(9); break;
        }

        Assert.Equal(expected, heard.Lines);
    }

    /// <summary>
    /// The overflow is the new level minus the maximum: 4 + 3 = 7 reports 2, and the wrap leaves 7
    /// - 5 = 2. The last row shows a single wrap: 0 + 12 = 12 leaves 7, still above 5. Without
    /// wrapping the level stays at 5.
    /// </summary>
    [Theory]
    // max, wrap, start, increase by: overflow reported (none when -1), level left
    [InlineData(5, true, 4, 1, 0, 0)]
    [InlineData(5, true, 4, 3, 2, 2)]
    [InlineData(5, false, 4, 1, 0, 5)]
    [InlineData(5, true, 2, 1, -1, 3)]
    [InlineData(5, true, 0, 12, 7, 7)]
    public void Reaching_the_maximum_reports_the_overflow_and_wraps_once_when_asked(int max, bool wrap, int start, int by, int overflow, int levelLeft)
    {
        var stack = UpgradeFixture.Upgrade("Stack", max);
        stack.decreaseMaxLevelWhenReachMax = wrap;
        stack.SetLevel(start);
        var reached = new List<int>();
        stack.OnReachMaxLevel += reached.Add;

        stack.IncreaseLevel(by);

        // A negative overflow in the row stands for no report at all, as opposed to 0, which is a
        // report of landing exactly on the maximum.
        Assert.Equal(overflow < 0 ? [] : [overflow], reached);
        Assert.Equal(levelLeft, stack.Level);
    }

    [Fact]
    public void The_wrap_starts_from_the_level_a_reach_listener_left()
    {
        var stack = UpgradeFixture.Upgrade("Stack", maxLevel: 5);
        stack.decreaseMaxLevelWhenReachMax = true;
        stack.SetLevel(4);
        // The increase gives 7, and the listener then replaces it with 9. The wrap subtracts 5
        // from the stored 9 and leaves 4; working from the earlier 7 would have left 2.
        stack.OnReachMaxLevel += _ => stack.SetLevel(9);

        stack.IncreaseLevel(3);

        Assert.Equal(4, stack.Level);
    }

    [Fact]
    public void Maxed_out_is_true_one_level_before_the_maximum_is_reported_and_never_without_a_maximum()
    {
        var stack = UpgradeFixture.Upgrade("Stack", maxLevel: 5);
        var reached = new List<int>();
        stack.OnReachMaxLevel += reached.Add;
        stack.SetLevel(3);
        Assert.False(stack.IsMaxedOut);

        stack.IncreaseLevel();
        // With a maximum of 5, level 4 already counts as maxed out, while the reach event waits
        // until level 5.
        Assert.True(stack.IsMaxedOut);
        Assert.Empty(reached);

        stack.IncreaseLevel();
        Assert.Equal([0], reached);

        // With no maximum in use the check still fires against maxLevel, here 0 on every change.
        var open = UpgradeFixture.Upgrade("Open", maxLevel: 0, hasMaxLevel: false);
        open.OnReachMaxLevel += reached.Add;
        // SetLevel adds no entry. The increase to 41 and the decrease to 38 each report their
        // distance from maxLevel 0. The list still holds the 0 from the first upgrade, so three
        // entries are expected.
        open.SetLevel(40);
        open.IncreaseLevel();
        open.DecreaseLevel(3);
        Assert.False(open.IsMaxedOut);
        Assert.Equal([0, 41, 38], reached);
    }

    [Fact]
    public void A_maximum_taken_from_an_attribute_follows_the_attributes_upgrade_and_ignores_set_max()
    {
        var city = UpgradeFixture.Upgrade("City");
        var cap = UpgradeFixture.Ints(city, "Cap", 3, 6);
        var stack = UpgradeFixture.Upgrade("Stack", maxLevel: 5);
        stack.maxLevelIsAttribute = true;
        stack.maxLevelAttribute = cap;

        Assert.Equal(3, stack.MaxLevel);
        // The cap has the values 3 and 6 by level of City, so raising City to level 1 lifts the
        // maximum of Stack from 3 to 6.
        city.IncreaseLevel();
        // While the attribute supplies the maximum, neither SetMax nor the second argument of
        // SetLevel changes the maxLevel field, which keeps its 5.
        stack.SetMax(9);
        stack.SetLevel(2, 9);
        Assert.Equal((6, 5, 2), (stack.MaxLevel, stack.maxLevel, stack.Level));

        stack.maxLevelIsAttribute = false;
        // Once the attribute is switched off, the second argument of SetLevel becomes the maximum.
        stack.SetLevel(1, 8);
        Assert.Equal(8, stack.MaxLevel);
    }

    [Theory]
    // cost index, whether it prices, whether a balance of 20 buys at level 0 (price 10) and at level 1 (price 30)
    [InlineData(0, true, true, false)]
    [InlineData(1, false, false, false)]
    [InlineData(2, false, false, false)]
    public void The_price_is_the_int_attribute_at_the_cost_index_read_at_the_current_level(int costIndex, bool priced, bool buysAtZero, bool buysAtOne)
    {
        var stack = UpgradeFixture.Upgrade("Stack");
        var price = UpgradeFixture.Ints(stack, "Price", 10, 30);
        // Weight takes index 1 and is a float attribute, so it can't serve as a price. Index 2
        // lies past the end of the list; both cases give a null CostAttribute and no purchase.
        var weight = new FloatAttribute { Name = "Weight" };
        weight.Initialize(stack);
        stack.attributes.Add(weight);
        stack.costAttribute = costIndex;
        stack.currency = BankFixture.Currency("Gold", initialValue: 20);

        Assert.Same(priced ? price : null, stack.CostAttribute);
        Assert.Equal(buysAtZero, stack.HasCurrencyToBuyNextLevel);
        // The balance stays at 20, enough for 10 at level 0 but not for 30 at level 1.
        stack.IncreaseLevel();
        Assert.Equal(buysAtOne, stack.HasCurrencyToBuyNextLevel);
    }

    [Fact]
    public void Attributes_are_found_by_type_and_exact_name_in_list_order()
    {
        var city = UpgradeFixture.Upgrade("City");
        var workersAsFloat = new FloatAttribute { Name = "Workers" };
        city.attributes.Add(workersAsFloat);
        var price = UpgradeFixture.Ints(city, "Price", 10);
        var value = UpgradeFixture.Ints(city, "Value", 1);

        // The name Workers exists, but on a float attribute, so both type and name have to match.
        // The next line shows that letter case counts as well.
        Assert.Null(city.GetAttribute<IntAttribute>("Workers"));
        Assert.Null(city.GetAttribute<IntAttribute>("value"));
        Assert.Same(workersAsFloat, city.GetAttribute<FloatAttribute>("Workers"));
        Assert.Same(value, city.GetAttribute<IntAttribute>("Value"));
        // Without a name the first attribute of the type is returned. Price was added before
        // Value, so it wins here and also when asked for by the base type ListAttribute<int>.
        Assert.Same(price, city.GetAttribute<IntAttribute>());
        Assert.True(city.TryGetAttribute<ListAttribute<int>>(out var firstInts));
        Assert.Same(price, firstInts);
        Assert.False(city.TryGetAttribute<BoolAttribute>(out _));
        Assert.Same(value, city.ValueAttribute);
    }
}
