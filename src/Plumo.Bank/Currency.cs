using Derrick;
using Plumo.Bank.Effects;
using Plumo.Utils;

namespace Plumo.Bank;

/// <summary>
/// A persistent int amount (the game's money), kept in the settings store under "Bank_" + the asset's name.
/// Every read goes to the store; every change is written, flushed and announced at once.
/// </summary>
public sealed class Currency : DataAsset
{
    private const string KeyPrefix = "Bank_";

    public delegate void UpdateCurrencyEvent(int oldValue, int newValue);

    /// <summary>Raised before a change is written, with (stored value, new value).</summary>
    public event UpdateCurrencyEvent? OnBeforeUpdateCurrency;

    /// <summary>Raised on every change with (old, new), even when the two are equal.</summary>
    public event UpdateCurrencyEvent? OnUpdateCurrency;

    /// <summary>Raised after each write with the stored value before and after it (a missing key reads as 0 here).</summary>
    public event UpdateCurrencyEvent? OnUpdateSave;

    public Sprite? icon;

    /// <summary>The collection this currency belongs to; its lists hear every change.</summary>
    public Currencies? currencies;

    /// <summary>What the currency reads while the store holds nothing for it.</summary>
    public int initialValue;

    public CurrencyEffectBase? currencyEffect;

    public VisualTransactionVariation? visualTransaction;

    /// <summary>The on-screen point gains fly to and spends fly from; set by the display that shows this currency.</summary>
    [RuntimeOnly] public Transform? UITransform;

    public BoundEvent OnUpdateCurrencyZemoEvent = new();

    public BoundEvent OnGainCurrencyZemoEvent = new();

    /// <summary>Raised when a change lowers the value.</summary>
    public BoundEvent OnSpentCurrencyZemoEvent = new();

    [RuntimeOnly] private int currentValue;

    // The key is rebuilt only when the name changes, so reads allocate nothing.
    private PrefixedKey saveKey = new(KeyPrefix);

    public Sprite? Icon => icon;

    public CurrencyEffectBase? Effects => currencyEffect;

    public VisualTransactionVariation? VisualTransaction => visualTransaction;

    public string SaveKey => saveKey.For(Name);

    /// <summary>The stored value; setting it writes, flushes and raises every change notification.</summary>
    public int CurrentValue
    {
        get => SettingsStore.GetInt(SaveKey, initialValue);
        internal set => Change(value);
    }

    /// <summary>For tools that create currencies in code.</summary>
    public void Initialize(Currencies currencies, int initialValue)
    {
        this.currencies = currencies;
        this.initialValue = initialValue;
    }

    public void Gain(int count)
    {
        Credit(count);
        currencies?.OnGainCurrency.Invoke();
    }

    /// <summary>Takes <paramref name="count"/> off without checking the balance; callers check or clamp first.</summary>
    public void Spend(int count)
    {
        CurrentValue -= count;
        currencies?.OnSpentCurrency.Invoke();
    }

    /// <summary>Announces 0, then forgets the stored value so the next read gives the initial value.</summary>
    public void ResetCurrency()
    {
        CurrentValue = 0;
        SettingsStore.DeleteKey(SaveKey);
        SettingsStore.Flush();
    }

    public void SaveCurrency()
    {
        string key = SaveKey;
        int before = SettingsStore.GetInt(key, 0);
        SettingsStore.SetInt(key, currentValue);
        int after = SettingsStore.GetInt(key, 0);
        OnUpdateSave?.Invoke(before, after);
        SettingsStore.Flush();
    }

    public void GainEffects(Transform from)
    {
        if (CanPlayEffects())
        {
            currencyEffect!.GainCurrencyWithParticles(from, UITransform!, this);
        }
    }

    public void GainEffects(Transform from, Action onFinished)
    {
        if (CanPlayEffects())
        {
            currencyEffect!.GainCurrencyWithParticles(from, UITransform!, this, onFinished);
        }
    }

    public void SpentEffects(Transform to)
    {
        if (CanPlayEffects())
        {
            currencyEffect!.SpentCurrencyWithParticles(UITransform!, to, this);
        }
    }

    public void SpentEffects(Transform to, Action onFinished)
    {
        if (CanPlayEffects())
        {
            currencyEffect!.SpentCurrencyWithParticles(UITransform!, to, this, onFinished);
        }
    }

    /// <summary>Credits <paramref name="count"/> when the gain particles have arrived (at once when there is nothing to play).</summary>
    public void GainWithEffects(int count, Transform from)
    {
        if (CanPlayEffects())
        {
            currencyEffect!.GainCurrencyWithParticles(from, UITransform!, this, () => Gain(count));
        }
        else
        {
            Gain(count);
        }
    }

    /// <summary>Debits <paramref name="count"/> when the spend particles have arrived (at once when there is nothing to play).</summary>
    public void SpentWithEffects(int count, Transform to)
    {
        if (CanPlayEffects())
        {
            currencyEffect!.SpentCurrencyWithParticles(UITransform!, to, this, () => Spend(count));
        }
        else
        {
            Spend(count);
        }
    }

    /// <summary>
    /// For a game that never spends more than the balance: a stored value below 0 can only be damage, and is
    /// raised to 0 with a warning naming the key. Call it once the store is open, before anything reads the value.
    /// </summary>
    public void HoldStoredValueInRange() => SettingsStore.GetIntWithin(SaveKey, initialValue, 0, int.MaxValue);

    /// <summary>Adds <paramref name="count"/>, stopping at the largest amount with a warning rather than wrapping negative.</summary>
    internal void Credit(int count) => CurrentValue = SaturatingSum.Of(CurrentValue, count, SaveKey);

    protected override void OnLoaded()
    {
        if (currencies == null)
        {
            throw new ArgumentException($"Currency '{Name}' must name the Currencies collection it belongs to.", nameof(currencies));
        }
    }

    private bool CanPlayEffects() => currencyEffect != null && UITransform != null && SceneObject.Exists(UITransform.SceneObject);

    private void Change(int value)
    {
        int old = CurrentValue;
        OnBeforeUpdateCurrency?.Invoke(old, value);
        currentValue = value;
        SaveCurrency();
        OnUpdateCurrency?.Invoke(old, value);
        OnUpdateCurrencyZemoEvent.Invoke();
        currencies?.OnUpdateCurrency.Invoke();
        Currencies.RaiseAnyCurrencyUpdate(this, old, value);
        if (old < value)
        {
            OnGainCurrencyZemoEvent.Invoke();
        }
        else if (old > value)
        {
            OnSpentCurrencyZemoEvent.Invoke();
        }
    }
}
