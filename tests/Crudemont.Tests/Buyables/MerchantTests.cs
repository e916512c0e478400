/*
 * Exercises the merchant on a headless runtime: when its zone opens, what the panel shows for the
 * refinery and stack offers, and which purchases go through. A test builds a MerchantFixture on
 * the running host, lets a frame pass, then moves the player or drives the panel and reads back
 * labels, buttons, levels and money. xUnit creates a new instance of the class for each test case,
 * so the host and the log are not shared between cases. Walk and StoredOnDisk hold the waiting
 * that an assertion depends on: frames after a move, and finished writes before a read.
 */
using System.Text.Json;
using Derrick;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.Tests.Buyables;

/// <summary>The merchant's zone, which waits for the tutorial, and its panel with the two offers.</summary>
public sealed class MerchantTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // The host goes first, so the log capture is still in place while the runtime shuts down.
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_merchant_whose_tutorial_is_unfinished_has_no_zone_until_the_tutorial_ends()
    {
        var tutorial = TestTutorial.Unfinished();
        var merchant = new MerchantFixture(tutorial: tutorial);
        host.RunFrame();
        Assert.False(merchant.Merchant.interactibleArea!.ActiveSelf);

        // The zone object is inactive, so arriving here opens nothing. The player is left standing
        // on the spot for the next step.
        Walk(merchant, MerchantFixture.ZonePosition);
        Assert.False(merchant.PanelShown);

        // The player standing there when the tutorial ends is met by the panel.
        tutorial.AdvanceStep();
        // The tutorial has a single step, so one advance ends it. The player makes no new move:
        // the zone has to notice a body that was inside before it became active.
        host.RunFrames(2);
        Assert.True(merchant.Merchant.interactibleArea.ActiveSelf);
        Assert.True(merchant.PanelShown);

        Walk(merchant, MerchantFixture.Away);
        Assert.False(merchant.PanelShown);
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Both cases must give an open zone: a tutorial skipped before the merchant is built, and no
    /// tutorial at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_tutorial_done_or_none_the_zone_is_open_from_the_start(bool hasTutorial)
    {
        Tutorial? tutorial = null;
        if (hasTutorial)
        {
            tutorial = TestTutorial.Unfinished();
            tutorial.Skip();
        }
        var merchant = new MerchantFixture(tutorial: tutorial);
        host.RunFrame();
        Assert.True(merchant.Merchant.interactibleArea!.ActiveSelf);

        Walk(merchant, MerchantFixture.ZonePosition);
        Assert.True(merchant.PanelShown);
    }

    /// <summary>
    /// The rate is 60 divided by the time, rounded to a whole number: 60 / 4 = 15 and 60 / 3 = 20.
    /// In the second case 60 / 7 = 8.57 shows as 9, and 60 / 0.05 = 1200 shows with a thousands
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4f, 3f }, "15", "20")]
    [InlineData(new[] { 7f, 0.05f }, "9", "1,200")]
    public void The_refinery_offer_shows_barrels_per_minute_now_and_after_the_purchase(float[] times, string now, string next)
    {
        var merchant = new MerchantFixture(times: times);
        host.RunFrame();

        merchant.Panel.ToggleVisiblity(true);

        var panel = merchant.Panel;
        Assert.Equal((now, next, "150"), (panel.refinaryCurrentLevel!.Text, panel.refinaryNextLevel!.Text, panel.refinaryPrice!.Text));
        Assert.Equal(("10", "15", "50"), (panel.stackCurrentLevel!.Text, panel.stackNextLevel!.Text, panel.stackPrice!.Text));
        // At level 0 both offers still have a next level, so their next labels and buy buttons
        // show, and the refinery's final label, the fourth value, stays hidden.
        Assert.Equal(
            (true, true, true, false, true, true),
            (panel.refinaryCurrentLevel.SceneObject.ActiveSelf, panel.refinaryNextLevel.SceneObject.ActiveSelf, panel.btRefinary!.SceneObject.ActiveSelf,
                panel.refinaryFinalLevel!.SceneObject.ActiveSelf, panel.stackNextLevel.SceneObject.ActiveSelf, panel.btStack!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// At level 0 the refinery costs 150 and the stack 50, and the cases sit on either side of
    /// those prices. With 49 the shortfalls are 150 - 49 = 101 and 50 - 49 = 1; with 50 the stack
    /// can be bought, so money equal to the price is enough.
    /// </summary>
    [Theory]
    [InlineData(49, false, false, "Need 101 more", "Need 1 more")]
    [InlineData(50, false, true, "Need 100 more", "")]
    [InlineData(149, false, true, "Need 1 more", "")]
    [InlineData(150, true, true, "", "")]
    public void Each_buy_button_works_only_with_the_money_for_its_own_price_and_an_offer_beyond_it_says_what_is_missing(
        int money, bool refinary, bool stack, string refinaryShortfall, string stackShortfall)
    {
        var merchant = new MerchantFixture(money: money);
        host.RunFrame();

        merchant.Panel.ToggleVisiblity(true);

        var panel = merchant.Panel;
        Assert.Equal((refinary, stack), (panel.btRefinary!.Interactable, panel.btStack!.Interactable));
        Assert.Equal((refinaryShortfall, stackShortfall), (panel.refinaryShortfall!.Text, panel.stackShortfall!.Text));
    }

    [Fact]
    public void The_open_panel_follows_the_money_and_a_shut_one_stops_listening()
    {
        var merchant = new MerchantFixture(money: 40, stackLevel: 2);
        host.RunFrame();
        var panel = merchant.Panel;
        panel.ToggleVisiblity(true);
        // The stack is at its last level: nothing is missing for an offer no longer on sale.
        Assert.Equal(("Need 110 more", ""), (panel.refinaryShortfall!.Text, panel.stackShortfall!.Text));

        // The money goes 40, 140, 150 against a price of 150, so the shortfall falls from 110 to
        // 10 to nothing without the panel being reopened.
        merchant.Money.Gain(100);
        Assert.Equal(("Need 10 more", false), (panel.refinaryShortfall.Text, panel.btRefinary!.Interactable));
        merchant.Money.Gain(10);
        Assert.Equal(("", true), (panel.refinaryShortfall.Text, panel.btRefinary.Interactable));

        panel.ToggleVisiblity(false);
        // This leaves 50, which a listening panel would report as 100 missing. The text staying
        // empty shows that the shut panel no longer updates.
        merchant.Money.Spend(100);
        Assert.Equal("", panel.refinaryShortfall.Text);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void An_offer_missing_its_attribute_is_reported_once_however_often_the_money_changes()
    {
        var merchant = new MerchantFixture(money: 40);
        merchant.Stack.attributes.RemoveAll(a => a.Name == MerchantUI.StackLimitAttribute);
        host.RunFrame();

        merchant.Panel.ToggleVisiblity(true);
        merchant.Money.Gain(10);
        merchant.Money.Gain(10);
        merchant.Panel.ToggleVisiblity(false);
        merchant.Panel.ToggleVisiblity(true);

        // Two openings and two gains each give the panel cause to look for the missing attribute,
        // yet one warning is allowed. The money ends at 40 + 10 + 10 = 60, which is 90 short of
        // the refinery's 150.
        Assert.Single(log.Warnings, w => w.Contains("has no stack upgrade"));
        // The other offer still follows the money.
        Assert.Equal("Need 90 more", merchant.Panel.refinaryShortfall!.Text);
    }

    /// <summary>
    /// The offers look up their prices by different levels, so each is followed through both of its
    /// purchases: the refinery costs 150 then 200, the stack 50 then 80. The money runs 1000, 850,
    /// 800 and, after the last pair, 800 - 200 - 80 = 520.
    /// </summary>
    [Fact]
    public void Buying_the_refinery_pays_its_next_level_price_and_buying_the_stack_its_current_level_price()
    {
        var merchant = new MerchantFixture(money: 1000);
        host.RunFrame();
        var panel = merchant.Panel;
        panel.ToggleVisiblity(true);

        panel.btRefinary!.OnClick.Invoke();
        Assert.Equal((1, 850), (merchant.Refinary.Level, merchant.Money.CurrentValue));
        // At the frame's end the level bought is on disk with the money paid for it.
        host.RunFrame();
        Assert.Equal((1, 850), (StoredOnDisk("Plumo.Upgrade.LevelRefinary"), StoredOnDisk("Bank_Money")));
        Assert.Equal(("20", "30", "200"), (panel.refinaryCurrentLevel!.Text, panel.refinaryNextLevel!.Text, panel.refinaryPrice!.Text));

        panel.btStack!.OnClick.Invoke();
        Assert.Equal((1, 800), (merchant.Stack.Level, merchant.Money.CurrentValue));
        Assert.Equal(("15", "20", "80"), (panel.stackCurrentLevel!.Text, panel.stackNextLevel!.Text, panel.stackPrice!.Text));

        // The last levels: the refinery shows only its final rate, the stack only its limit.
        panel.btRefinary.OnClick.Invoke();
        panel.btStack.OnClick.Invoke();
        Assert.Equal((2, 2, 520), (merchant.Refinary.Level, merchant.Stack.Level, merchant.Money.CurrentValue));
        Assert.Equal(("30", "20"), (panel.refinaryFinalLevel!.Text, panel.stackCurrentLevel.Text));
        Assert.Equal(
            (false, false, false, true, false, false, true),
            (panel.refinaryCurrentLevel.SceneObject.ActiveSelf, panel.refinaryNextLevel.SceneObject.ActiveSelf, panel.btRefinary.SceneObject.ActiveSelf,
                panel.refinaryFinalLevel.SceneObject.ActiveSelf, panel.stackNextLevel!.SceneObject.ActiveSelf, panel.btStack.SceneObject.ActiveSelf,
                panel.stackCurrentLevel.SceneObject.ActiveSelf));
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// The refusals have different causes: the refinery at its last level, the stack at its last
    /// level, and 10 coins against the stack's price of 50. The 1000 coins in the first two cases
    /// rule out a lack of money.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1000)]
    [InlineData(0, 2, 1000)]
    [InlineData(0, 0, 10)]
    public void An_offer_at_its_last_level_or_beyond_the_money_is_refused_with_a_warning(int refinaryLevel, int stackLevel, int money)
    {
        var merchant = new MerchantFixture(money: money, refinaryLevel: refinaryLevel, stackLevel: stackLevel);
        host.RunFrame();
        // With both levels at 0 the stack is the offer tried, so the third case takes the else
        // branch below.
        var refused = refinaryLevel == 2 ? merchant.Refinary : merchant.Stack;

        if (refused == merchant.Refinary)
        {
            // The handler is called directly instead of through the button, so the refusal must
            // come from the purchase itself and not from a hidden or disabled button.
            merchant.Panel.BtUpgradeRefinary();
        }
        else
        {
            merchant.Panel.BtUpgradeStack();
        }

        Assert.Equal((refinaryLevel, stackLevel, money), (merchant.Refinary.Level, merchant.Stack.Level, merchant.Money.CurrentValue));
        Assert.Contains(log.Warnings, w => w.Contains($"'{refused.Name}' is not for sale now"));
    }

    /// <summary>
    /// Reads a whole number from the settings file itself, not from the store's memory. The first
    /// entry with the key wins; a missing key fails the test by name, and a value that is not a
    /// 32-bit integer makes GetInt32 throw.
    /// </summary>
    private int StoredOnDisk(string key)
    {
        // Without this wait the file could still hold the state from before the latest save.
        SettingsStore.WaitForWrites();
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(host.DataDirectory, host.Runtime.Options.SettingsFileName)));
        foreach (var entry in file.RootElement.GetProperty("entries").EnumerateArray())
        {
            if (entry.GetProperty("key").GetString() == key)
            {
                return entry.GetProperty("value").GetInt32();
            }
        }
        throw new Xunit.Sdk.XunitException($"'{key}' is not in the settings file");
    }

    /// <summary>
    /// Runs two frames after the move, so that the body has arrived and the zone has responded
    /// before the caller asserts.
    /// </summary>
    private void Walk(MerchantFixture merchant, System.Numerics.Vector3 to)
    {
        merchant.PlayerBody.MovePosition(to);
        host.RunFrames(2);
    }
}
