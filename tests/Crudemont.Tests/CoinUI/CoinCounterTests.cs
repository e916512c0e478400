/*
 * Covers the coin counter on the HUD and the "+N" label that pops up beside it when money comes
 * in. Both tests open a runtime on the app's content, build the counter for a currency made in
 * code, then change the money and step frames of 1/60 s to watch text, scale and position. The
 * checks depend on time, so the number of frames run between a change and an assertion matters.
 */
using Crudemont.Authoring;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont.CoinUI;

namespace Crudemont.Tests.CoinUI;

public sealed class CoinCounterTests
{
    [Fact]
    public void The_counter_sits_at_the_top_centre_shows_zero_counts_gains_and_pops()
    {
        // Using declarations are disposed in reverse order, so the runtime closes before its data
        // directory is removed.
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
        // Building the counter also hands the currency the coin image's transform as its
        // UITransform.
        Assert.Same(hud.image.Transform, money.UITransform);
        var area = hud.SceneObject.GetComponent<RectangleTransform>()!.GetScreenRect();
        Assert.Equal(Screen.Width / 2f, area.Center.X, 1f);
        // MaxY is the top edge, so this is the gap between the counter and the top of the screen.
        Assert.InRange(Screen.Height - area.MaxY, 10f, 60f);

        money.Gain(250);
        var scales = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // The scale is sampled on each frame because the pop is over within the second: it
            // must pass 1.1 somewhere and be back at 1 on the last frame.
            runtime.RunFrame(1f / 60f);
            scales.Add(hud.Transform.LocalScale.X);
        }

        Assert.Equal("250", hud.currencyText.Text);
        Assert.True(scales.Max() > 1.1f, $"the counter should pop, its largest scale was {scales.Max()}");
        Assert.Equal(1f, scales[^1], 0.001f);
    }

    [Fact]
    public void The_shares_of_a_payment_landing_punch_one_growing_plus_N_beside_the_counter_which_then_shrinks_away()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, App.ContentRoot);
        using var log = new LogCapture();
        var money = new Plumo.Bank.Currency { Name = "Money" };
        money.Initialize(new Currencies { Name = "Wallet" }, 40);
        var canvas = UIElements.Canvas("Interface", new(Screen.Width, Screen.Height));
        var hud = CoinCounter.Build(canvas, money);
        runtime.RunFrame(1f / 60f);
        var punch = SceneObject.FindComponent<CurrencyUITextPunch>()!;
        var holder = punch.holder!;
        // The label is hidden by a scale of zero, not by its text, until a gain arrives.
        Assert.Equal(0f, holder.Transform.LocalScale.X);

        // Two shares of a truck's payment, a quarter of a second apart, and a spend, which punches nothing.
        money.Gain(30);
        RunSeconds(runtime, 0.25f);
        money.Gain(20);
        // The total must read 30 + 20 = 50, not 45, and the starting 40 is not part of it.
        money.Spend(5);
        RunSeconds(runtime, 0.3f);

        Assert.Equal("<sprite=\"COIN\"> +50", punch.valueText!.Text);
        Assert.Equal(1f, holder.Transform.LocalScale.X, 0.01f);
        // Beside the pill, at its height, not over it.
        var pill = hud.SceneObject.GetComponent<RectangleTransform>()!.GetScreenRect();
        var label = holder.GetScreenRect();
        Assert.True(label.X >= pill.MaxX && Math.Abs(label.Center.Y - pill.Center.Y) < 2f, $"the +N at {label} is not beside the counter at {pill}");

        // Two seconds without a gain let the label shrink away, which also ends the running total:
        // the 7 below shows as +7, not +57.
        RunSeconds(runtime, 2f);
        Assert.Equal(0f, holder.Transform.LocalScale.X, 0.001f);
        // The next payment starts its own total.
        money.Gain(7);
        RunSeconds(runtime, 0.3f);
        Assert.Equal("<sprite=\"COIN\"> +7", punch.valueText.Text);
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Steps whole frames until the time is reached, so a part of a frame is rounded up; 0.25 s
    /// takes about 15 frames, and zero runs none.
    /// </summary>
    private static void RunSeconds(Runtime runtime, float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            runtime.RunFrame(1f / 60f);
        }
    }
}
