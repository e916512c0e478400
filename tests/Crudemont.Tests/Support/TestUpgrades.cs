using Derrick;
using Plumo.Upgrades;

namespace Crudemont.Tests.Support;

/// <summary>Upgrades made in code for the behaviours that read one float attribute of theirs.</summary>
internal static class TestUpgrades
{
    /// <summary>An upgrade <paramref name="name"/> at level 0 whose float <paramref name="attribute"/> has <paramref name="values"/> level by level.</summary>
    public static Upgrade WithFloat(string name, string attribute, params float[] values)
    {
        SettingsStore.SetInt("Plumo.Upgrade.Level" + name, 0);
        var upgrade = new Upgrade { Name = name, hasMaxLevel = true, maxLevel = values.Length, hasAttributes = true };
        var floats = new FloatAttribute { Name = attribute, hasStaticValues = true };
        floats.staticAttributeValues.AddRange(values);
        floats.Initialize(upgrade);
        upgrade.attributes.Add(floats);
        return upgrade;
    }
}
