/*
 * Builds the coin counter on a canvas with the shipped content and checks where it sits, that it
 * starts at zero, and how its text and scale answer a gain.
 */
using Crudemont.Authoring;
using Derrick;
using Plumo.Bank;

namespace Crudemont.Tests.CoinUI;

public sealed class CoinCounterTests
{
    [Fact]
    public void The_counter_sits_at_the_top_centre_shows_zero_counts_gains_and_pops()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, App.ContentRoot);
        var money = new Plumo.Bank.Currency { Name = "Money" };
        money.Initialize(new Currencies { Name = "Wallet" }, 0);
        var canvas = UIElements.Canvas("Interface", new(Screen.Width, Screen.Height));

        var hud = CoinCounter.Build(canvas, money);
        runtime.RunFrame(1f / 60f);

        Assert.True(hud.SceneObject.ActiveInHierarchy);
        Assert.Equal("0", hud.currencyText!.Text);
        Assert.Same(Assets.Load<Sprite>(CoinCounter.CoinSpritePath), hud.image!.Sprite);
        Assert.Same(hud.image.Transform, money.UITransform);
        var area = hud.SceneObject.GetComponent<RectangleTransform>()!.GetScreenRect();
        Assert.Equal(Screen.Width / 2f, area.Center.X, 1f);
        // Y grows upwards, so this is the gap between the counter's top edge and the top of the
        // screen.
        Assert.InRange(Screen.Height - area.MaxY, 10f, 60f);

        money.Gain(250);
        // The scale is sampled over 60 frames of 1/60 s, one second in all, to catch the peak
        // above 1.1 and the return to 1 at the end.
        var scales = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            runtime.RunFrame(1f / 60f);
            scales.Add(hud.Transform.LocalScale.X);
        }

        Assert.Equal("250", hud.currencyText.Text);
        Assert.True(scales.Max() > 1.1f, $"the counter should pop, its largest scale was {scales.Max()}");
        Assert.Equal(1f, scales[^1], 0.001f);
    }
}
