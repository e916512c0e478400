/*
 * Assembles a merchant with panel, upgrades, money and player in code, so that tests can set
 * balance and levels without asset files. The constructor works in order of need: the money first,
 * then the upgrades priced in it, the panel that refers to both, and last the merchant that takes
 * the panel. A host must be running before a fixture is made, and the tests run a frame afterwards
 * so that the merchant starts.
 */
using System.Numerics;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Tutorials;
using Plumo.Upgrades;

namespace Crudemont.Tests.Buyables;

/// <summary>
/// A merchant made in code: a refinery upgrade of three levels ("Time" 4, 3, 2 seconds and "Price" 100, 150, 200),
/// a stack upgrade of three levels ("Price" 50, 80, 120 and "StackLimit" 10, 15, 20), money, the panel's texts
/// and buttons (hidden until opened), the merchant with its zone, and a player that can walk into the zone.
/// </summary>
internal sealed class MerchantFixture
{
    public static readonly Vector3 ZonePosition = new(0f, 0f, 5f);
    public static readonly Vector3 Away = new(0f, 0f, -10f);

    /// <summary>
    /// Levels count from 0, so 2 is the last of three. A test may pass its own times to try other
    /// production rates.
    /// </summary>
    public MerchantFixture(int money = 1000, int refinaryLevel = 0, int stackLevel = 0, Tutorial? tutorial = null, float[]? times = null)
    {
        Money = new Currency { Name = "Money" };
        // The name is part of the stored key: the test that reads the settings file looks this
        // balance up as Bank_Money.
        Money.Initialize(new Currencies { Name = "Wallet" }, money);
        Refinary = Upgrade("Refinary", refinaryLevel);
        Floats(Refinary, MerchantUI.TimeAttribute, times ?? [4f, 3f, 2f]);
        Ints(Refinary, "Price", 100, 150, 200);
        // Price was added second, after the time, so its index is 1. The stack's cost index is
        // left alone, which is why its Price is added first.
        Refinary.costAttribute = 1;
        Stack = Upgrade("Stack", stackLevel);
        Ints(Stack, "Price", 50, 80, 120);
        Ints(Stack, MerchantUI.StackLimitAttribute, 10, 15, 20);

        Panel = BuildPanel();

        PlayerBody = TestPlayer.Ball(Away);

        Merchant = Spawn.Component<Merchant>("Merchant", merchant =>
        {
            var zone = new SceneObject("Zone", merchant.Transform);
            zone.Transform.Position = ZonePosition;
            var box = zone.AddComponent<BoxCollider>();
            // A cube of 3 units around z 5 leaves the player, who starts at z -10, well outside.
            box.Size = new Vector3(3f);
            box.IsTrigger = true;
            // The links run both ways: the zone tells the merchant who enters, and the merchant
            // switches the zone on and off.
            zone.AddComponent<MerchantInteractionZone>().merchant = merchant;
            merchant.interactibleArea = zone;
            merchant.merchantUI = Panel;
            merchant.tutorial = tutorial;
        });
    }

    public Currency Money { get; }
    public Upgrade Refinary { get; }
    public Upgrade Stack { get; }
    public MerchantUI Panel { get; }
    public Merchant Merchant { get; }
    public RigidBody PlayerBody { get; }

    public bool PanelShown => Panel.SceneObject.ActiveSelf;

    private Upgrade Upgrade(string name, int level)
    {
        // An upgrade takes its level from the settings under its name, so the level is stored
        // before the upgrade is made. Level 2 for Stack goes in as Plumo.Upgrade.LevelStack.
        SettingsStore.SetInt("Plumo.Upgrade.Level" + name, level);
        return new Upgrade { Name = name, hasMaxLevel = true, maxLevel = 3, currency = Money, hasAttributes = true };
    }

    /// <summary>
    /// Each value belongs to the level of its index. Attributes are appended, so the order of calls
    /// decides the index that costAttribute refers to.
    /// </summary>
    private static void Ints(Upgrade upgrade, string name, params int[] values)
    {
        var attribute = new IntAttribute { Name = name, hasStaticValues = true };
        attribute.staticAttributeValues.AddRange(values);
        attribute.Initialize(upgrade);
        upgrade.attributes.Add(attribute);
    }

    private static void Floats(Upgrade upgrade, string name, float[] values)
    {
        var attribute = new FloatAttribute { Name = name, hasStaticValues = true };
        attribute.staticAttributeValues.AddRange(values);
        attribute.Initialize(upgrade);
        upgrade.attributes.Add(attribute);
    }

    private MerchantUI BuildPanel()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panelObject = new SceneObject("Panel", canvas.Transform);
        // Switched off before the panel component is added, so the panel stays shut until a test
        // or the merchant opens it.
        panelObject.SetActive(false);
        panelObject.AddComponent<RectangleTransform>();
        var panel = panelObject.AddComponent<MerchantUI>();
        panel.currency = Money;
        panel.refinaryUpgradeAsset = Refinary;
        panel.btRefinary = Element<Button>(panelObject, "Refinary Button");
        // The price is a child of its button, so hiding the button at the last level hides the
        // price with it.
        panel.refinaryPrice = Element<UIText>(panel.btRefinary.SceneObject, "Refinary Price");
        panel.refinaryCurrentLevel = Element<UIText>(panelObject, "Refinary Now");
        panel.refinaryNextLevel = Element<UIText>(panelObject, "Refinary Next");
        panel.refinaryFinalLevel = Element<UIText>(panelObject, "Refinary Final");
        panel.refinaryShortfall = Element<UIText>(panelObject, "Refinary Shortfall");
        // The stack has no text for a final level: at the last one its current limit simply stays
        // on view.
        panel.stackUpgradeAsset = Stack;
        panel.btStack = Element<Button>(panelObject, "Stack Button");
        panel.stackPrice = Element<UIText>(panel.btStack.SceneObject, "Stack Price");
        panel.stackCurrentLevel = Element<UIText>(panelObject, "Stack Now");
        panel.stackNextLevel = Element<UIText>(panelObject, "Stack Next");
        panel.stackShortfall = Element<UIText>(panelObject, "Stack Shortfall");
        // Bound by method name, so invoking the click in a test runs the panel's own purchase
        // method.
        panel.btRefinary.OnClick.AddBinding(panel, nameof(MerchantUI.BtUpgradeRefinary));
        panel.btStack.OnClick.AddBinding(panel, nameof(MerchantUI.BtUpgradeStack));
        return panel;
    }

    private static T Element<T>(SceneObject parent, string name) where T : Component, new()
    {
        var element = new SceneObject(name, parent.Transform);
        element.AddComponent<RectangleTransform>();
        return element.AddComponent<T>();
    }
}
