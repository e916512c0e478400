/*
 * Builds price tags, plots and the merchant with the game's own Build methods in a headless host,
 * and lets a player body walk into them. Every test calls Start first: it fills a temporary
 * content folder, opens the host on it, registers the coin template and creates the player. Walk
 * then moves the player and runs a few frames, after which the tests read texts, visibility,
 * upgrade levels and money. Log messages are collected throughout, and the tests with complete
 * content end by requiring that no problem was logged.
 */
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.Buyables;

/// <summary>
/// The authored price tags, plots and merchant on the shipped animations and sprites, with a coin flight, a
/// refinery upgrade and money of the test's own, walked into by a player.
/// </summary>
public sealed class BuyablesAuthoringTests : IDisposable
{
    /// <summary>
    /// Well clear of the tags around z 0 and the merchant at z 10, so nothing is touched before the
    /// first Walk.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, -30f);

    private readonly TempDirectory data = new();
    private readonly ContentFolder content = new();
    /// <summary>
    /// Created with the test instance, before Start opens the host, so messages from loading and
    /// building are captured too.
    /// </summary>
    private readonly LogCapture log = new();
    private HeadlessHost? host;
    private RigidBody? player;

    public void Dispose()
    {
        // The host goes first because it runs on both directories, which can be removed only once
        // it has let go of them.
        host?.Dispose();
        log.Dispose();
        content.Dispose();
        data.Dispose();
    }

    [Fact]
    public void Paying_the_first_tag_surges_its_plot_into_view_and_offers_the_next_tag_which_pays_as_well()
    {
        Start();
        var money = Money(1000);
        // The plot reaches from z 9 to z 15, so the player standing on the tag at the origin is
        // not on the plot.
        var plotA = LandTile.Build("Plot A", new Vector3(0f, 0f, 12f), new Vector2(8f, 6f));
        var plotB = LandTile.Build("Plot B", new Vector3(12f, 0f, 12f), new Vector2(6f, 6f));
        var tagA = BuyableTag.Build("Tag A", Vector3.Zero, plotA.SceneObject, 100, money);
        var tagB = BuyableTag.Build("Tag B", new Vector3(8f, 0f, 0f), plotB.SceneObject, 50, money);
        // The list's order is the order of the offers: tag A is shown at once, tag B only after A
        // is bought.
        Spawn.Component<GameManager>("Game Manager", manager => manager.buyableObjects = [tagA, tagB]);
        host!.RunFrame();

        Assert.Equal((true, false, false, false), (tagA.SceneObject.ActiveSelf, plotA.SceneObject.ActiveSelf, tagB.SceneObject.ActiveSelf, plotB.SceneObject.ActiveSelf));
        Assert.Equal("100", tagA.priceText!.Text);

        Walk(Vector3.Zero);
        Assert.True(host.RunUntil(() => tagA.IsBought, 3 * 60), "the first tag was never paid off");
        // Gives the purchase one more frame to take effect before the plot, its surge and the next
        // tag are checked.
        host.RunFrame();

        Assert.True(plotA.SceneObject.ActiveSelf);
        Assert.True(plotA.anim!.IsPlaying, "the plot did not surge");
        Assert.Equal(900, money.CurrentValue);
        Assert.False(tagA.SceneObject.ActiveSelf);
        Assert.True(tagB.SceneObject.ActiveSelf);
        Assert.False(plotB.SceneObject.ActiveSelf);

        // The tag hidden until now takes its price as well.
        Walk(tagB.Transform.Position);
        Assert.True(host.RunUntil(() => tagB.IsBought, 3 * 60), "the second tag was never paid off");
        Assert.True(plotB.SceneObject.ActiveSelf);
        Assert.Equal(850, money.CurrentValue);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_plot_is_laid_out_to_its_size_with_rounded_corners_and_walkable_flush_with_the_field()
    {
        Start();
        var centre = new Vector3(4f, 0f, -2f);
        var plot = LandTile.Build("Plot", centre, new Vector2(10f, 6f));
        host!.RunSeconds(1f);

        var ground = plot.GetComponentInChildren<RoundedGround>()!;
        float curb = LandTile.CurbWidth;
        // The curb runs along both sides, so the ground inside is narrower than the plot by twice
        // its width.
        Assert.Equal((10f - 2f * curb, 6f - 2f * curb), (ground.widthMultiplier, ground.heightMultiplier));
        // The parts that do not scale are the corners. Subtracting the centre makes the check
        // independent of where the plot stands, which is deliberately not the origin.
        var corners = ground.parts.Where(p => !p.shouldScale).Select(p => p.part!.Position - centre).ToList();
        Assert.Equal(4, corners.Count);
        Assert.All(corners, c =>
        {
            // Half of the 10 by 6 plot is 5 by 3, less one curb. The absolute values let one check
            // serve all four corners, to three decimals.
            Assert.Equal(5f - curb, MathF.Abs(c.X), 3);
            Assert.Equal(3f - curb, MathF.Abs(c.Z), 3);
        });
        var walkable = plot.GetComponentInChildren<BoxCollider>()!;
        Assert.False(walkable.IsTrigger);
        // The top of the collider lies at height 0, level with the field, so the player meets no
        // step.
        Assert.Equal(0f, walkable.Bounds.Max.Y, 3);
        Assert.Equal((10f, 6f), (walkable.Bounds.Size.X, walkable.Bounds.Size.Z));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_merchants_pad_opens_the_panel_with_its_offers_and_their_buttons_buy_them()
    {
        Start();
        var money = Assets.Load<Currency>(FieldContent.Money)!;
        var hud = new SceneObject("Interface").AddComponent<Canvas>();
        var merchant = MerchantYard.Build("Merchant", new Vector3(0f, 0f, 10f), 0f, hud, tutorial: null, FirstFieldEquipment());
        host!.RunFrame();
        var panel = merchant.merchantUI!;
        Assert.False(panel.SceneObject.ActiveSelf);
        // The panel hangs under the interface's canvas, not under the merchant that opens it.
        Assert.Same(hud.Transform, panel.Transform.Parent);

        // ZonePlace is relative to the merchant and has to be turned into a world position before
        // the player can walk there.
        Walk(merchant.Transform.TransformPoint(MerchantYard.ZonePlace));
        Assert.True(panel.SceneObject.ActiveSelf);
        // Start gives the refinery times of 4, 3 and 2, shown as a rate per 60: 60 / 4 = 15 now
        // and 60 / 3 = 20 next. The price is the next level's entry in 100, 200, 400, so 200 and
        // not 100.
        Assert.Equal(("15", "20", "200"), (panel.refinaryCurrentLevel!.Text, panel.refinaryNextLevel!.Text, panel.refinaryPrice!.Text));
        Assert.Equal(("10", "15", "100"), (panel.stackCurrentLevel!.Text, panel.stackNextLevel!.Text, panel.stackPrice!.Text));

        // The shipped walking speed, pump rate, truck price and hauler capacity, each with its next level's value and price.
        Assert.Equal(
            new[] { ("8", "9", "200"), ("\u00d71", "\u00d71.25", "300"), ("\u00d71", "\u00d71.2", "250"), ("4", "6", "250") },
            panel.offers.Select(o => (o.currentLevel!.Text, o.nextLevel!.Text, o.price!.Text)).ToArray());

        panel.btRefinary!.OnClick.Invoke();
        panel.btStack!.OnClick.Invoke();
        Assert.Equal((1, 1), (panel.refinaryUpgradeAsset!.Level, panel.stackUpgradeAsset!.Level));
        Assert.Equal(1000 - 200 - 100, money.CurrentValue);
        // 700 left pays the speed (200) and the pump rate (300); the truck price and the hauler capacity (250) are then 50 short.
        foreach (var offer in panel.offers)
        {
            // Read anew for each offer, after the earlier ones have been paid, so the order of the
            // offers decides which are still affordable.
            if (offer.button!.Interactable)
            {
                offer.button.OnClick.Invoke();
            }
        }
        Assert.Equal(new[] { 1, 1, 0, 0 }, panel.offers.Select(o => o.upgrade!.Level).ToArray());
        Assert.Equal(700 - 200 - 300, money.CurrentValue);
        Assert.Equal("Need 50 more", panel.offers[2].shortfall!.Text);
        // A bought offer moves on by one level: the former next value 9 is now the current one,
        // with a new next value and price.
        Assert.Equal(("9", "10", "450"), (panel.offers[0].currentLevel!.Text, panel.offers[0].nextLevel!.Text, panel.offers[0].price!.Text));
        // The hauler capacity, an int limit, is one more card: 50 more pays it to the coin.
        money.Gain(50);
        panel.offers[3].button!.OnClick.Invoke();
        Assert.Equal((1, 0), (panel.offers[3].upgrade!.Level, money.CurrentValue));
        Assert.Equal(("6", "8", "600"), (panel.offers[3].currentLevel!.Text, panel.offers[3].nextLevel!.Text, panel.offers[3].price!.Text));

        // Its close button shuts it while the player still stands there; stepping on again brings it back.
        CloseButtonOf(panel).OnClick.Invoke();
        host.RunFrame();
        Assert.False(panel.SceneObject.ActiveSelf);
        Walk(Away);
        Walk(merchant.Transform.TransformPoint(MerchantYard.ZonePlace));
        Assert.True(panel.SceneObject.ActiveSelf);

        Walk(Away);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void An_offer_at_its_last_level_shows_MAX_where_its_button_was()
    {
        Start();
        var merchant = MerchantYard.Build("Merchant", new Vector3(0f, 0f, 10f), 0f, new SceneObject("Interface").AddComponent<Canvas>(), tutorial: null, FirstFieldEquipment());
        host!.RunFrame();
        var panel = merchant.merchantUI!;
        var stack = panel.stackUpgradeAsset!;
        // Levels count from 0, so the last one is MaxLevel - 1; the refinery with a maxLevel of 3
        // has levels 0, 1 and 2, one for each of its listed values.
        stack.SetLevel(stack.MaxLevel - 1);

        panel.ToggleVisiblity(true);

        // The refinery is still at its first level here, which shows that each offer is marked on
        // its own.
        Assert.Equal((false, true), (panel.refinaryMaxedMark!.ActiveSelf, panel.btRefinary!.SceneObject.ActiveSelf));
        Assert.Equal((true, false), (panel.stackMaxedMark!.ActiveSelf, panel.btStack!.SceneObject.ActiveSelf));
        Assert.Equal(MerchantPanel.MaxCaption, panel.stackMaxedMark.GetComponentInChildren<UIText>()!.Text);
        var refinary = panel.refinaryUpgradeAsset!;
        refinary.SetLevel(refinary.MaxLevel - 1);
        // The panel is already open, so the test asks for the redraw itself after changing the
        // level.
        panel.UpdateUI();
        Assert.Equal((true, false, true), (panel.refinaryMaxedMark.ActiveSelf, panel.btRefinary.SceneObject.ActiveSelf, panel.refinaryFinalLevel!.SceneObject.ActiveSelf));
        Assert.Empty(log.Problems);
    }

    /// <summary>The first field's machines' upgrades, as its layout names them.</summary>
    private static FieldEquipment FirstFieldEquipment() => new(Assets.Load<Upgrade>(FieldContent.RefinaryUpgrade), Assets.Load<Upgrade>(FieldContent.PumpUpgrade),
        Assets.Load<Upgrade>(FieldContent.TruckUpgrade), Assets.Load<Upgrade>(FieldContent.HaulerUpgrade));

    /// <summary>
    /// Found by elimination: the one button that belongs neither to the refinery, nor to the stack,
    /// nor to an offer. Single throws if none or several remain, so another button added to the
    /// panel will fail here.
    /// </summary>
    private static Button CloseButtonOf(MerchantUI panel) =>
        panel.SceneObject.GetComponentsInChildren<Button>().Single(b => b != panel.btRefinary && b != panel.btStack && panel.offers.TrueForAll(o => o.button != b));

    [Fact]
    public void Missing_coin_flight_and_refinery_upgrade_are_reported_and_leave_the_rest_working()
    {
        Start(withCoinFlight: false, withRefinary: false);
        var plot = LandTile.Build("Plot", new Vector3(0f, 0f, 12f), new Vector2(6f, 6f));
        BuyableTag.Build("Tag", Vector3.Zero, plot.SceneObject, 100, Money(1000));
        var merchant = MerchantYard.Build("Merchant", new Vector3(10f, 0f, 10f), 0f, new SceneObject("Interface").AddComponent<Canvas>(), tutorial: null, FirstFieldEquipment());
        host!.RunFrame();

        Assert.Contains(log.Errors, e => e.Contains($"'{FieldContent.CoinFlight}'"));
        Assert.Contains(log.Errors, e => e.Contains("no refinery upgrade"));
        merchant.merchantUI!.ToggleVisiblity(true);
        // The button's parent is the whole offer, so this checks that the offer is hidden and not
        // just its button.
        Assert.False(merchant.merchantUI.btRefinary!.Transform.Parent!.SceneObject.ActiveSelf, "the refinery offer is shown without an upgrade");
        Assert.Equal("10", merchant.merchantUI.stackCurrentLevel!.Text);
    }

    /// <summary>
    /// The order matters: the content is written before the host is opened on it, and the template
    /// and the player are created once the host exists. Both switches leave an asset out for the
    /// test of missing content.
    /// </summary>
    private void Start(bool withCoinFlight = true, bool withRefinary = true)
    {
        // The shipped folders come first, so that the test's own assets written below take the
        // place of those with the same path.
        content.CopyFrom(App.ContentRoot, "Animations", "Sprites", "Fonts", "Currencies", "Upgrades");
        content.WriteAsset(FieldContent.Money, "Plumo.Bank.Currency", """{ "currencies": "Currencies/Wallet", "initialValue": 1000 }""");
        if (withCoinFlight)
        {
            // With two dollar signs only double braces insert a value; the single ones are the
            // JSON's own. Both durations are under a second, which keeps a payment well inside the
            // three seconds the tests allow.
            content.WriteAsset(FieldContent.CoinFlight, "Plumo.Bank.Effects.TransactionArcMovement", $$"""
                { "visualObject": "{{FieldContent.CoinTemplate}}", "visualObjectQuantity": 5, "transactionDuration": 0.5, "objectMovementDuration": 0.3,
                  "curveMovement": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1.5 } ] } }
                """);
        }
        if (!withRefinary)
        {
            // The shipped one came with the other upgrades.
            File.Delete(Path.Combine(content.Root, FieldContent.RefinaryUpgrade + ".json"));
        }
        else
        {
            // costAttribute is an index into the attributes, counted from 0, so 1 picks Price.
            content.WriteAsset(FieldContent.RefinaryUpgrade, "Plumo.Upgrades.Upgrade", $$"""
                { "hasMaxLevel": true, "maxLevel": 3, "hasAttributes": true, "costAttribute": 1, "currency": "{{FieldContent.Money}}",
                  "attributes": ["{{FieldContent.RefinaryUpgrade}}/Time", "{{FieldContent.RefinaryUpgrade}}/Price"] }
                """);
            content.WriteAsset(FieldContent.RefinaryUpgrade + "/Time", "Plumo.Upgrades.FloatAttribute",
                $$"""{ "upgrade": "{{FieldContent.RefinaryUpgrade}}", "hasStaticValues": true, "staticAttributeValues": [4, 3, 2] }""");
            content.WriteAsset(FieldContent.RefinaryUpgrade + "/Price", "Plumo.Upgrades.IntAttribute",
                $$"""{ "upgrade": "{{FieldContent.RefinaryUpgrade}}", "hasStaticValues": true, "staticAttributeValues": [100, 200, 400] }""");
        }
        // A fixed seed makes random choices repeat from run to run.
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, ContentRoot = content.Root, LogToConsole = false, RandomSeed = 1, Headless = true });
        // Registered under the name that the coin flight gives as its visualObject; the two have
        // to match for the flight to find its coin.
        var coin = SceneObject.CreateTemplate(FieldContent.CoinTemplate);
        new SceneObject("Body", coin.Transform);
        TemplateRegistry.Register(FieldContent.CoinTemplate, coin);

        player = TestPlayer.Body(Away);
    }

    /// <summary>
    /// Brings the shared balance to the value by gaining the difference: at the initial 1000,
    /// Money(1000) gains 0. The result is the asset the content path names, the same currency the
    /// refinery upgrade is priced in.
    /// </summary>
    private static Currency Money(int value)
    {
        var money = Assets.Load<Currency>(FieldContent.Money)!;
        money.Gain(value - money.CurrentValue);
        return money;
    }

    /// <summary>
    /// The frames after the move let the physics notice which zone the player entered or left; a
    /// check right after MovePosition would still see the old state.
    /// </summary>
    private void Walk(Vector3 to)
    {
        player!.MovePosition(to);
        host!.RunFrames(3);
    }
}
