/*
 * Exercises how an attribute turns its upgrade's level into a value: from its list while the level
 * is inside it, and past the end from a calculator, a loop, a random order or the last entry.
 * Tests build an attribute on the shared upgrade, move the level and read the value again. The
 * random order lives in SettingsStore between reads, so those checks follow the stored key as well
 * as the values. Empty attributes, preview text and the conversion of old wrapped values are
 * covered too.
 */
using System.Numerics;
using Derrick;
using Plumo.Upgrades;
using Plumo.Upgrades.Attributes;

namespace Plumo.Tests.Upgrades;

public sealed class ListAttributeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The high maximum keeps the levels used here, up to 100, below it.
    /// </summary>
    private readonly Upgrade upgrade = UpgradeFixture.Upgrade("Stack", maxLevel: 1000);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("last entry", 0, 5)]
    [InlineData("last entry", 1, 10)]
    [InlineData("last entry", 2, 20)]
    [InlineData("last entry", 3, 20)]
    [InlineData("last entry", 100, 20)]
    [InlineData("loop", 3, 5)]
    [InlineData("loop", 7, 10)]
    [InlineData("calculator", 2, 20)]
    [InlineData("calculator", 3, 24)]
    [InlineData("calculator", 10, 38)]
    public void The_list_gives_the_value_while_it_reaches_and_then_the_calculator_the_loop_or_the_last_entry(string pastTheEnd, int level, int expected)
    {
        var limit = UpgradeFixture.Ints(upgrade, "StackLimit", 5, 10, 20);
        // Looping takes the level modulo the list length: with three entries, level 7 gives index
        // 1 and so 10.
        limit.loopAfterMaxLevel = pastTheEnd == "loop";
        if (pastTheEnd == "calculator")
        {
            // The loop setting gives way to a calculator in use.
            limit.loopAfterMaxLevel = true;
            limit.hasCalculatedValues = true;
            // The calculator receives the full level, not the distance past the list: level 3
            // gives 18 + 2 * 3 = 24, while level 2 still reads 20 from the list.
            limit.calculatedAttributeValue = new MultipleIntAttributeValue();
        }
        upgrade.SetLevel(level);

        // The implicit conversion reads at the upgrade's current level, and GetValue with the same
        // level must agree.
        int value = limit;
        Assert.Equal(expected, value);
        Assert.Equal(expected, limit.GetValue(level));
    }

    [Fact]
    public void The_next_value_is_read_one_level_up_and_stays_on_the_last_entry()
    {
        var limit = UpgradeFixture.Ints(upgrade, "StackLimit", 5, 10, 20);

        Assert.Equal(10, limit.NextValue);
        upgrade.SetLevel(2);
        Assert.Equal(20, limit.NextValue);
    }

    [Fact]
    public void A_random_order_gives_each_entry_once_per_cycle_keeps_it_on_rereading_and_is_drawn_anew_each_cycle()
    {
        var limit = UpgradeFixture.Ints(upgrade, "StackLimit", 5, 10, 20);
        limit.randomizeAfterMaxLevel = true;
        // The instance id is part of the key, so it has to be built from this attribute at run
        // time.
        string key = $"{limit.InstanceId} StackLimit";
        // Stops on the last list entry, so the first increase in the loop below lands on level 3,
        // where the first random cycle starts.
        upgrade.IncreaseLevel(2);

        foreach (int cycleStart in new[] { 3, 6 })
        {
            var seen = new List<int>();
            for (int level = cycleStart; level < cycleStart + 3; level++)
            {
                upgrade.IncreaseLevel();
                // The start of each cycle forgets the order it had.
                Assert.Equal(level != cycleStart, SettingsStore.HasKey(key));
                // The first read of a cycle draws and stores the order; the second must find it
                // again, or the value would change between reads.
                int first = limit.Value;
                Assert.Equal(first, limit.Value);
                seen.Add(first);
            }
            Assert.Equal([5, 10, 20], seen.Order());
            // The store holds list indexes rather than values, joined by dashes, such as 2-0-1.
            Assert.Matches("^[0-2]-[0-2]-[0-2]$", SettingsStore.GetString(key));
        }

        upgrade.ResetLevel();
        // A reset drops the order as well, so no finished cycle is carried over to a fresh start.
        Assert.False(SettingsStore.HasKey(key));
    }

    [Fact]
    public void With_nothing_to_give_a_read_warns_with_the_attribute_name_and_gives_the_default()
    {
        using var log = new LogCapture();
        var workers = UpgradeFixture.Ints(upgrade, "Workers");
        var scene = new StringAttribute { Name = "Scene", hasStaticValues = true };
        scene.Initialize(upgrade);

        Assert.Equal(0, workers.Value);
        Assert.Null(scene.Value);
        Assert.Equal(
            ["Upgrade Workers no use attributes, but request GetValue()!", "Upgrade Scene no use attributes, but request GetValue()!"],
            log.Warnings);
        // Read after the warnings were compared, so this call has no part in the expected list.
        Assert.Equal("", workers.GetPreviewData());
    }

    [Fact]
    public void The_preview_is_the_current_value_in_invariant_text_or_empty_for_none()
    {
        var speed = new FloatAttribute { Name = "Speed", hasStaticValues = true, staticAttributeValues = [2.5f] };
        // Calculated values are switched on without a calculator, which leaves nothing to preview;
        // the null entry of the next attribute must come out as empty text too.
        var offset = new Vector3Attribute { Name = "Offset", hasCalculatedValues = true };
        var next = new UpgradeAttribute { Name = "Next", hasStaticValues = true, staticAttributeValues = [null!] };
        foreach (var attribute in new Plumo.Upgrades.Attribute[] { speed, offset, next })
        {
            attribute.Initialize(upgrade);
        }

        Assert.Equal(("2.5", "", ""), (speed.GetPreviewData(), offset.GetPreviewData(), next.GetPreviewData()));
    }

    [Fact]
    public void Old_wrapped_values_replace_the_list_in_order()
    {
        var limit = UpgradeFixture.Ints(upgrade, "StackLimit", 1);
        // The list already holds 1, so the result [7, 8] shows that restoring replaces the entries
        // instead of appending to them.
        limit.staticAttributeValue = [new() { value = 7 }, new() { value = 8 }];

        limit.RestoreOldValues();

        Assert.Equal([7, 8], limit.StaticValues);
    }
}
