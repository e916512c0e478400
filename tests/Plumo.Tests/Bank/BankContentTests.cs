/*
 * Loads bank assets from JSON files the way the game's content is loaded, then validates the whole
 * folder. The test writes sound and faulty files into a temporary folder, points a headless host
 * at it, registers the templates that the files name, and only then loads and validates. Sound
 * assets must arrive with their links resolved, and faulty ones must be reported by file and
 * field.
 */
using Derrick;
using Plumo.Bank;
using Plumo.Bank.Effects;

namespace Plumo.Tests.Bank;

public sealed class BankContentTests : IDisposable
{
    /// <summary>
    /// The random part keeps simultaneous runs out of each other's files. The folder itself comes
    /// into being with the first Write, and Dispose needs it to exist, since deleting a missing
    /// folder throws.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "bank-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Bank_assets_load_from_content_and_broken_ones_name_the_field_at_fault()
    {
        // Wallet lists Gold and Gold points back to Wallet, so loading has to cope with a circle
        // of references.
        Write("Bank/Wallet", "Plumo.Bank.Currencies", """{ "currencies": ["Bank/Gold"] }""");
        Write("Bank/Gold", "Plumo.Bank.Currency", """{ "currencies": "Bank/Wallet", "initialValue": 40, "currencyEffect": "Bank/Coins", "visualTransaction": "Bank/Payment" }""");
        Write("Bank/Plain", "Plumo.Bank.CurrencyLifeMethod", "{}");
        Write("Bank/Coins", "Plumo.Bank.Effects.CurrencyEffect", """
            { "particlesGainPrefab": "Drop", "particlesSpentPrefab": "Drop", "currencyGainLifeMethod": "Bank/Plain", "currencySpentLifeMethod": "Bank/Plain", "delayGain": 1 }
            """);
        Write("Bank/Payment", "Plumo.Bank.Effects.TransactionArcMovement", """{ "visualObject": "Coin", "visualObjectQuantity": 8, "objectMovementDuration": 0.4, "animationBool": "Fly" }""");
        Write("Bank/Pace", "Plumo.Bank.DecreaseCooldownWithIncreaseValueBuyMethod", """{ "cooldownForBuy": 0.2 }""");
        // This one lacks its currencies link, while the next one names a template that exists but
        // is not a resource drop.
        Write("Broken/Orphan", "Plumo.Bank.Currency", """{ "initialValue": 1 }""");
        Write("Broken/Plain", "Plumo.Bank.Effects.CurrencyEffect", """
            { "particlesGainPrefab": "Coin", "particlesSpentPrefab": "Drop", "currencyGainLifeMethod": "Bank/Plain", "currencySpentLifeMethod": "Bank/Plain" }
            """);
        using var host = new HeadlessHost(contentRoot: root);
        // Drop is built as a particle resource drop and Coin is left bare. That difference alone
        // makes Coin wrong as a particle prefab, though it is accepted as a visual object.
        TemplateRegistry.Register("Drop", ParticleResourceDropTests.DropObject(SceneObject.CreateTemplate("Drop")));
        TemplateRegistry.Register("Coin", SceneObject.CreateTemplate("Coin"));

        var gold = Assets.Load<Currency>("Bank/Gold")!;
        // Asked for by its base type; the type named in the file decides which class is created.
        var pace = Assets.Load<BuyMethod>("Bank/Pace")!;
        var errors = Assets.ValidateAll();

        Assert.Equal((40, "Bank_Gold"), (gold.CurrentValue, gold.SaveKey));
        // The same instance must come back through the circle, not a second copy of the currency.
        Assert.Same(gold, Assert.Single(gold.currencies!.List));
        Assert.Equal(1f, Assert.IsType<CurrencyEffect>(gold.Effects).delayGain);
        Assert.Equal(8, Assert.IsType<TransactionArcMovement>(gold.VisualTransaction).visualObjectQuantity);
        Assert.Equal(0.2f, pace.CooldownForBuy);
        // File names lose their extension and take forward slashes, so the check holds on every
        // platform. Sorting makes it independent of the order in which files are validated.
        Assert.Equal(
            [("Broken/Orphan", "currencies"), ("Broken/Plain", "particlesGainPrefab")],
            errors.Select(e => (Path.ChangeExtension(e.File, null).Replace('\\', '/'), e.Field.Replace("fields.", ""))).Order());
    }

    private void Write(string path, string type, string fields)
    {
        string file = Path.Combine(root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // With two dollar signs, single braces are literal JSON and double braces insert values.
        // The fields argument goes in unquoted, so it must be a complete JSON object.
        File.WriteAllText(file, $$"""{ "type": "{{type}}", "fields": {{fields}} }""");
    }
}
