/*
 * Exercises three coin effects on a test canvas: a burst of sprites that fly to a target, a text
 * that adds up gains, and a particle stream towards the counter. Small builders place each effect
 * in the scene, and the tests then start it through its static methods, which take no instance. A
 * rule runs through the burst and stream tests: the caller's callback comes exactly once, even
 * when the effect is missing, hidden or cannot be drawn. Hence the failure tests run well past the
 * end of an animation before they count.
 */
using System.Numerics;
using Crudemont.Tests.NamedCurrencies;
using Derrick;
using Plumo.Crudemont.CoinUI;

namespace Crudemont.Tests.CoinUI;

public sealed class CoinEffectTests : IDisposable
{
    private static readonly Vector2 Start = new(200f, 300f);

    private readonly ScreenCanvas screen = new();

    public void Dispose() => screen.Dispose();

    /// <summary>Gives the effect a rectangle covering its parent, as effects on the interface have.</summary>
    private static void Stretch(Component effect)
    {
        var rect = effect.SceneObject.AddComponent<RectangleTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
    }

    /// <summary>
    /// Places a burst whose sprites fly from an area covering the screen to a counter icon. With
    /// onInterface false the effect gets no rectangle of its own, which is one of the failure
    /// cases.
    /// </summary>
    private CurrencyUI2DExplosion Burst(int poolLimit, bool onInterface = true)
    {
        var template = SceneObject.CreateTemplate("Coin Sprite");
        template.AddComponent<RectangleTransform>().SizeDelta = new Vector2(40f);
        template.AddComponent<Image>();
        var area = screen.Rect("Burst", 0f, 0f, Screen.Width, Screen.Height);
        var target = screen.Rect("Counter Icon", 900f, 1000f, 60f, 60f);
        return Spawn.Component<CurrencyUI2DExplosion>("Burst Effect", b =>
        {
            if (onInterface)
            {
                Stretch(b);
            }
            b.spritesPrefab = template;
            b.spritesHolder = area.Transform;
            b.spritesMovementTarget = target.Transform;
            // Every sprite is out before the first lands, so the copies made are the sprites shown.
            b.spriteSpawnPerSecond = 0f;
            b.poolLimit = poolLimit;
        }, area.Transform);
    }

    /// <summary>
    /// The count is the value divided by ten, kept between 1 and 50: 5 would give none and is
    /// raised to 1, 25 rounds down to 2, and 10000 would give 1000 and is cut to 50.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(25, 2)]
    [InlineData(10000, 50)]
    public void A_burst_shows_one_sprite_per_ten_coins_at_least_one_and_at_most_fifty(int value, int sprites)
    {
        // A pool limit of 100 is above the cap of 50, so no sprite is destroyed on landing and the
        // pool's size equals the number shown.
        var burst = Burst(poolLimit: 100);
        int finished = 0, called = 0;
        Action onFinished = () => finished++;
        // The event is static, so the handler is taken off in the finally block; otherwise a
        // failed run would leave it attached for later tests.
        CurrencyUI2DExplosion.OnFinishedAnimation += onFinished;
        try
        {
            CurrencyUI2DExplosion.PlayAnimationUI(value, Start, () => called++);
            screen.Host.RunSeconds(3f);
        }
        finally
        {
            CurrencyUI2DExplosion.OnFinishedAnimation -= onFinished;
        }

        Assert.Equal(sprites, burst.pooledSprites.Count);
        Assert.Equal((1, 1), (finished, called));
        var target = burst.spritesMovementTarget!.Position;
        // Landed sprites are hidden but keep their last position, which shows that each one
        // reached the target.
        Assert.All(burst.pooledSprites, s => Assert.False(s.ActiveSelf));
        Assert.All(burst.pooledSprites, s => Assert.True(Vector3.Distance(target, s.Transform.Position) < 0.01f));
    }

    [Fact]
    public void A_burst_without_a_sprite_template_warns_and_still_calls_back()
    {
        var burst = Burst(poolLimit: 15);
        burst.spritesPrefab = null;
        using var log = new LogCapture();
        int called = 0;

        CurrencyUI2DExplosion.PlayAnimationUI(30, Start, () => called++);
        screen.Host.RunSeconds(1f);

        // The callback must come even though no sprite could be made, or a caller waiting for it
        // would never go on.
        Assert.Equal(1, called);
        Assert.Empty(burst.pooledSprites);
        Assert.Equal(["[CurrencyUI2DExplosion] No sprite template to show coins with."], log.Warnings);
    }

    [Fact]
    public void Sprites_beyond_the_pool_limit_are_destroyed_on_landing_and_the_rest_are_reused()
    {
        var burst = Burst(poolLimit: 15);

        // 200 coins make 20 sprites, five more than the pool may keep.
        CurrencyUI2DExplosion.PlayAnimationUI(200, Start, null);
        screen.Host.RunFrames(25);
        // While the sprites are in the air the pool holds all 20; the limit is applied as they
        // land.
        Assert.Equal(20, burst.pooledSprites.Count);
        screen.Host.RunSeconds(3f);
        Assert.Equal(15, burst.pooledSprites.Count);
        var kept = burst.pooledSprites.ToList();

        // 30 coins need only 3 sprites, so the 15 that were kept are enough and no new copy is
        // made.
        CurrencyUI2DExplosion.PlayAnimationUI(30, Start, null);
        screen.Host.RunSeconds(3f);
        // Compares the objects in order, so a sprite that was replaced would fail even if the
        // count stayed 15.
        Assert.Equal(kept, burst.pooledSprites);
        // Counts the sprites under the canvas, hidden ones included, so a surplus sprite that was
        // dropped from the list but not destroyed would show up.
        Assert.Equal(15, screen.Canvas.GetComponentsInChildren<Image>(includeInactive: true).Count(i => i.Name.StartsWith("Coin Sprite")));
    }

    [Fact]
    public void Text_punches_add_up_until_the_animation_ends()
    {
        var label = screen.Rect("Punch", 0f, 0f, 200f, 60f);
        var punch = Spawn.Component<CurrencyUITextPunch>("Text Punch", p =>
        {
            Stretch(p);
            p.holder = label;
            p.valueText = label.SceneObject.AddComponent<UIText>();
        }, screen.Rect("Punch Area", 0f, 0f, Screen.Width, Screen.Height).Transform);

        // The second punch arrives before the first has ended, so the label shows the sum, 5 and 7
        // making 12.
        CurrencyUITextPunch.PlayAnimationUI(5, Start);
        CurrencyUITextPunch.PlayAnimationUI(7, Start);
        Assert.Equal("<sprite=\"COIN\"> +12", punch.valueText!.Text);
        Assert.Equal(Start, new Vector2(label.Transform.Position.X, label.Transform.Position.Y));

        // Ending the animation clears the running sum, so the next punch shows 3 and not 15. The
        // longer overload also picks the sprite named in the text.
        punch.AnimationEnded();
        CurrencyUITextPunch.PlayAnimationUI(3, "GEM", Start);
        Assert.Equal("<sprite=\"GEM\"> +3", punch.valueText.Text);
    }

    /// <summary>A world point behind a main camera standing at the origin.</summary>
    private static Vector3 BehindTheCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        return -10f * camera.Transform.Forward;
    }

    [Theory]
    [InlineData("no burst in the scene")]
    [InlineData("a burst off the interface")]
    [InlineData("a point behind the camera")]
    [InlineData("a hidden burst")]
    [InlineData("a burst hidden while its coins fly")]
    public void A_burst_that_cannot_show_or_finish_its_coins_still_calls_back_once(string failure)
    {
        // The burst stays null when the scene should have none, so the later steps on it are
        // conditional.
        CurrencyUI2DExplosion? burst = failure == "no burst in the scene" ? null : Burst(poolLimit: 15, onInterface: failure != "a burst off the interface");
        using var log = new LogCapture();
        int called = 0;
        Action callback = () => called++;

        switch (failure)
        {
            case "a point behind the camera":
                CurrencyUI2DExplosion.PlayAnimationWorld(30, BehindTheCamera(), callback);
                break;
            case "a hidden burst":
                burst!.SceneObject.SetActive(false);
                CurrencyUI2DExplosion.PlayAnimationUI(30, Start, callback);
                break;
            case "a burst hidden while its coins fly":
                CurrencyUI2DExplosion.PlayAnimationUI(30, Start, callback);
                // After 0.1 s the coins are still flying, so the burst is hidden in mid-animation,
                // before its callback has come.
                screen.Host.RunSeconds(0.1f);
                Assert.Equal(0, called);
                burst!.SceneObject.SetActive(false);
                break;
            default:
                CurrencyUI2DExplosion.PlayAnimationUI(30, Start, callback);
                break;
        }
        screen.Host.RunSeconds(3f);
        // Showing the burst again and running on would reveal a second callback from an animation
        // that resumed.
        burst?.SceneObject.SetActive(true);
        screen.Host.RunSeconds(3f);

        Assert.Equal(1, called);
    }

    /// <summary>
    /// Places a stream that emits 10 coins per second, each living 1 s. Without particles the
    /// template has nothing to emit, which is one of the failure cases.
    /// </summary>
    private CurrencyUIFlyingCoins CoinStream(bool withParticles = true)
    {
        var template = SceneObject.CreateTemplate("Coin Stream");
        template.AddComponent<RectangleTransform>();
        if (withParticles)
        {
            template.AddComponent<ParticleEmitter>().EmissionRate = 10f;
        }
        return Spawn.Component<CurrencyUIFlyingCoins>("Flying Coins", f =>
        {
            Stretch(f);
            f.flyingCoinsFXPrefab = template;
            // A flat curve gives the same lifetime of 1 s wherever it is read between 0 and 2000.
            f.lifeTimeCurve = Curve.Constant(0f, 2000f, 1f);
        }, screen.Rect("Counter Icon", 900f, 1000f, 60f, 60f).Transform);
    }

    /// <summary>
    /// Expected lists the callbacks in order: a stream that is replaced must still call back for
    /// the first payment, and before the second.
    /// </summary>
    [Theory]
    [InlineData("no stream in the scene", new[] { "first" })]
    [InlineData("a stream without particles", new[] { "first" })]
    [InlineData("a hidden stream", new[] { "first" })]
    [InlineData("a stream hidden before its coins arrive", new[] { "first" })]
    [InlineData("a stream replaced before its coins arrive", new[] { "first", "second" })]
    public void A_coin_stream_that_cannot_show_or_finish_still_calls_back_once(string failure, string[] expected)
    {
        CurrencyUIFlyingCoins? stream = failure == "no stream in the scene" ? null : CoinStream(withParticles: failure != "a stream without particles");
        using var log = new LogCapture();
        var called = new List<string>();

        if (failure == "a hidden stream")
        {
            stream!.SceneObject.SetActive(false);
        }
        CurrencyUIFlyingCoins.PlayAnimationUI(50, Start, () => called.Add("first"));
        // Two of the cases end in these words; both need a stream already running before they
        // disturb it.
        if (failure.EndsWith("before its coins arrive"))
        {
            // Half a second is less than the 1 s a coin lives, so no coin has arrived and no
            // callback is due yet.
            screen.Host.RunSeconds(0.5f);
            Assert.Empty(called);
            if (failure == "a stream replaced before its coins arrive")
            {
                CurrencyUIFlyingCoins.PlayAnimationUI(50, Start, () => called.Add("second"));
            }
            else
            {
                stream!.SceneObject.SetActive(false);
            }
        }
        screen.Host.RunSeconds(3f);
        // As with the burst, the stream is shown again and given time, so that a repeated callback
        // would be caught.
        stream?.SceneObject.SetActive(true);
        screen.Host.RunSeconds(3f);

        Assert.Equal(expected, called);
    }

    /// <summary>
    /// At 10 coins per second, 50 coins take 5 s to emit and 5 coins take 0.5 s. The callback waits
    /// for the first coin's 1 s flight in both cases, so with 5 coins the emission ends before the
    /// callback comes.
    /// </summary>
    [Theory]
    [InlineData(50, 1f, 5f)]
    [InlineData(5, 1f, 0.5f)]
    public void A_coin_stream_calls_back_when_its_first_coins_arrive_and_stops_when_the_amount_is_out(int value, float callbackAt, float stopAt)
    {
        var stream = CoinStream();
        float? calledAt = null, stoppedAt = null;
        float started = Clock.Time;

        CurrencyUIFlyingCoins.PlayAnimationUI(value, Start, () => calledAt = Clock.Time - started);
        Assert.True(stream.coinVFX!.IsEmitting);
        // Polls until both moments have been seen, since either may come first.
        screen.Host.RunUntil(() =>
        {
            // The null check keeps the first moment at which emission was found stopped; later
            // polls must not move it.
            if (stoppedAt == null && !stream.coinVFX.IsEmitting)
            {
                stoppedAt = Clock.Time - started;
            }
            return calledAt != null && stoppedAt != null;
        }, 600);

        // The tolerance of 0.05 s covers about three frames at 60 per second, because the times
        // are seen only at whole frames.
        Assert.Equal(callbackAt, calledAt!.Value, 0.05f);
        Assert.Equal(stopAt, stoppedAt!.Value, 0.05f);
        Assert.Equal(1f, stream.coinVFX.StartLifetime);
        var local = stream.coinEffectTransform!.Transform.Position;
        Assert.Equal(Start, new Vector2(local.X, local.Y));
    }
}
