using System.Globalization;
using Derrick;
using Plumo.Bank;

namespace Plumo.Upgrades;

/// <summary>
/// A level that belongs to one scene object: kept in the settings store under a key made of a name, a scene id
/// taken from an attribute and a specific id, so the key follows the attribute's upgrade. Unlike the upgrade
/// asset it does not tell its attributes about level changes.
/// </summary>
public class UpgradeBehaviour : Component, IUpgradeable
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public const string SaveKey = "Plumo.Upgrader.";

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

    public BoundEvent<UpgradeBehaviour> OnUpdateLevelZemoEvent = new();

    public BoundEvent<UpgradeBehaviour> OnReachMaxLevelZemoEvent = new();

    /// <summary>Gives the scene id of the key; every behaviour needs one.</summary>
    public IntAttribute? id;

    /// <summary>Keeps apart behaviours of one name in one scene.</summary>
    public int specificId;

    public string upgradeName = "";

    /// <summary>On reaching the maximum, take the maximum off the level.</summary>
    public bool clampLevelToMax;

    public string customName = "Custom Name";

    /// <summary>Not read by a behaviour: <see cref="clampLevelToMax"/> is what wraps its level.</summary>
    public bool decreaseMaxLevelWhenReachMax;

    public bool hasMaxLevel;

    public int maxLevel;

    public bool maxLevelIsAttribute;

    public IntAttribute? maxLevelAttribute;

    public int initialLevel;

    public bool hasAttributes;

    public List<Attribute> attributes = new();

    /// <summary>Shown to content authors; play does not read it.</summary>
    public bool buyableUpgrade;

    public int costAttribute;

    public Currency? currency;

    // The key is rebuilt only when one of its parts changes, so level reads allocate nothing.
    private string? keyName;
    private int keySceneId;
    private int keySpecificId;
    private string? levelKey;

    /// <summary>The level stored under the current key, or <see cref="initialLevel"/> while none is stored.</summary>
    public virtual int Level
    {
        get => SettingsStore.GetInt(LevelKey, initialLevel);
        protected set => WriteLevel(value);
    }

    public virtual int MaxLevel => maxLevelIsAttribute && maxLevelAttribute != null ? maxLevelAttribute.Value : maxLevel;

    /// <summary>The scene object's name (the key uses <see cref="upgradeName"/>).</summary>
    public virtual string UpgradeName => Name;

    public virtual string CustomName => customName;

    public int NextLevel => Level + 1;

    public bool IsMaxedOut => hasMaxLevel && Level + 1 >= MaxLevel;

    public bool HasAttributes => hasAttributes;

    public List<Attribute> Attributes => attributes;

    /// <summary>Its value follows the level of the attribute's own upgrade asset, not this behaviour's level.</summary>
    public IntAttribute? CostAttribute => UpgradePrice.CostAttributeAt(attributes, costAttribute);

    public bool HasCurrencyToBuyNextLevel => UpgradePrice.CanPay(currency, CostAttribute);

    /// <summary>"Plumo.Upgrader. NAME={upgradeName} SCENE ID={id} SPECIFIC={specificId}", with the id read now.</summary>
    public string LevelKey
    {
        get
        {
            int sceneId = id != null ? id.Value : 0;
            if (levelKey == null || !ReferenceEquals(keyName, upgradeName) || keySceneId != sceneId || keySpecificId != specificId)
            {
                keyName = upgradeName;
                keySceneId = sceneId;
                keySpecificId = specificId;
                levelKey = string.Create(CultureInfo.InvariantCulture, $"{SaveKey} NAME={upgradeName} SCENE ID={sceneId} SPECIFIC={specificId}");
            }
            return levelKey;
        }
    }

    public virtual void IncreaseLevel(int amount)
    {
        Level += amount;
        CheckMaxLevel();
    }

    public virtual void DecreaseLevel(int amount)
    {
        Level -= amount;
        CheckMaxLevel();
    }

    public virtual void IncreaseLevel() => IncreaseLevel(1);

    public virtual void DecreaseLevel() => DecreaseLevel(1);

    public virtual void IncreaseLevelWithAttribute(IntAttribute value) => IncreaseLevel(value.Value);

    public virtual void DecreaseLevelWithAttribute(IntAttribute value) => DecreaseLevel(value.Value);

    public virtual void ResetLevel()
    {
        Level = 0;
        OnResetLevel?.Invoke();
        S.OnAnyResetLevel?.Invoke();
    }

    /// <summary>Writes the level, then the fixed maximum (also while the maximum comes from an attribute).</summary>
    public virtual void SetLevel(int value, int max)
    {
        Level = value;
        maxLevel = max;
    }

    public virtual void SetLevel(int value) => Level = value;

    public virtual void SetLevelWithAttribute(IntAttribute value) => SetLevel(value.Value);

    public virtual void SetLevelWithAttribute(IntAttribute value, IntAttribute maxLevel) => SetLevel(value.Value, maxLevel.Value);

    public virtual void SetMax(int maxLevel) => this.maxLevel = maxLevel;

    public virtual void SetMaxWithAttribute(IntAttribute maxLevel) => SetMax(maxLevel.Value);

    /// <summary>Compares with the fixed <see cref="maxLevel"/>, even while <see cref="MaxLevel"/> comes from an attribute.</summary>
    public void CheckMaxLevel()
    {
        int current = Level;
        if (current < maxLevel)
        {
            return;
        }
        int overflow = current - maxLevel;
        OnReachMaxLevel?.Invoke(overflow);
        S.OnAnyReachMaxLevel?.Invoke(overflow);
        OnReachMaxLevelZemoEvent.Invoke(this);
        if (clampLevelToMax)
        {
            // Read again: a listener above may have moved the level or the maximum.
            Level -= maxLevel;
        }
    }

    protected override void OnCreated()
    {
        if (id == null)
        {
            Log.Error($"[UpgradeBehaviour] '{Name}' has no id attribute; its level is kept under scene id 0.");
        }
    }

    private void WriteLevel(int value)
    {
        // The old level comes from the store, so a write before any read still reports where the level was.
        int old = Level;
        string key = LevelKey;
        SettingsStore.SetInt(key, Math.Max(value, 0));
        int stored = SettingsStore.GetInt(key, initialLevel);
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
