/*
 * Relays balance changes to listeners: Currency.Change stores the new value, invokes
 * OnUpdateCurrency on the collection that currency refers to, then calls RaiseAnyCurrencyUpdate
 * for the static events.
 */
using Derrick;

namespace Plumo.Bank;

/// <summary>A collection of currencies; its lists hear changes of its own currencies, the static events those of any currency.</summary>
public sealed class Currencies : DataAsset
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public delegate void UpdateAnyCurrencyEvent(int oldValue, int newValue);

    public delegate void UpdateCurrencyEvent(Currency currency, int oldValue, int newValue);

    public static event UpdateAnyCurrencyEvent? OnAnyCurrencyUpdate
    {
        add => S.OnAnyCurrencyUpdate += value;
        remove => S.OnAnyCurrencyUpdate -= value;
    }

    public static event UpdateCurrencyEvent? OnCustomCurrencyUpdate
    {
        add => S.OnCustomCurrencyUpdate += value;
        remove => S.OnCustomCurrencyUpdate -= value;
    }

    public BoundEvent OnUpdateCurrency = new();

    /// <summary>
    /// Currency.Gain raises this after crediting; amounts a Buyer collects go through Credit and
    /// reach OnUpdateCurrency without it.
    /// </summary>
    public BoundEvent OnGainCurrency = new();

    /// <summary>
    /// Currency.Spend raises this; a Buyer purchase lowers CurrentValue directly and skips it.
    /// </summary>
    public BoundEvent OnSpentCurrency = new();

    public List<Currency> currencies = new();

    public List<Currency> List => currencies;

    /// <summary>
    /// Leaves the currency's own currencies reference as it was; that reference, not this list,
    /// decides which collection hears a change.
    /// </summary>
    public void AddCurrencyToList(Currency currency) => currencies.Add(currency);

    /// <summary>
    /// Equal values are announced too: setting 5 over 5 sends (5, 5).
    /// </summary>
    internal static void RaiseAnyCurrencyUpdate(Currency currency, int oldValue, int newValue)
    {
        S.OnAnyCurrencyUpdate?.Invoke(oldValue, newValue);
        S.OnCustomCurrencyUpdate?.Invoke(currency, oldValue, newValue);
    }

    private sealed class PerRuntime
    {
        public UpdateAnyCurrencyEvent? OnAnyCurrencyUpdate;
        public UpdateCurrencyEvent? OnCustomCurrencyUpdate;
    }
}
