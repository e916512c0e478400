/*
 * Checks how CurrencyManager builds its table from starting currencies and stored settings, writes
 * changes back and announces them. The constructor opens a headless host; each test then creates
 * its manager through CoinFixture, after storing any values the manager should load. Announcements
 * records the static events as text, and delayed ones arrive only as the host runs time.
 */
using Derrick;
using Plumo.Crudemont;
using Plumo.Levels;
using Plumo.Utils.States;

namespace Crudemont.Tests.NamedCurrencies;

public sealed class CurrencyManagerTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly HeadlessHost host;
    /// <summary>
    /// Field initializers run before the constructor body, so this listens before any manager
    /// exists.
    /// </summary>
    private readonly Announcements announcements = new();

    public CurrencyManagerTests() => host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false });

    public void Dispose()
    {
        // The events are static, so without this a finished test's recorder would stay subscribed
        // and go on hearing later changes.
        announcements.Dispose();
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_fresh_install_with_no_starting_currencies_has_only_the_default_at_zero()
    {
        var manager = CoinFixture.Manager();

        var only = Assert.Single(manager.CurrencyList);
        Assert.Equal(("Default", 0), (only.Key, only.Value.value));
        Assert.Equal(0, CurrencyManager.Currency);
    }

    [Fact]
    public void Stored_values_override_the_starting_ones_and_every_change_is_written_back()
    {
        SettingsStore.SetInt("Currency-Default", 42);
        CoinFixture.Manager(new CurrencyDefinition("Default", 3), new CurrencyDefinition("Gold", 7));

        // An empty name reads the default currency, whose stored 42 beats the starting 3. Gold has
        // nothing stored and keeps its 7.
        Assert.Equal((42, 7), (CurrencyManager.GetCurrencyValue(""), CurrencyManager.GetCurrencyValue("Gold")));

        // 7 + 5 = 12 is stored without an announcement, so only the default's change is heard.
        CurrencyManager.AddCurrencySilently(5, "Gold");
        CurrencyManager.Currency = 1;
        Assert.Equal((1, 12), (SettingsStore.GetInt("Currency-Default"), SettingsStore.GetInt("Currency-Gold")));
        Assert.Equal(["(default): 42 -> 1"], announcements.Heard);
    }

    [Fact]
    public void A_negative_stored_value_loads_as_zero_and_a_gain_past_the_largest_amount_stops_there_each_with_a_warning()
    {
        using var log = new LogCapture();
        SettingsStore.SetInt("Currency-Default", -5);
        // This is 7 below int.MaxValue, so adding 250 would overflow; the amount must stop at
        // 2,147,483,647.
        SettingsStore.SetInt("Currency-Gold", 2_147_483_640);
        CoinFixture.Manager(new CurrencyDefinition("Default", 3), new CurrencyDefinition("Gold", 7));

        Assert.Equal(0, CurrencyManager.Currency);
        CurrencyManager.AddCurrency(250, "Gold");
        CurrencyManager.AddCurrencyDelayed(250, 0f, "Gold");

        Assert.Equal((int.MaxValue, int.MaxValue), (CurrencyManager.GetCurrencyValue("Gold"), SettingsStore.GetInt("Currency-Gold")));
        // One warning for the negative value and one for each gain, including the second, which
        // starts at the limit already.
        Assert.Equal(3, log.Problems.Count);
        Assert.Contains("'Currency-Default'", log.Problems[0]);
        Assert.All(log.Problems.Skip(1), problem => Assert.Contains("'Currency-Gold'", problem));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_starting_currency_without_a_name_is_the_default_one(string? name)
    {
        SettingsStore.SetInt("Currency-Default", 9);
        var manager = CoinFixture.Manager(new CurrencyDefinition(name!, 3));

        // A single entry shows that the nameless currency was merged into Default, not added
        // beside it.
        Assert.Equal("Default", Assert.Single(manager.CurrencyList).Key);
        Assert.Equal(9, CurrencyManager.Currency);
    }

    /// <summary>
    /// The first three rows change the same currency and differ only in the event: an empty or null
    /// name raises the unnamed one, "Default" the named one.
    /// </summary>
    [Theory]
    [InlineData("", "(default): 0 -> 5")]
    [InlineData(null, "(default): 0 -> 5")]
    [InlineData("Default", "Default: 0 -> 5")]
    [InlineData("Gold", "Gold: 0 -> 5")]
    public void A_change_is_announced_by_the_name_the_caller_gave(string? name, string heard)
    {
        CoinFixture.Manager(new CurrencyDefinition("Gold", 0));

        CurrencyManager.SetCurrency(5, name);

        Assert.Equal([heard], announcements.Heard);
        Assert.Equal(5, CurrencyManager.GetCurrencyValue(name));
    }

    [Fact]
    public void A_delayed_change_is_stored_at_once_and_announced_later_with_the_values_of_that_moment()
    {
        CoinFixture.Manager();

        CurrencyManager.AddCurrencyDelayed(10, 1.5f, "");
        Assert.Equal(10, CurrencyManager.Currency);
        host.RunSeconds(0.25f);
        CurrencyManager.AddCurrencyDelayed(5, 0.5f, "");
        Assert.Equal(15, CurrencyManager.Currency);

        // The second change, made at 0.25 s with a 0.5 s delay, is due at 0.75 s. The clock
        // reaches 0.70 s here and 0.80 s after the next run.
        host.RunSeconds(0.45f);
        Assert.Empty(announcements.Heard);
        host.RunSeconds(0.1f);
        Assert.Equal(["(default): 10 -> 15"], announcements.Heard);

        // The first change is due at 1.5 s: still silent at 1.45 s, heard by 1.55 s.
        host.RunSeconds(0.65f);
        Assert.Single(announcements.Heard);
        host.RunSeconds(0.1f);
        // Both lines match because values are read when announcing; the first change's own 0 -> 10
        // is never heard.
        Assert.Equal(["(default): 10 -> 15", "(default): 10 -> 15"], announcements.Heard);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_leaves_the_first_ones_table()
    {
        var first = CoinFixture.Manager();
        CurrencyManager.Currency = 8;

        var second = CoinFixture.Manager(new CurrencyDefinition("Default", 99), new CurrencyDefinition("Gold", 1));
        // The surplus manager's object is gone only after a frame has run.
        host.RunFrame();

        Assert.False(SceneObject.Exists(second.SceneObject));
        Assert.Same(first, CurrencyManager.Instance);
        Assert.Single(first.CurrencyList);
        Assert.Equal(8, CurrencyManager.Currency);
    }

    [Fact]
    public void Each_level_start_announces_every_currency_until_the_manager_is_gone()
    {
        // The default's old value is preset to 2, so its first announcement reads 2 -> 4, while
        // Gold starts from 0.
        var manager = CoinFixture.Manager(new CurrencyDefinition("Default", 4) { oldValue = 2 }, new CurrencyDefinition("Gold", 6));
        var level = new StateMachine();
        level.states.AddRange([new LoadedState(), new StartState()]);

        level.Active<StartState>();
        Assert.Equal(["(default): 2 -> 4", "Gold: 0 -> 6"], announcements.Heard);

        SceneObject.Destroy(manager.SceneObject);
        host.RunFrame();
        level.Active<StartState>();
        // The count stays at the two from the first start, so the destroyed manager no longer
        // reacts to the level.
        Assert.Equal(2, announcements.Heard.Count);
    }

    [Fact]
    public void A_currency_missing_from_the_table_reads_as_minus_one_and_is_added_to_from_zero()
    {
        using var log = new LogCapture();
        CoinFixture.Manager();

        // The -1 only signals a missing entry and is not an amount: adding 3 gives 3, not 2.
        Assert.Equal(-1, CurrencyManager.GetCurrencyValue("Gems"));
        CurrencyManager.AddCurrency(3, "Gems");

        Assert.Equal(3, CurrencyManager.GetCurrencyValue("Gems"));
        Assert.Equal(["Gems: 0 -> 3"], announcements.Heard);
        // The first read and the gain each log the error; by the last read Gems is in the table.
        Assert.Equal(["[CurrencyManager] Currency Gems is not initialized yet.", "[CurrencyManager] Currency Gems is not initialized yet."], log.Errors);
    }
}
