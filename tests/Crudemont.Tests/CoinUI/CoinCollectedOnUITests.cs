/*
 * Checks that the collected-coins label hides its holder at the start, finds the currency counter
 * without being given it, and shows an amount with a plus sign.
 */
using System.Numerics;
using Crudemont.Tests.NamedCurrencies;
using Derrick;
using Plumo.Crudemont.CoinUI;

namespace Crudemont.Tests.CoinUI;

public sealed class CoinCollectedOnUITests
{
    [Fact]
    public void The_label_starts_hidden_finds_the_counter_and_shows_plus_the_amount_when_punched()
    {
        using var screen = new ScreenCanvas();
        var counter = screen.Rect("Counter", 0f, 0f, 300f, 80f).SceneObject.AddComponent<CurrencyHUD>();
        var holder = screen.Rect("Holder", 0f, 100f, 200f, 60f);
        var label = Spawn.Component<CoinCollectedOnUI>("Collected Label", c =>
        {
            c.holder = holder.SceneObject;
            c.valueText = holder.SceneObject.AddComponent<UIText>();
        });

        // The test has run no frame of its own yet, so both must hold once the label is made.
        Assert.False(holder.SceneObject.ActiveSelf);
        Assert.Same(counter, label.currencyHud);

        label.ShowWithAnimation(25, Vector3.Zero);
        Assert.True(holder.SceneObject.ActiveSelf);
        Assert.Equal("+25", label.valueText!.Text);

        // Initialising a second time must not hide a label that is already showing.
        label.Initialize();
        Assert.True(holder.SceneObject.ActiveSelf);
        label.Show(7);
        Assert.Equal("+7", label.valueText.Text);
    }
}
