/*
 * Checks how a visual transaction splits an amount into shares and when each share reaches the
 * currency. Bursts builds the particle form, which pays a share as each burst starts; Coins builds
 * the arc form, which pays as each coin lands. A Runner component hosts the routine returned by
 * StartTransactionWithCurrency, and the headless clock is then advanced past its end. Tick events
 * and balance updates are recorded on the way, and Copies searches the loaded scenes for the
 * objects that were spawned.
 */
using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Bank.Effects;
using Plumo.Utils;

namespace Plumo.Tests.Bank;

public sealed class VisualTransactionTests
{
    /// <summary>A particle-form transaction between two fresh points; its bursts are copies of an empty template.</summary>
    internal static TransactionParticleEmitter Bursts(int quantity, float duration, int maxQuantity = int.MaxValue)
    {
        var transaction = new TransactionParticleEmitter
        {
            Name = "Bursts",
            visualObject = SceneObject.CreateTemplate("Burst"),
            visualObjectQuantity = quantity,
            maxVisualQuantity = maxQuantity,
            transactionDuration = duration,
        };
        transaction.SetPositions(new SceneObject("Truck").Transform, new SceneObject("Player").Transform, Vector3.UnitY);
        return transaction;
    }

    /// <summary>Coins flying 0.4 s each from a truck at the origin to a player at x = 10.</summary>
    private static TransactionArcMovement Coins(int quantity, float duration, bool pooled)
    {
        var coin = SceneObject.CreateTemplate("Coin");
        // The arc height is applied to the coin's first child while the coin itself follows the
        // straight line, so the template needs a child.
        new SceneObject("Body", coin.Transform);
        var transaction = new TransactionArcMovement
        {
            Name = "Coins",
            visualObject = coin,
            visualObjectQuantity = quantity,
            transactionDuration = duration,
            useObjectPooling = pooled,
            objectMovementDuration = 0.4f,
            curveMovement = Curve.Linear(0f, 0f, 1f, 2f),
        };
        var player = new SceneObject("Player").Transform;
        player.Position = new Vector3(10f, 0f, 0f);
        transaction.SetPositions(new SceneObject("Truck").Transform, player, Vector3.UnitY);
        if (pooled)
        {
            var group = new PoolGroup();
            // Two is fewer than the coins in the air at once: launches come every 0.1 s and a
            // flight takes 0.4 s, so the pool has to supply more than it starts with.
            group.AddPool(new ObjectPool { Id = "Coin", Prefab = coin, StartSize = 2 });
            var pools = new SceneObject("Pools");
            // Kept inactive while the component is added, so that PoolManager becomes active with
            // its poolGroup already assigned.
            pools.SetActive(false);
            pools.AddComponent<PoolManager>().poolGroup = group;
            pools.SetActive(true);
        }
        return transaction;
    }

    /// <summary>
    /// The share is the value divided by the object count, rounded up, and the final share takes
    /// the remainder. For 10 over 4 that is 3, 3, 3 and 1; for 10 over 6 it is 2, which uses up the
    /// value after five objects. A count of 0 acts as 1, and the maximum caps the count, so 20 with
    /// a maximum of 4 splits like 4. The last-tick list is filled when the final share differs from
    /// the others and stays empty for an even split.
    /// </summary>
    public static TheoryData<int, int, int, int[], int[], int[]> Splits => new()
    {
        // value, objects asked, max objects -> shares, first ticks, last ticks
        { 10, 6, int.MaxValue, [2, 2, 2, 2, 2], [2], [] },
        { 10, 4, int.MaxValue, [3, 3, 3, 1], [3], [1] },
        { -10, 4, int.MaxValue, [-3, -3, -3, -1], [-3], [-1] },
        { 0, 4, int.MaxValue, [], [], [] },
        { 7, 1, int.MaxValue, [7], [7], [] },
        { 5, 0, int.MaxValue, [5], [5], [] },
        { 10, 20, 4, [3, 3, 3, 1], [3], [1] },
        // Exact for amounts a float cannot hold.
        { 16777217, 1, int.MaxValue, [16777217], [16777217], [] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Shares_add_up_to_the_value_and_each_burst_pays_its_share_as_it_starts(int value, int quantity, int maxQuantity, int[] shares, int[] firstTicks, int[] lastTicks)
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency();
        // An opening balance keeps the row with -10 from being cut, which a debit larger than the
        // balance would be.
        gold.Gain(100);
        var transaction = Bursts(quantity, duration: 0.5f, maxQuantity);
        var seen = new List<int>();
        var first = new List<int>();
        var last = new List<int>();
        var balances = new List<int>();
        transaction.OnFinishedTick += share =>
        {
            seen.Add(share);
            // Read inside the callback, so it captures what the balance is at the moment of the
            // tick rather than at the end.
            balances.Add(gold.CurrentValue);
        };
        transaction.OnFirstTick += first.Add;
        transaction.OnLastTick += last.Add;
        var runner = new SceneObject("Runner").AddComponent<Runner>();

        runner.StartRoutine(transaction.StartTransactionWithCurrency(value, gold));
        host.RunSeconds(1f);

        Assert.Equal(shares, seen);
        Assert.Equal(firstTicks, first);
        Assert.Equal(lastTicks, last);
        // Each share is on the balance by the time its tick is announced.
        int running = 100;
        // The lambda advances running as the sequence is enumerated: shares of 3, 3, 3 and 1 on
        // 100 give 103, 106, 109 and 110.
        Assert.Equal(shares.Select(s => running += s), balances);
        Assert.Equal(100 + value, gold.CurrentValue);
        // One object is spawned per share paid, not per object asked for: 10 over 6 leaves five.
        Assert.Equal(shares.Length, Copies("Burst").Count);
    }

    [Fact]
    public void A_debit_larger_than_the_balance_is_cut_to_the_balance()
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency();
        gold.Gain(20);
        var transaction = Bursts(quantity: 4, duration: 0.4f);
        var seen = new List<int>();
        transaction.OnFinishedTick += seen.Add;
        var runner = new SceneObject("Runner").AddComponent<Runner>();

        runner.StartRoutine(transaction.StartTransactionWithCurrency(-50, gold));
        host.RunSeconds(1f);

        // The debit of 50 is first cut to the 20 available and then split over four bursts, 5
        // each, so the balance ends at 0 and does not go below.
        Assert.Equal([-5, -5, -5, -5], seen);
        Assert.Equal(0, gold.CurrentValue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coins_credit_the_currency_share_by_share_as_they_land(bool pooled)
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency();
        var transaction = Coins(quantity: 5, duration: 0.5f, pooled);
        var truck = new SceneObject("TruckRunner").AddComponent<Runner>();

        truck.StartRoutine(transaction.StartTransactionWithCurrency(100, gold));
        // No frame has run yet, so the first coin must be launched by StartRoutine itself.
        var coins = SceneObject.FindComponents<ArcMovement>();
        Assert.Single(coins);
        var firstCoin = coins[0].SceneObject;
        // The truck's origin plus the UnitY offset given to SetPositions.
        Assert.Equal(new Vector3(0f, 1f, 0f), firstCoin.Transform.Position);

        // Half way the coin is half way along the line, its body at the top of the arc.
        host.RunSeconds(0.2f);
        Assert.Equal(5f, firstCoin.Transform.Position.X, 0.5f);
        // The curve rises to 2 at its end, and that full height is expected in the middle of the
        // flight, not at landing.
        Assert.Equal(2f, firstCoin.Transform.GetChild(0).LocalPosition.Y, 0.3f);
        Assert.Equal(0, gold.CurrentValue);

        var credits = new List<(float Time, int Value)>();
        // Subscribed at 0.2 s, before the first landing at 0.4 s, so no credit is missed.
        gold.OnUpdateCurrency += (_, value) => credits.Add((Clock.Time, value));
        host.RunSeconds(1.2f);

        // One coin lands every 0.1 s, the first 0.4 s after launch.
        Assert.Equal([20, 40, 60, 80, 100], credits.Select(c => c.Value));
        Assert.InRange(credits[0].Time, 0.4f, 0.45f);
        for (int i = 1; i < credits.Count; i++)
        {
            // The spacing is 0.5 s over 5 coins; the range allows for landings falling on whole
            // frames.
            Assert.InRange(credits[i].Time - credits[i - 1].Time, 0.08f, 0.14f);
        }
        Assert.Empty(SceneObject.FindComponents<ArcMovement>());
        var landed = Copies("Coin");
        Assert.All(landed, c => Assert.False(c.ActiveSelf));
        // Only the unpooled run has a fixed number of copies. A pooled coin may be used again, as
        // the fifth launch comes at 0.4 s, just when the first coin lands.
        if (pooled)
        {
            // Back in the pool, under its manager.
            Assert.All(landed, c => Assert.Equal("Pools", c.Transform.Parent?.SceneObject.Name));
        }
        else
        {
            Assert.Equal(5, landed.Count);
        }
    }

    [Fact]
    public void Stopping_the_routine_after_three_of_five_coins_still_pays_the_three_in_flight()
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency();
        var transaction = Coins(quantity: 5, duration: 0.5f, pooled: false);
        var seen = new List<int>();
        transaction.OnFinishedTick += seen.Add;
        var truck = new SceneObject("TruckRunner").AddComponent<Runner>();

        var routine = truck.StartRoutine(transaction.StartTransactionWithCurrency(50, gold));
        // Coins leave at 0, 0.1 and 0.2 s, and none lands before 0.4 s, so the stop finds three in
        // flight and two not launched.
        host.RunSeconds(0.25f);
        truck.StopRoutine(routine);
        host.RunSeconds(1f);

        // Each coin carries 50 / 5 = 10. Payment on landing therefore cannot depend on the stopped
        // routine still running.
        Assert.Equal([10, 10, 10], seen);
        Assert.Equal(30, gold.CurrentValue);
    }

    /// <summary>
    /// Walks the hierarchy from the scene roots instead of searching by component, so landed coins
    /// that are inactive are counted as well. Templates do not show up here, or the burst count
    /// would be one too high.
    /// </summary>
    private static List<SceneObject> Copies(string name)
    {
        var found = new List<SceneObject>();
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                Collect(root.Transform, name, found);
            }
        }
        return found;
    }

    private static void Collect(Transform transform, string name, List<SceneObject> found)
    {
        if (transform.SceneObject.Name == name)
        {
            found.Add(transform.SceneObject);
        }
        // The search goes on below a match, so a copy nested under another copy is found too.
        foreach (var child in transform.Children)
        {
            Collect(child, name, found);
        }
    }

    /// <summary>Hosts transaction routines, as a station would.</summary>
    private sealed class Runner : Component
    {
    }
}
