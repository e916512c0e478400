/*
 * Checks how a currency stores its balance and in which order it announces a change. Each test
 * starts a HeadlessHost, takes a Currency from BankFixture and drives it through Gain, Spend or
 * ResetCurrency, then compares the outcome with SettingsStore or with recorded notifications.
 * Listener subscribes to the currency, its wallet and the static Currencies events and appends one
 * line per call to a single list, so the order across these sources can be compared. It has to be
 * disposed, because static events outlive the test.
 */
using Derrick;
using Plumo.Bank;

namespace Plumo.Tests.Bank;

public sealed class CurrencyTests
{
    [Fact]
    public void A_missing_key_reads_the_initial_value_and_a_change_is_stored_under_the_bank_key_and_flushed()
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency("Gold", initialValue: 25);

        Assert.Equal("Bank_Gold", gold.SaveKey);
        // Creating the currency writes nothing; 25 is what a read falls back to while the key is
        // absent.
        Assert.False(SettingsStore.HasKey("Bank_Gold"));
        Assert.Equal(25, gold.CurrentValue);

        gold.Gain(5);

        Assert.Equal(30, SettingsStore.GetInt("Bank_Gold"));
        Assert.Equal(30, gold.CurrentValue);
        Assert.NotNull(SettingsStore.FilePath);
        // The value read back above does not prove that anything reached the disk, so a frame runs
        // and pending writes are waited for before the file is opened.
        host.RunFrame();
        SettingsStore.WaitForWrites();
        Assert.Contains("Bank_Gold", File.ReadAllText(SettingsStore.FilePath));
    }

    /// <summary>
    /// Rows hold the change, the initial value and the lines Listener must have collected. Spending
    /// 25 from 10 gives -15, so Spend does not stop at zero. For a gain of 0 the currency's own
    /// gain event stays silent while the wallet's gain event still fires.
    /// </summary>
    public static TheoryData<string, int, string[]> Changes => new()
    {
        // First change of a currency whose key is absent (initial value 10): old is the initial value, the
        // store's before is 0.
        {
            "gain 5", 10,
            ["before 10->15", "save 0->15", "update 10->15", "zemo update", "wallet update", "any 10->15", "custom Gold 10->15", "zemo gain", "wallet gain"]
        },
        {
            "spend 25", 10,
            ["before 10->-15", "save 0->-15", "update 10->-15", "zemo update", "wallet update", "any 10->-15", "custom Gold 10->-15", "zemo spent", "wallet spent"]
        },
        // An unchanged value still writes and announces everything but the gain itself.
        {
            "gain 0", 10,
            ["before 10->10", "save 0->10", "update 10->10", "zemo update", "wallet update", "any 10->10", "custom Gold 10->10", "wallet gain"]
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_announces_in_order_with_the_first_change_old_and_before_values(string change, int initialValue, string[] expected)
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency("Gold", initialValue);
        // Declared after the host, so it is disposed first and unsubscribes while the host still
        // exists.
        using var heard = new Listener(gold);

        switch (change)
        {
            case "gain 5":
                gold.Gain(5);
                break;
            case "spend 25":
                gold.Spend(25);
                break;
            default:
                gold.Gain(0);
                break;
        }

        Assert.Equal(expected, heard.Calls);
    }

    [Fact]
    public void Reset_announces_zero_then_forgets_the_value_so_the_initial_value_reads_again()
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency("Gold", initialValue: 7);
        gold.Gain(100);
        var updates = new List<(int, int)>();
        gold.OnUpdateCurrency += (oldValue, newValue) => updates.Add((oldValue, newValue));

        gold.ResetCurrency();

        // The balance was 7 + 100 = 107. The announced new value is 0, not the 7 that a read
        // returns once the key is gone.
        Assert.Equal([(107, 0)], updates);
        Assert.False(SettingsStore.HasKey("Bank_Gold"));
        Assert.Equal(7, gold.CurrentValue);
    }

    /// <summary>Writes every notification a currency can give as a line.</summary>
    private sealed class Listener : IDisposable
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Both handlers are kept in fields because Dispose must pass the same delegates to -=; a
        /// lambda written again there would remove nothing.
        /// </summary>
        private readonly Currencies.UpdateAnyCurrencyEvent any;
        private readonly Currencies.UpdateCurrencyEvent custom;

        public Listener(Currency currency)
        {
            currency.OnBeforeUpdateCurrency += (o, n) => Calls.Add($"before {o}->{n}");
            currency.OnUpdateSave += (o, n) => Calls.Add($"save {o}->{n}");
            currency.OnUpdateCurrency += (o, n) => Calls.Add($"update {o}->{n}");
            currency.OnUpdateCurrencyZemoEvent.AddListener(() => Calls.Add("zemo update"));
            currency.OnGainCurrencyZemoEvent.AddListener(() => Calls.Add("zemo gain"));
            currency.OnSpentCurrencyZemoEvent.AddListener(() => Calls.Add("zemo spent"));
            currency.currencies!.OnUpdateCurrency.AddListener(() => Calls.Add("wallet update"));
            currency.currencies.OnGainCurrency.AddListener(() => Calls.Add("wallet gain"));
            currency.currencies.OnSpentCurrency.AddListener(() => Calls.Add("wallet spent"));
            any = (o, n) => Calls.Add($"any {o}->{n}");
            custom = (c, o, n) => Calls.Add($"custom {c.Name} {o}->{n}");
            Currencies.OnAnyCurrencyUpdate += any;
            Currencies.OnCustomCurrencyUpdate += custom;
        }

        public void Dispose()
        {
            Currencies.OnAnyCurrencyUpdate -= any;
            Currencies.OnCustomCurrencyUpdate -= custom;
        }
    }
}
