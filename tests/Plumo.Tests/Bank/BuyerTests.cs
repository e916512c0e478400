/*
 * Runs a buyer through trigger zones in a headless host and checks when it buys, collects, waits
 * and stops. A player starts outside at x = 10, and moving its body to the origin makes it enter
 * the zone there. The host then advances by frames of 1/60 s. Offers recorded by the price tags,
 * the currency's balance and the numbers passed to OnBuy show what happened.
 */
using System.Numerics;
using Derrick;
using Plumo.Bank;

namespace Plumo.Tests.Bank;

public sealed class BuyerTests
{
    // Not a multiple of the frame time, so the frame the cooldown runs out on is unambiguous.
    private const float Cooldown = 0.09f;

    [Fact]
    public void With_the_cache_entering_buys_at_once_and_each_spent_cooldown_buys_again_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency();
        gold.Gain(100);
        var (buyer, body) = BankFixture.Player(gold, new BasicBuyMethod { cooldownForBuy = Cooldown });
        // The price is far above the balance of 100, so the balance is what ends the buying.
        var tag = BankFixture.Tag(BankFixture.Zone("Tag", Vector3.Zero), gold, price: 1000, perStep: 30);
        var runs = new List<int>();
        buyer.OnBuy += runs.Add;

        body.MovePosition(Vector3.Zero);
        // The move takes effect only as frames run, so the test waits for the first purchase
        // instead of assuming a frame for it.
        Assert.True(host.RunUntil(() => runs.Count > 0, 10));
        Assert.Equal([1], runs);
        Assert.Equal(70, gold.CurrentValue);

        // The entering frame counted the first 1/60 s; five more still leave the cooldown running.
        host.RunFrames(5);
        Assert.Equal([1], runs);
        // With the entering frame, six frames make 0.1 s and use up the 0.09 s. The purchase
        // follows on the next frame, which is this one.
        host.RunFrame();
        Assert.Equal([1, 2], runs);

        // The last step offers only what is left of the balance.
        host.RunSeconds(1f);
        // Three steps of 30 leave 10, which is offered as it is. After that the balance is zero
        // and no empty offers follow.
        Assert.Equal([30, 30, 30, 10], tag.Offers);
        Assert.Equal(0, gold.CurrentValue);
        Assert.Equal([1, 2, 3, 4], runs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Staying_keeps_buying_and_leaving_stops_and_ends_the_run(bool useCache)
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency();
        gold.Gain(1000);
        var (buyer, body) = BankFixture.Player(gold, new BasicBuyMethod { cooldownForBuy = Cooldown }, useCache);
        var tag = BankFixture.Tag(BankFixture.Zone("Tag", Vector3.Zero), gold, price: 1000, perStep: 10);
        var runs = new List<int>();
        buyer.OnBuy += runs.Add;
        int entered = 0, exited = 0;
        // Kept in variables because unsubscribing needs the same delegates that were subscribed.
        Action onEnter = () => entered++, onExit = () => exited++;
        Buyer.OnEnteredABuyable += onEnter;
        Buyer.OnExitOfBuyable += onExit;
        // The two events are static and outlive the host, so the handlers must come off even when
        // a check fails, or later tests would still call them.
        try
        {
            body.MovePosition(Vector3.Zero);
            host.RunSeconds(1f);
            int bought = tag.Offers.Count;
            // A 0.09 s cooldown spans six to seven frames, which gives about nine purchases in a
            // second. The range leaves room for the frames spent on entering.
            Assert.InRange(bought, 8, 12);
            // OnBuy passes the purchase's place in the run, counting from 1 without gaps.
            Assert.Equal(Enumerable.Range(1, bought), runs);

            body.MovePosition(new Vector3(10f, 0f, 0f));
            // Long enough for several cooldowns, so a buyer that had not stopped would show more
            // offers.
            host.RunSeconds(0.5f);
            Assert.Equal(bought, tag.Offers.Count);
            Assert.Equal((1, 1), (entered, exited));

            body.MovePosition(Vector3.Zero);
            // Three frames are enough to enter and buy once but too few for a second purchase, so
            // a last number of 1 shows that the count began again.
            host.RunSeconds(0.05f);
            Assert.Equal(1, runs[^1]);
            Assert.Equal(1000 - 10 * tag.Offers.Count, gold.CurrentValue);
        }
        finally
        {
            Buyer.OnEnteredABuyable -= onEnter;
            Buyer.OnExitOfBuyable -= onExit;
        }
    }

    [Fact]
    public void Entering_a_second_buyable_during_the_cooldown_buys_it_at_once()
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency();
        gold.Gain(100);
        // A cooldown of 10 s cannot run out during the test, so any further purchase must come
        // from entering something new.
        var (_, body) = BankFixture.Player(gold, new BasicBuyMethod { cooldownForBuy = 10f });
        var first = BankFixture.Tag(BankFixture.Zone("First", Vector3.Zero), gold, price: 50, perStep: 5);
        body.MovePosition(Vector3.Zero);
        host.RunFrames(3);
        Assert.Single(first.Offers);

        // The zone appears around the player, who enters it without moving.
        var second = BankFixture.Tag(BankFixture.Zone("Second", Vector3.Zero), gold, price: 50, perStep: 7);
        host.RunFrames(3);

        Assert.Equal([7], second.Offers);
        Assert.Single(first.Offers);
        // One step of 5 and one of 7 taken from 100.
        Assert.Equal(88, gold.CurrentValue);
    }

    [Fact]
    public void A_destroyed_cached_buyable_is_dropped_and_the_others_go_on_being_bought()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var gold = BankFixture.Currency();
        gold.Gain(1000);
        var (_, body) = BankFixture.Player(gold, new BasicBuyMethod { cooldownForBuy = Cooldown });
        var doomed = BankFixture.Tag(BankFixture.Zone("Doomed", Vector3.Zero), gold, price: 1000, perStep: 1);
        var kept = BankFixture.Tag(BankFixture.Zone("Kept", Vector3.Zero), gold, price: 1000, perStep: 1);
        body.MovePosition(Vector3.Zero);
        host.RunSeconds(0.5f);
        Assert.NotEmpty(doomed.Offers);

        SceneObject.Destroy(doomed.SceneObject);
        // The frame lets the destruction take effect before the counts are taken. The offers can
        // still be read, since the list belongs to the managed object.
        host.RunFrame();
        int doomedOffers = doomed.Offers.Count, keptOffers = kept.Offers.Count;
        host.RunSeconds(0.5f);

        Assert.Equal(doomedOffers, doomed.Offers.Count);
        Assert.True(kept.Offers.Count > keptOffers);
        // Skipping the destroyed buyable must also be quiet, with no error logged while the other
        // goes on.
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// In the third case the purchase takes 10 of 50 and starts the cooldown, so the coin is not
    /// collected and 40 remain. In the fourth an empty balance buys nothing and starts no cooldown,
    /// so the coin's 25 come in. A coin worth 0 raises no OnBuy.
    /// </summary>
    public static TheoryData<string, int, bool, int, int[], int> Collections => new()
    {
        // case, balance, object also a buyable, coin value -> OnBuy calls, balance after
        { "coin alone is collected", 0, false, 25, [1], 25 },
        { "nothing to collect", 0, false, 0, [], 0 },
        { "purchase's cooldown holds the coin back", 50, true, 25, [1], 40 },
        { "no balance: nothing bought, coin collected", 0, true, 25, [1], 25 },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void Entering_collects_only_when_no_cooldown_runs(string name, int balance, bool alsoBuyable, int coinValue, int[] onBuy, int balanceAfter)
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency();
        gold.Gain(balance);
        var (buyer, body) = BankFixture.Player(gold, new BasicBuyMethod { cooldownForBuy = 10f });
        var zone = BankFixture.Zone("Pile", Vector3.Zero);
        var coin = zone.AddComponent<CoinPile>();
        coin.currency = gold;
        coin.value = coinValue;
        // Added to the same object as the coin, so a single entry offers the buyer both.
        PriceTag? tag = alsoBuyable ? BankFixture.Tag(zone, gold, price: 100, perStep: 10) : null;
        var runs = new List<int>();
        buyer.OnBuy += runs.Add;

        body.MovePosition(Vector3.Zero);
        host.RunFrames(5);

        Assert.True(onBuy.SequenceEqual(runs), name);
        Assert.Equal(balanceAfter, gold.CurrentValue);
        // A purchase needs both a buyable and a balance on entering. In the last case the 25 just
        // collected are not spent within these five frames.
        Assert.Equal(balance > 0 && alsoBuyable ? 1 : 0, tag?.Offers.Count ?? 0);
    }

    [Fact]
    public void A_currency_the_buyer_does_not_hold_is_never_spent()
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency("Gold");
        var gems = BankFixture.Currency("Gems");
        // There are gems enough to pay with, so the only thing that prevents the purchase is that
        // the buyer was given gold alone.
        gems.Gain(100);
        var (_, body) = BankFixture.Player(gold, new BasicBuyMethod());
        var tag = BankFixture.Tag(BankFixture.Zone("Tag", Vector3.Zero), gems, price: 100, perStep: 10);

        body.MovePosition(Vector3.Zero);
        host.RunSeconds(0.5f);

        Assert.Empty(tag.Offers);
        Assert.Equal(100, gems.CurrentValue);
    }
}
