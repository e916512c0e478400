using Derrick;

namespace Plumo.Bank;

/// <summary>A collection of currencies; its lists hear changes of its own currencies, the static events those of any currency.</summary>
public sealed class Currencies : DataAsset
{
    public delegate void UpdateAnyCurrencyEvent(int oldValue, int newValue);

    public delegate void UpdateCurrencyEvent(Currency currency, int oldValue, int newValue);

    public static event UpdateAnyCurrencyEvent? OnAnyCurrencyUpdate;

    public static event UpdateCurrencyEvent? OnCustomCurrencyUpdate;

    public BoundEvent OnUpdateCurrency = new();

    public BoundEvent OnGainCurrency = new();

    public BoundEvent OnSpentCurrency = new();

    public List<Currency> currencies = new();

    public List<Currency> List => currencies;

    public void AddCurrencyToList(Currency currency) => currencies.Add(currency);

    internal static void RaiseAnyCurrencyUpdate(Currency currency, int oldValue, int newValue)
    {
        OnAnyCurrencyUpdate?.Invoke(oldValue, newValue);
        OnCustomCurrencyUpdate?.Invoke(currency, oldValue, newValue);
    }

    /// <summary>Back to how the process started.</summary>
    internal static void ResetStatics()
    {
        OnAnyCurrencyUpdate = null;
        OnCustomCurrencyUpdate = null;
    }
}
