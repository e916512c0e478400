using Derrick;
using Plumo.Bank;
using Plumo.Utils;

namespace Plumo.Upgrades;

/// <summary>
/// A persistent level (never negative) kept in the settings store under "Plumo.Upgrade.Level" + the asset's name,
/// with an optional maximum and attribute assets whose values follow the level. Buying is the caller's job:
/// check <see cref="HasCurrencyToBuyNextLevel"/>, spend the price, then <see cref="IncreaseLevel()"/>.
/// </summary>
public sealed class Upgrade : DataAsset, IUpgradeable
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public const string SaveKey = "Plumo.Upgrade.";

    private const string LevelKeyPrefix = SaveKey + "Level";

    public static event UpdateValueEvent? OnAnyUpdateLevel
    {
        add => S.OnAnyUpdateLevel += value;
        remove => S.OnAnyUpdateLevel -= value;
    }

    public static event ResetValueEvent? OnAnyResetLevel
    {
        add => S.OnAnyResetLevel += value;
        remove => S.OnAnyResetLevel -= value;
    }

    public static event ReachMaxValueEvent? OnAnyReachMaxLevel
    {
        add => S.OnAnyReachMaxLevel += value;
        remove => S.OnAnyReachMaxLevel -= value;
    }

    public event UpdateValueEvent? OnUpdateLevel;

    public event ResetValueEvent? OnResetLevel;

    public event ReachMaxValueEvent? OnReachMaxLevel;

    public BoundEvent<Upgrade> OnUpdateLevelZemoEvent = new();

    public BoundEvent<Upgrade> OnReachMaxLevelZemoEvent = new();

    public string customName = "Custom Name";

    /// <summary>On reaching the maximum, take the maximum off the level, so the level runs 0 .. max - 1 and wraps.</summary>
    public bool decreaseMaxLevelWhenReachMax;

    /// <summary>Whether <see cref="IsMaxedOut"/> can ever be true; reaching the maximum is reported either way.</summary>
    public bool hasMaxLevel;

    public int maxLevel;

    public bool maxLevelIsAttribute;

    /// <summary>Gives the maximum when <see cref="maxLevelIsAttribute"/>; it follows the level of its own upgrade.</summary>
    public IntAttribute? maxLevelAttribute;

    public int initialLevel;

    public bool hasAttributes;

    public List<Attribute> attributes = new();

    /// <summary>Shown to content authors; play does not read it.</summary>
    public bool buyableUpgrade;

    /// <summary>Index into <see cref="attributes"/> of the integer attribute that prices the next level.</summary>
    public int costAttribute;

    public Currency? currency;

    // The key is rebuilt only when the name changes, so level reads allocate nothing.
    private PrefixedKey levelKey = new(LevelKeyPrefix);

    /// <summary>The stored level, or <see cref="initialLevel"/> while none is stored.</summary>
    public int Level
    {
        get => SettingsStore.GetInt(LevelKey, initialLevel);
        private set => WriteLevel(value);
    }

    public int MaxLevel => maxLevelIsAttribute && maxLevelAttribute != null ? maxLevelAttribute.Value : maxLevel;

    public string UpgradeName => Name;

    public string CustomName => customName;

    public int NextLevel => Level + 1;

    public bool HasAttributes => hasAttributes;

    public List<Attribute> Attributes => attributes;

    /// <summary>The last level is <see cref="MaxLevel"/> - 1, so this is true one level before the maximum is reported.</summary>
    public bool IsMaxedOut => hasMaxLevel && Level + 1 >= MaxLevel;

    public IntAttribute? CostAttribute => UpgradePrice.CostAttributeAt(attributes, costAttribute);

    public bool HasCurrencyToBuyNextLevel => UpgradePrice.CanPay(currency, CostAttribute);

    public Attribute? ValueAttribute
    {
        get
        {
            foreach (var attribute in attributes)
            {
                if (attribute != null && attribute.Name == "Value")
                {
                    return attribute;
                }
            }
            return null;
        }
    }

    internal string LevelKey => levelKey.For(Name);

    public T? GetAttribute<T>() where T : class
    {
        TryGetAttribute<T>(out var attribute);
        return attribute;
    }

    /// <summary>The first attribute of type <typeparamref name="T"/> whose asset name is exactly <paramref name="attributeName"/>.</summary>
    public T? GetAttribute<T>(string attributeName) where T : class
    {
        foreach (var attribute in attributes)
        {
            if (attribute is T typed && attribute.Name == attributeName)
            {
                return typed;
            }
        }
        return null;
    }

    public bool TryGetAttribute<T>(out T? attribute) where T : class
    {
        foreach (var candidate in attributes)
        {
            if (candidate is T typed)
            {
                attribute = typed;
                return true;
            }
        }
        attribute = null;
        return false;
    }

    public void IncreaseLevel() => IncreaseLevel(1);

    public void IncreaseLevel(int amount)
    {
        Level += amount;
        foreach (var attribute in attributes)
        {
            attribute?.OnIncreaseUpgrade();
        }
        CheckMaxLevel();
    }

    public void DecreaseLevel() => DecreaseLevel(1);

    /// <summary>Lowers the level (not below 0); the attributes are not told.</summary>
    public void DecreaseLevel(int amount)
    {
        Level -= amount;
        CheckMaxLevel();
    }

    public void IncreaseLevelWithAttribute(IntAttribute value) => IncreaseLevel(value.Value);

    public void DecreaseLevelWithAttribute(IntAttribute value) => DecreaseLevel(value.Value);

    public void ResetLevel()
    {
        Level = 0;
        foreach (var attribute in attributes)
        {
            attribute?.OnResetUpgrade();
        }
        OnResetLevel?.Invoke();
        S.OnAnyResetLevel?.Invoke();
    }

    /// <summary>Writes the level without looking at the maximum.</summary>
    public void SetLevel(int value) => Level = value;

    public void SetLevel(int value, int max)
    {
        Level = value;
        SetMax(max);
    }

    public void SetLevelWithAttribute(IntAttribute value) => SetLevel(value.Value);

    public void SetLevelWithAttribute(IntAttribute value, IntAttribute max) => SetLevel(value.Value, max.Value);

    /// <summary>Sets the fixed maximum; ignored while the maximum comes from an attribute.</summary>
    public void SetMax(int maxLevel)
    {
        if (!maxLevelIsAttribute)
        {
            this.maxLevel = maxLevel;
        }
    }

    public void SetMaxWithAttribute(IntAttribute maxLevel) => SetMax(maxLevel.Value);

    /// <summary>
    /// For a game that never buys an upgrade past its maximum: a stored level outside 0 to the last level
    /// (<see cref="MaxLevel"/> - 1 with a maximum, else one below the largest int, so the next level never wraps)
    /// can only be damage, and is held to that range with a warning naming the key. Call it once the store is
    /// open, before anything reads the level.
    /// </summary>
    public void HoldStoredLevelInRange()
    {
        int highest = hasMaxLevel ? Math.Max(MaxLevel - 1, 0) : int.MaxValue - 1;
        SettingsStore.GetIntWithin(LevelKey, initialLevel, 0, highest);
    }

    /// <summary>
    /// Reports reaching the maximum when the level is at or past it (whether or not <see cref="hasMaxLevel"/> is on),
    /// then wraps the level once when <see cref="decreaseMaxLevelWhenReachMax"/> is on.
    /// </summary>
    public void CheckMaxLevel()
    {
        int current = Level;
        int max = MaxLevel;
        if (current < max)
        {
            return;
        }
        int overflow = current - max;
        OnReachMaxLevel?.Invoke(overflow);
        S.OnAnyReachMaxLevel?.Invoke(overflow);
        OnReachMaxLevelZemoEvent.Invoke(this);
        if (decreaseMaxLevelWhenReachMax)
        {
            // Read again: a listener above may have moved the level.
            Level -= max;
        }
    }

    protected override void OnLoaded()
    {
        attributes ??= new List<Attribute>();
        for (int i = 0; i < attributes.Count; i++)
        {
            if (attributes[i] == null)
            {
                throw new ArgumentException($"Upgrade '{Name}' lists no attribute asset at attributes[{i}]; give the path of one.", nameof(attributes));
            }
        }
        if (costAttribute < 0)
        {
            throw new ArgumentException($"Upgrade '{Name}' has costAttribute {costAttribute}; it is an index into attributes and must not be negative.", nameof(costAttribute));
        }
        if (maxLevelIsAttribute && maxLevelAttribute == null)
        {
            throw new ArgumentException($"Upgrade '{Name}' takes its maximum from an attribute but names none; set maxLevelAttribute or turn maxLevelIsAttribute off.", nameof(maxLevelAttribute));
        }
        if (initialLevel < 0)
        {
            throw new ArgumentException($"Upgrade '{Name}' has initialLevel {initialLevel}; levels are never negative.", nameof(initialLevel));
        }
    }

    private void WriteLevel(int value)
    {
        // The old level comes from the store, so a write before any read still reports where the level was.
        int old = Level;
        SettingsStore.SetInt(LevelKey, Math.Max(value, 0));
        int stored = Level;
        OnUpdateLevel?.Invoke(old, stored);
        OnUpdateLevelZemoEvent.Invoke(this);
        S.OnAnyUpdateLevel?.Invoke(old, stored);
    }

    private sealed class PerRuntime
    {
        public UpdateValueEvent? OnAnyUpdateLevel;
        public ResetValueEvent? OnAnyResetLevel;
        public ReachMaxValueEvent? OnAnyReachMaxLevel;
    }
}
