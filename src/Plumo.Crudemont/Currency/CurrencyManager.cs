using System.Collections;
using Derrick;
using Plumo.Levels;
using Plumo.Utils;
using Plumo.Utils.States;

namespace Plumo.Crudemont;

/// <summary>
/// The game's named int currencies: loaded from the settings store when the manager is created, written back
/// on every change and announced through two static events, at once or after a delay (so a counter can
/// change when a coin animation lands). An empty or absent name means <see cref="DefaultCurrencyName"/>.
/// </summary>
public sealed class CurrencyManager : SingletonBase<CurrencyManager>
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    /// <summary>The currency an empty or absent name stands for.</summary>
    public const string DefaultCurrencyName = "Default";

    private const string KeyPrefix = "Currency-";
    private const string LogTag = "[CurrencyManager] ";

    /// <summary>A change of a currency asked for without a name: (old, new).</summary>
    public static event Action<int, int>? OnCurrencyUpdate
    {
        add => S.OnCurrencyUpdate += value;
        remove => S.OnCurrencyUpdate -= value;
    }

    /// <summary>A change of a currency asked for by name, even "Default": (name, old, new).</summary>
    public static event Action<string, int, int>? OnCustomCurrencyUpdate
    {
        add => S.OnCustomCurrencyUpdate += value;
        remove => S.OnCustomCurrencyUpdate -= value;
    }

    /// <summary>The currencies and the values they start with on a fresh install; names are unique.</summary>
    public List<CurrencyDefinition> startingCurrencies = new();

    /// <summary>Authored with the scene; the manager does not read it.</summary>
    public StateMachine? levelStates;

    private readonly Dictionary<string, CurrencyDefinition> currencyList = new();
    private bool listensToLevelStart;

    /// <summary>The live table, by name.</summary>
    public IReadOnlyDictionary<string, CurrencyDefinition> CurrencyList => currencyList;

    /// <summary>The default currency's value; setting it announces through <see cref="OnCurrencyUpdate"/>.</summary>
    public static int Currency
    {
        get => GetCurrencyValue("");
        set => SetCurrency(value, "");
    }

    /// <summary>The currency's value; -1 (logged) when the table has no such currency or there is no manager.</summary>
    public static int GetCurrencyValue(string? name)
    {
        var manager = Live();
        return manager != null && manager.TryRead(name, out int value) ? value : -1;
    }

    public static void SetCurrency(int value, string? name)
    {
        var manager = Live();
        if (manager != null)
        {
            Announce(manager.Store(value, name), name);
        }
    }

    public static void AddCurrency(int addValue, string? name)
    {
        var manager = Live();
        if (manager != null)
        {
            Announce(manager.Store(manager.Sum(name, addValue), name), name);
        }
    }

    public static void SetCurrencySilently(int value, string? name) => Live()?.Store(value, name);

    public static void AddCurrencySilently(int addValue, string? name)
    {
        var manager = Live();
        manager?.Store(manager.Sum(name, addValue), name);
    }

    /// <summary>Stores at once and announces <paramref name="delay"/> seconds later, with the values the currency has then.</summary>
    public static void SetCurrencyDelayed(int value, float delay, string? name)
    {
        var manager = Live();
        manager?.AnnounceLater(manager.Store(value, name), delay, name);
    }

    public static void AddCurrencyDelayed(int addValue, float delay, string? name)
    {
        var manager = Live();
        manager?.AnnounceLater(manager.Store(manager.Sum(name, addValue), name), delay, name);
    }

    protected override bool OnSingletonCreated()
    {
        if (!base.OnSingletonCreated())
        {
            return false;
        }
        if (startingCurrencies.Count == 0)
        {
            startingCurrencies.Add(new CurrencyDefinition(DefaultCurrencyName, 0));
        }
        for (int i = 0; i < startingCurrencies.Count; i++)
        {
            var starting = startingCurrencies[i];
            if (starting == null)
            {
                continue;
            }
            var loaded = starting.Clone();
            // Reads and writes take an unnamed currency for the default one, so the table must too.
            loaded.name = NameOrDefault(loaded.name);
            loaded.value = SettingsStore.GetIntWithin(KeyPrefix + loaded.name, starting.value, 0, int.MaxValue);
            if (!currencyList.TryAdd(loaded.name, loaded))
            {
                Log.Warning(LogTag + "Currency " + loaded.name + " is listed twice; the first is kept.");
            }
        }
        StartState.OnStart += GameStarted;
        listensToLevelStart = true;
        return true;
    }

    protected override void OnDestroyed()
    {
        if (listensToLevelStart)
        {
            StartState.OnStart -= GameStarted;
        }
    }

    /// <summary>Announces every currency when a level starts, so displays show the loaded values.</summary>
    private void GameStarted()
    {
        foreach (var record in currencyList.Values)
        {
            if (record.name == DefaultCurrencyName)
            {
                S.OnCurrencyUpdate?.Invoke(record.oldValue, record.value);
            }
            else
            {
                S.OnCustomCurrencyUpdate?.Invoke(record.name, record.oldValue, record.value);
            }
        }
    }

    private void AnnounceLater(CurrencyDefinition record, float delay, string? name) =>
        StartRoutine(AnnounceAfter(record, delay, name));

    private IEnumerator AnnounceAfter(CurrencyDefinition record, float delay, string? name)
    {
        yield return new WaitForGameSeconds(delay);
        Announce(record, name);
    }

    // The caller's own name decides the event, so asking for "Default" by name reaches the named one.
    private static void Announce(CurrencyDefinition record, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            S.OnCurrencyUpdate?.Invoke(record.oldValue, record.value);
        }
        else
        {
            S.OnCustomCurrencyUpdate?.Invoke(name, record.oldValue, record.value);
        }
    }

    /// <summary>Sets and writes the value (no flush), adding the currency to the table when it is missing.</summary>
    private CurrencyDefinition Store(int value, string? name)
    {
        string key = NameOrDefault(name);
        if (!currencyList.TryGetValue(key, out var record))
        {
            record = new CurrencyDefinition(key, 0);
            currencyList.Add(key, record);
        }
        record.SetOldValue();
        record.value = value;
        SettingsStore.SetInt(KeyPrefix + key, value);
        return record;
    }

    private bool TryRead(string? name, out int value)
    {
        string key = NameOrDefault(name);
        if (currencyList.TryGetValue(key, out var record))
        {
            value = record.value;
            return true;
        }
        Log.Error(LogTag + "Currency " + key + " is not initialized yet.");
        value = 0;
        return false;
    }

    // A currency missing from the table is reported by the read and then added to from 0, where setting it starts.
    private int ValueToAddTo(string? name) => TryRead(name, out int value) ? value : 0;

    private int Sum(string? name, int addValue) => SaturatingSum.Of(ValueToAddTo(name), addValue, KeyPrefix + NameOrDefault(name));

    private static CurrencyManager? Live()
    {
        var manager = Instance;
        if (manager == null)
        {
            Log.Error(LogTag + "No currency manager in the loaded scenes.");
        }
        return manager;
    }

    private static string NameOrDefault(string? name) => string.IsNullOrEmpty(name) ? DefaultCurrencyName : name;

    private sealed class PerRuntime
    {
        public Action<int, int>? OnCurrencyUpdate;
        public Action<string, int, int>? OnCustomCurrencyUpdate;
    }
}
