using Plumo.Upgrades;

namespace Plumo.Tests.Upgrades;

/// <summary>Upgrades and attributes made in code, as content would author them.</summary>
internal static class UpgradeFixture
{
    public static Upgrade Upgrade(string name = "Stack", int maxLevel = 5, bool hasMaxLevel = true) =>
        new() { Name = name, maxLevel = maxLevel, hasMaxLevel = hasMaxLevel };

    /// <summary>An int list attribute of <paramref name="upgrade"/>, added to its attributes.</summary>
    public static IntAttribute Ints(Upgrade upgrade, string name, params int[] values)
    {
        var attribute = new IntAttribute { Name = name, hasStaticValues = values.Length > 0 };
        attribute.staticAttributeValues.AddRange(values);
        attribute.Initialize(upgrade);
        upgrade.attributes.Add(attribute);
        upgrade.hasAttributes = true;
        return attribute;
    }
}
