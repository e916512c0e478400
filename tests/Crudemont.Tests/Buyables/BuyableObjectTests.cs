/*
 * Puts one price tag through payment, interruption, hiding and restart. A TagField holds the tag,
 * its plot, the money and the headless host; the tests step the player on and off, let time run
 * and then compare money, price and stored settings. Purchases arrive through the static event
 * BuyableObject.OnTileBought, which RecordPurchase writes into a list from the constructor until
 * Dispose. Coins take time to land, so several tests stop in the middle of a payment with
 * RunUntil.
 */
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Buyables;

/// <summary>A price tag paid by the player standing on it, in one visit or several, and across restarts.</summary>
public sealed class BuyableObjectTests : IDisposable
{
    /// <summary>
    /// Made by each test with its own price and money, and null in Dispose if a test fails before
    /// that.
    /// </summary>
    private TagField? field;
    private readonly List<string> purchases = new();

    // What a purchase sees of the world at the moment it is announced, when a test wants to know.
    private Func<string>? seenOnPurchase;

    public BuyableObjectTests() => BuyableObject.OnTileBought += RecordPurchase;

    public void Dispose()
    {
        // The event is static and outlives this instance; a handler left behind would go on
        // recording other tests' purchases.
        BuyableObject.OnTileBought -= RecordPurchase;
        field?.Dispose();
    }

    /// <summary>
    /// The 40 coins are paid in five parts of 8, so the label goes 100, 92, 84, 76, 68, 60. With
    /// saving the restart asks for the remaining 60, without it for the full 100 again.
    /// </summary>
    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 100)]
    public void Paying_with_less_than_the_price_counts_the_label_down_coin_by_coin_and_keeps_the_rest_as_the_price(bool useSaveSystem, int priceAfterRestart)
    {
        field = new TagField(price: 100, money: 40, useSaveSystem: useSaveSystem);

        field.StepOn();
        var labels = field.LabelsOver(2f);

        Assert.Equal(["100", "92", "84", "76", "68", "60"], labels);
        Assert.Equal((0, 60), (field.Money.CurrentValue, field.Tag.currentPrice));
        Assert.True(field.Tag.SceneObject.ActiveSelf);
        Assert.False(field.Plot.SceneObject.ActiveSelf);
        Assert.False(field.Tag.IsBought);
        Assert.Empty(purchases);

        string priceKey = field.Tag.PriceKey;
        Assert.Equal(useSaveSystem, SettingsStore.HasKey(priceKey));
        field.Restart();
        Assert.Equal((priceAfterRestart, priceAfterRestart.ToString()), (field.Tag.currentPrice, field.Label));
        Assert.True(field.Tag.SceneObject.ActiveSelf);
        Assert.False(field.Plot.SceneObject.ActiveSelf);
        Assert.Empty(field.Log.Problems);
    }

    [Fact]
    public void Leaving_mid_payment_stops_the_coins_the_landed_ones_stay_paid_and_coming_back_pays_the_rest()
    {
        field = new TagField(price: 100, money: 1000);

        field.StepOn();
        // The price of 100 comes off in parts of 20, so 60 or less means that at least two have
        // landed.
        Assert.True(field.Host.RunUntil(() => field.Tag.currentPrice <= 60, 60), "two coins never landed");
        field.StepOff();
        field.Host.RunSeconds(1f);

        // Worked out from the money, because the number of coins landed by the time the player
        // leaves is not fixed. The range below allows two to four of them, and money and price
        // have to agree on the sum.
        int paid = 1000 - field.Money.CurrentValue;
        Assert.Equal(100 - paid, field.Tag.currentPrice);
        Assert.InRange(field.Tag.currentPrice, 20, 60);
        Assert.Null(field.Tag.Coroutine);
        // The second wait shows that the payment has really ended and no late coin takes more.
        field.Host.RunSeconds(1f);
        Assert.Equal(1000 - paid, field.Money.CurrentValue);

        field.StepOn();
        field.Host.RunSeconds(2f);
        Assert.True(field.Tag.IsBought);
        Assert.Equal((900, 0), (field.Money.CurrentValue, field.Tag.currentPrice));
        Assert.Single(purchases);
        Assert.Empty(field.Log.Problems);
    }

    // Back within one coin's flight: the first visit's coins are still on their way when the second payment starts.
    [Theory]
    [InlineData(1000, 900, 0)]
    [InlineData(50, 0, 50)]
    public void Coming_back_while_coins_are_still_in_the_air_takes_no_more_than_the_price_nor_than_the_player_had(int money, int moneyLeft, int priceLeft)
    {
        field = new TagField(price: 100, money: money);

        field.StepOn();
        Assert.True(field.Host.RunUntil(() => field.Tag.currentPrice < 100, 60), "no coin landed");
        field.StepOff();
        // One frame off the tag lets the leaving register before the player returns.
        field.Host.RunFrame();
        field.StepOn();
        field.Host.RunSeconds(2f);

        bool bought = priceLeft == 0;
        Assert.Equal((moneyLeft, priceLeft), (field.Money.CurrentValue, field.Tag.currentPrice));
        // One surge and one announcement show that two overlapping payments complete the purchase
        // only once.
        Assert.Equal((bought, bought ? 1 : 0, bought ? 1 : 0), (field.Tag.IsBought, field.Plot.Surges, purchases.Count));
        Assert.Equal(priceLeft, SettingsStore.GetInt(field.Tag.PriceKey));
    }

    [Fact]
    public void A_tag_hidden_mid_payment_takes_the_rest_when_it_is_offered_again_to_the_player_standing_on_it()
    {
        field = new TagField(price: 100, money: 1000);
        field.StepOn();
        Assert.True(field.Host.RunUntil(() => field.Tag.currentPrice < 100, 60), "no coin landed");

        field.Tag.DisableBecauseProgression();
        field.Host.RunSeconds(1f);
        Assert.InRange(field.Tag.currentPrice, 1, 99);
        // Offers the tag again. The player never stepped off, so payment has to resume without a
        // new StepOn.
        field.Tag.BuyObject(false);
        field.Host.RunSeconds(2f);

        Assert.True(field.Tag.IsBought);
        Assert.Equal(900, field.Money.CurrentValue);
    }

    /// <summary>
    /// Both rows end with no money: the first spends exactly its 100, the second has none and pays
    /// through alwaysHaveCurrency.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(0, true)]
    public void The_last_coin_buys_the_tag_announcing_it_before_the_surge_and_before_the_bought_flag_is_stored(int money, bool alwaysHaveCurrency)
    {
        field = new TagField(price: 100, money: money, alwaysHaveCurrency: alwaysHaveCurrency);
        var tag = field.Tag;
        // Runs inside the event handler, so it captures the state at the announcement; the asserts
        // further down see the state after it, with one surge and the flag stored.
        seenOnPurchase = () =>
            $"surges {field.Plot.Surges}, flag stored {SettingsStore.HasKey(tag.BoughtKey)}, tag shown {tag.SceneObject.ActiveSelf}, plot shown {field.Plot.SceneObject.ActiveSelf}, bought {tag.IsBought}";

        field.StepOn();
        field.Host.RunSeconds(2f);

        // The leading "0: " is the event's own argument, put in front by RecordPurchase.
        Assert.Equal(["0: surges 0, flag stored False, tag shown False, plot shown True, bought True"], purchases);
        Assert.Equal((1, 1, 0), (field.Plot.Surges, SettingsStore.GetInt(tag.BoughtKey), SettingsStore.GetInt(tag.PriceKey)));
        Assert.Equal((0, "0"), (field.Money.CurrentValue, field.Label));
        // On disk together with the money that paid for it, so a crash cannot keep the one without the other.
        Assert.Contains($"\"{tag.BoughtKey}\"", field.SettingsOnDisk);

        // Bought for good: the next run shows the plot from the start, with no surge and no announcement.
        purchases.Clear();
        field.Restart();
        Assert.True(field.Tag.IsBought);
        Assert.False(field.Tag.SceneObject.ActiveSelf);
        Assert.True(field.Plot.SceneObject.ActiveSelf);
        Assert.Equal(0, field.Plot.Surges);
        Assert.Empty(purchases);
        Assert.Empty(field.Log.Problems);
    }

    /// <summary>
    /// Values below the range become 1 and not 0, so the tag still asks for something; 500 is cut
    /// to the full price of 100.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(500, 100)]
    public void A_damaged_stored_price_is_reported_and_brought_back_within_the_full_price(int stored, int asked)
    {
        field = new TagField(price: 100);
        string key = field.Tag.PriceKey;

        // The callback plants the damaged value as part of the restart, for the new run to read.
        field.Restart(() => SettingsStore.SetInt(key, stored));

        Assert.Equal((asked, asked.ToString()), (field.Tag.currentPrice, field.Label));
        var warning = Assert.Single(field.Log.Warnings);
        Assert.Contains($"'{key}'", warning);
    }

    private void RecordPurchase(int value) => purchases.Add(seenOnPurchase == null ? value.ToString() : $"{value}: {seenOnPurchase()}");
}
