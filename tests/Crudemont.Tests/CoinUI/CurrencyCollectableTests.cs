/*
 * Moves a ball onto a coin, away and onto it again, then checks that its value of 4 was paid once
 * and that coin and effect are both gone half a second later.
 */
using System.Numerics;
using Crudemont.Tests.NamedCurrencies;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont;
using Plumo.Crudemont.CoinUI;

namespace Crudemont.Tests.CoinUI;

public sealed class CurrencyCollectableTests
{
    private static readonly Vector3 Away = new(10f, 0f, 0f);

    [Fact]
    public void A_coin_touched_twice_adds_once_and_then_goes_with_its_effect()
    {
        using var host = new HeadlessHost();
        CoinFixture.Manager();
        var body = TestPlayer.Ball(Away);
        var effect = new SceneObject("Sparkle");
        // Starting inactive means the later ActiveSelf check passes only if the pickup switched
        // the effect on.
        effect.SetActive(false);
        var coin = Spawn.Component<CurrencyCollectable>("Coin", c =>
        {
            c.value = 4;
            c.collectFX = effect;
            c.SceneObject.AddComponent<SphereCollider>().IsTrigger = true;
        });
        // Parented here, so the null parent asserted below shows that the pickup detached the
        // effect.
        effect.Transform.SetParent(coin.Transform);

        body.MovePosition(Vector3.Zero);
        host.RunFrames(3);
        // Leaving and coming back makes a second touch; a coin paying per touch would reach 8.
        body.MovePosition(Away);
        host.RunFrames(3);
        body.MovePosition(Vector3.Zero);
        host.RunFrames(3);

        Assert.Equal(4, CurrencyManager.Currency);
        Assert.True(coin.collected);
        Assert.True(effect.ActiveSelf);
        Assert.Null(effect.Transform.Parent);

        host.RunSeconds(0.5f);
        Assert.False(SceneObject.Exists(coin.SceneObject));
        Assert.False(SceneObject.Exists(effect));
        Assert.Equal(4, CurrencyManager.Currency);
    }
}
