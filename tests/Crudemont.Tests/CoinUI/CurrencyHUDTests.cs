/*
 * Checks a currency counter by gaining and spending gold, advancing the host's time and reading
 * the label. Hud builds the counter on the test's canvas, bound to the shared gold object, and
 * records the amounts its add event reports. xUnit makes a new instance per test, so gold starts
 * at 0 and the added list empty each time.
 */
using System.Numerics;
using Crudemont.Tests.NamedCurrencies;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont.CoinUI;

namespace Crudemont.Tests.CoinUI;

public sealed class CurrencyHUDTests : IDisposable
{
    private readonly ScreenCanvas screen = new();
    private readonly Plumo.Bank.Currency gold = new() { Name = "Gold", icon = new Sprite() };
    private readonly List<int> added = new();

    public CurrencyHUDTests() => gold.Initialize(new Currencies { Name = "Wallet" }, 0);

    public void Dispose() => screen.Dispose();

    private CurrencyHUD Hud(float animationTime = 1f, bool hideWhenEmpty = true)
    {
        var root = screen.Rect("Counter", 0f, 0f, 300f, 80f);
        var hud = Spawn.Component<CurrencyHUD>("Counter HUD", h =>
        {
            h.currency = gold;
            h.image = screen.Box("Icon", 0f, 0f, 80f, 80f, h);
            h.currencyText = screen.Rect("Amount", 80f, 0f, 220f, 80f, h).SceneObject.AddComponent<UIText>();
            h.animationTime = animationTime;
            h.hideWhenEmptyCurrency = hideWhenEmpty;
        }, root.Transform);
        // The subscription follows the spawn, so a gain made before Hud is called does not show up
        // in the list.
        hud.OnCurrencyAdd += added.Add;
        screen.Host.RunFrame();
        return hud;
    }

    private static string Label(CurrencyHUD hud) => hud.currencyText!.Text;

    [Fact]
    public void An_empty_currency_hides_the_counter_a_gain_shows_it_counting_up_and_a_spend_to_empty_hides_it_once_counted_down()
    {
        var hud = Hud();
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.Same(hud.image!.Transform, gold.UITransform);
        Assert.Same(gold.icon, hud.image.Sprite);

        gold.Gain(100);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.Equal("0", Label(hud));
        Assert.Equal([100], added);

        // Halfway through the one-second count from 0 to 100 the label should be near 50; the
        // range leaves room for frame steps.
        screen.Host.RunSeconds(0.5f);
        Assert.InRange(int.Parse(Label(hud)), 40, 60);
        screen.Host.RunSeconds(0.6f);
        Assert.Equal("100", Label(hud));

        gold.Spend(100);
        // The balance is already 0 here, but the counter has to stay visible until the label has
        // counted down.
        Assert.True(hud.SceneObject.ActiveSelf);
        screen.Host.RunSeconds(0.5f);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.InRange(int.Parse(Label(hud)), 40, 60);
        screen.Host.RunSeconds(0.6f);
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.Equal("0", Label(hud));
        Assert.Equal([100], added);
    }

    [Fact]
    public void A_gain_while_counting_down_to_empty_keeps_the_counter_shown()
    {
        var hud = Hud();
        gold.Gain(100);
        screen.Host.RunSeconds(1.1f);
        gold.Spend(100);
        screen.Host.RunSeconds(0.5f);

        // This gain arrives while the countdown that would end in hiding is still running, so it
        // has to cancel that hide as well as restart the count.
        gold.Gain(20);
        screen.Host.RunSeconds(1.1f);

        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.Equal("20", Label(hud));
    }

    [Fact]
    public void A_second_change_restarts_the_count_from_its_own_old_value()
    {
        var hud = Hud();
        gold.Gain(100);
        screen.Host.RunSeconds(0.5f);
        Assert.NotEqual("100", Label(hud));

        gold.Gain(50);
        // The label jumps to 100, the balance before the second gain, instead of going on from
        // about 50. Half a second later it is near 100 + 50 / 2 = 125.
        Assert.Equal("100", Label(hud));
        screen.Host.RunSeconds(0.5f);
        Assert.InRange(int.Parse(Label(hud)), 120, 130);
        screen.Host.RunSeconds(0.6f);
        Assert.Equal("150", Label(hud));
        Assert.Equal([100, 50], added);
    }

    [Fact]
    public void A_count_cut_short_by_hiding_the_interface_shows_its_end_value_when_shown_again()
    {
        var hud = Hud();
        gold.Gain(100);
        screen.Host.RunSeconds(0.3f);
        // The parent is the Counter rectangle made in Hud, so the counter is hidden through its
        // parent while its own active flag stays set.
        var screenRoot = hud.Transform.Parent!.SceneObject;

        screenRoot.SetActive(false);
        // The 1.5 seconds outlast the rest of the count; a label merely frozen by the hiding would
        // still read about 30.
        screen.Host.RunSeconds(1.5f);
        screenRoot.SetActive(true);
        screen.Host.RunFrame();

        Assert.Equal("100", Label(hud));
    }

    [Fact]
    public void With_no_animation_time_the_label_jumps_and_a_counter_that_never_hides_shows_zero()
    {
        // Gained before the counter exists, so the label has to take its first value from the
        // balance and not from a change event.
        gold.Gain(7);
        var hud = Hud(animationTime: 0f, hideWhenEmpty: false);
        Assert.Equal("7", Label(hud));

        gold.Gain(30);
        Assert.Equal("37", Label(hud));
        gold.Spend(37);
        Assert.Equal("0", Label(hud));
        Assert.True(hud.SceneObject.ActiveSelf);
        // The gain of 7 came before the subscription, and with an animation time of 0 the gain of
        // 30 is expected to raise no add event.
        Assert.Empty(added);
    }
}
