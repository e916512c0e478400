using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// What an int attribute gives over every level its upgrade can reach: the bounds saved counts are held to.
/// The levels are those up to the upgrade's max level, or up to its current level when it has no max.
/// </summary>
public static class LevelValues
{
    // More levels than any upgrade has; bounds the work when a level or max level is damaged.
    private const int MostLevels = 10_000;

    /// <summary>The highest value at any reachable level; 0 for none.</summary>
    public static int Highest(IntAttribute attribute)
    {
        int highest = 0;
        int levels = LevelCount(attribute);
        for (int level = 0; level < levels; level++)
        {
            highest = Math.Max(highest, ValueAt(attribute, level));
        }
        return highest;
    }

    /// <summary>The sum of the values at every reachable level, negative values left out; at most <see cref="int.MaxValue"/>.</summary>
    public static int Total(IntAttribute attribute)
    {
        long total = 0;
        int levels = LevelCount(attribute);
        for (int level = 0; level < levels; level++)
        {
            total += Math.Max(ValueAt(attribute, level), 0);
        }
        return (int)Math.Min(total, int.MaxValue);
    }

    private static int LevelCount(IntAttribute attribute)
    {
        var upgrade = attribute.Upgrade;
        long count = upgrade == null ? 1 : upgrade.hasMaxLevel ? upgrade.MaxLevel : upgrade.Level + 1L;
        return (int)Math.Clamp(count, 1, MostLevels);
    }

    // Past the list's end, without a calculator, a level takes one of the list's own values (the last, or in a
    // cycle, or in a random order whose drawing would write to the store), so the list's highest stands for it.
    private static int ValueAt(IntAttribute attribute, int level)
    {
        var values = attribute.staticAttributeValues;
        bool listed = attribute.hasStaticValues && level < values.Count;
        bool calculated = attribute.hasCalculatedValues && attribute.calculatedAttributeValue != null;
        if (listed || calculated)
        {
            return attribute.GetValue(level);
        }
        int highest = 0;
        if (attribute.hasStaticValues)
        {
            foreach (int value in values)
            {
                highest = Math.Max(highest, value);
            }
        }
        return highest;
    }
}
