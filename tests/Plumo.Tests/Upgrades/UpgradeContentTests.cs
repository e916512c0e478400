/*
 * Loads upgrade, currency and attribute assets from JSON files in a temporary content folder and
 * checks that they link to each other, price levels and report broken fields. The constructor only
 * writes files; Start then opens a host on that folder, so a test can add further assets before it
 * calls Start. A test closes its host through using, and Dispose removes the folder after that.
 * xUnit builds a new instance for each test case, so no folder is shared between them.
 */
using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Tests.Utils;
using Plumo.Upgrades;
using Plumo.Upgrades.Attributes;

namespace Plumo.Tests.Upgrades;

public sealed class UpgradeContentTests : IDisposable
{
    private readonly ContentFolder content = new();

    public UpgradeContentTests()
    {
        content.WriteAsset("Bank/Wallet", "Plumo.Bank.Currencies", """{ "currencies": ["Bank/Gold"] }""");
        content.WriteAsset("Bank/Gold", "Plumo.Bank.Currency", """{ "currencies": "Bank/Wallet", "initialValue": 50 }""");
        // The costAttribute is an index into the attributes list, so 0 makes Price the cost. Tint
        // and Offset below are left out of that list and are loaded by their own paths instead.
        content.WriteAsset("Upgrades/Stack", "Plumo.Upgrades.Upgrade", """
            { "customName": "Backpack", "hasMaxLevel": true, "maxLevel": 4, "hasAttributes": true, "costAttribute": 0,
              "currency": "Bank/Gold", "attributes": ["Upgrades/Stack/Price", "Upgrades/Stack/StackLimit", "Upgrades/Stack/Look"] }
            """);
        // The single static value covers level 0 and the curve takes over after it: the price is
        // 30 at level 0, then 25 × 2 + 0 = 50 at level 1.
        content.WriteAsset("Upgrades/Stack/Price", "Plumo.Upgrades.IntAttribute", """
            { "upgrade": "Upgrades/Stack", "hasStaticValues": true, "staticAttributeValues": [30],
              "hasCalculatedValues": true, "calculatedAttributeValue": "Upgrades/PriceCurve" }
            """);
        content.WriteAsset("Upgrades/PriceCurve", "Plumo.Upgrades.Attributes.MultipleIntAttributeValue", """{ "multiplierPerLevel": 25, "additionalValue": 0 }""");
        // With randomizeAfterMaxLevel set, the loaded attribute carries a RandomIndexes, whose
        // save key is what the key test compares between runs.
        content.WriteAsset("Upgrades/Stack/StackLimit", "Plumo.Upgrades.IntAttribute", """
            { "upgrade": "Upgrades/Stack", "hasStaticValues": true, "staticAttributeValues": [5, 10, 20], "randomizeAfterMaxLevel": true }
            """);
        content.WriteAsset("Upgrades/Stack/Look", "Plumo.Upgrades.PrefabAttribute", """
            { "upgrade": "Upgrades/Stack", "hasStaticValues": true, "staticAttributeValues": ["Small pack", "Big pack"] }
            """);
        content.WriteAsset("Upgrades/Stack/Tint", "Plumo.Upgrades.ColorAttribute", """
            { "upgrade": "Upgrades/Stack", "hasStaticValues": true, "staticAttributeValues": ["#FF8000"] }
            """);
        content.WriteAsset("Upgrades/Stack/Offset", "Plumo.Upgrades.Vector3Attribute", """
            { "upgrade": "Upgrades/Stack", "hasStaticValues": true, "staticAttributeValues": [[1, 2, 3]] }
            """);
    }

    public void Dispose() => content.Dispose();

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(contentRoot: content.Root);
        // The template names repeat the strings listed in the Look attribute, which is how its
        // first value comes back as the object named "Small pack".
        TemplateRegistry.Register("Small pack", SceneObject.CreateTemplate("Small pack"));
        TemplateRegistry.Register("Big pack", SceneObject.CreateTemplate("Big pack"));
        return host;
    }

    [Fact]
    public void An_upgrade_and_its_attributes_load_from_content_and_work_together()
    {
        using var host = Start();

        var stack = Assets.Load<Upgrade>("Upgrades/Stack")!;
        var price = stack.GetAttribute<IntAttribute>("Price")!;
        var limit = stack.GetAttribute<IntAttribute>("StackLimit")!;

        Assert.Equal(("Backpack", 4, 50), (stack.CustomName, stack.MaxLevel, stack.currency!.CurrentValue));
        Assert.Same(stack, limit.Upgrade);
        Assert.Same(price, stack.CostAttribute);
        Assert.Equal((30, 50), (price.Value, price.NextValue));
        Assert.True(stack.HasCurrencyToBuyNextLevel);
        Assert.Equal("Small pack", stack.GetAttribute<PrefabAttribute>("Look")!.Value!.Name);
        // The hex pair 80 is 128, so the green channel is 128/255 and not exactly one half.
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 1f), Assets.Load<ColorAttribute>("Upgrades/Stack/Tint")!.Value);
        Assert.Equal(new Vector3(1, 2, 3), Assets.Load<Vector3Attribute>("Upgrades/Stack/Offset")!.Value);

        // The price is read before the level rises, so 50 - 30 leaves 20. Raising the level first
        // would charge 50. At level 1 the price of 50 is above the remaining 20, so the next level
        // can't be bought.
        stack.currency.Spend(price.Value);
        stack.IncreaseLevel();
        Assert.Equal((20, 1, 50), (stack.currency.CurrentValue, stack.Level, price.Value));
        Assert.False(stack.HasCurrencyToBuyNextLevel);
        // The assets from the constructor validate without errors, so the errors in the
        // broken-content test come from the four assets it adds.
        Assert.Empty(Assets.ValidateAll());
    }

    [Fact]
    public void A_loaded_attribute_keeps_its_random_order_under_the_same_key_in_every_run()
    {
        // Each call opens and closes its own host on the same folder, so the second key comes from
        // a fresh load and not from an asset still in memory.
        string KeyOfThisRun()
        {
            using var host = Start();
            var limit = Assets.Load<IntAttribute>("Upgrades/Stack/StackLimit")!;
            return Assert.IsType<Plumo.Upgrades.Utils.RandomIndexes>(limit.RandomAttributes).SaveKey;
        }

        string first = KeyOfThisRun();

        // The key is a number without a leading zero, a space, and the last segment of the asset
        // path.
        Assert.Matches("^[1-9][0-9]* StackLimit$", first);
        Assert.Equal(first, KeyOfThisRun());
    }

    [Fact]
    public void Broken_upgrades_and_attributes_name_the_file_and_the_field_at_fault()
    {
        content.WriteAsset("Broken/NegativeCost", "Plumo.Upgrades.Upgrade", """{ "costAttribute": -1 }""");
        content.WriteAsset("Broken/MaxFromNothing", "Plumo.Upgrades.Upgrade", """{ "maxLevelIsAttribute": true }""");
        content.WriteAsset("Broken/Orphan", "Plumo.Upgrades.IntAttribute", """{ "hasStaticValues": true, "staticAttributeValues": [1] }""");
        content.WriteAsset("Broken/NoCalculator", "Plumo.Upgrades.FloatAttribute", """{ "upgrade": "Upgrades/Stack", "hasCalculatedValues": true }""");
        using var host = Start();

        var errors = Assets.ValidateAll();

        // Order sorts the pairs by file and then by field, so the expected list has to stay sorted
        // too. The extension, the backslashes and the "fields." prefix are removed first, which
        // keeps the comparison the same on every platform.
        Assert.Equal(
            [
                ("Broken/MaxFromNothing", "maxLevelAttribute"), ("Broken/NegativeCost", "costAttribute"),
                ("Broken/NoCalculator", "calculatedAttributeValue"), ("Broken/Orphan", "upgrade"),
            ],
            errors.Select(e => (Path.ChangeExtension(e.File, null).Replace('\\', '/'), e.Field.Replace("fields.", ""))).Order());
        Assert.Contains(errors, e => e.ToString().Contains("must not be negative"));
    }
}
