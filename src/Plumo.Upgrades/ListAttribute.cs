using System.Globalization;
using Derrick;
using Plumo.Upgrades.Utils;

namespace Plumo.Upgrades;

/// <summary>
/// Values per level: the list entry at the level while the list reaches; past its end the calculator, or else
/// the last entry, the list taken cyclically, or the list in a random order drawn anew for each cycle.
/// Nothing is cached: each read asks the upgrade for its level.
/// </summary>
public abstract class ListAttribute<T> : Attribute, IAttribute<T>
{
    public bool hasStaticValues;

    /// <summary>The value at each level, index = level.</summary>
    public List<T> staticAttributeValues = new();

    /// <summary>The same values in the older wrapped form.</summary>
    public List<StaticAttributeValue<T>> staticAttributeValue = new();

    /// <summary>Use the calculator for the levels the list does not cover.</summary>
    public bool hasCalculatedValues;

    public CalculateAttributeValue<T>? calculatedAttributeValue;

    /// <summary>Past the list's end (and with no calculator in use), take the entries in a random order per cycle.</summary>
    public bool randomizeAfterMaxLevel;

    // Made on first use; its order lives in the settings store.
    private IRandomIndexes? randomAttributes;

    /// <summary>Past the list's end (and with no calculator or random order in use), take the list cyclically.</summary>
    public bool loopAfterMaxLevel;

    public virtual bool HasStaticValues => hasStaticValues;

    public virtual IReadOnlyList<T> StaticAttributeValue => staticAttributeValues;

    public virtual bool HasCalculatedValues => hasCalculatedValues;

    public virtual CalculateAttributeValue<T>? CalculatedAttributeValue => calculatedAttributeValue;

    /// <summary>The value at the upgrade's current level.</summary>
    public virtual T? Value => upgrade != null ? GetValue(upgrade.Level) : NoUpgrade();

    /// <summary>The value at the upgrade's next level.</summary>
    public T? NextValue => upgrade != null ? GetValue(upgrade.NextLevel) : NoUpgrade();

    public T[] StaticValues => GetStaticValues();

    /// <summary>The order used past the list's end, kept under "{instance id} {name}".</summary>
    public IRandomIndexes RandomAttributes =>
        randomAttributes ??= new RandomIndexes(string.Format(CultureInfo.InvariantCulture, "{0} {1}", InstanceId, Name), staticAttributeValues.Count);

    public static implicit operator T?(ListAttribute<T> attribute) => attribute.Value;

    public virtual T? GetValue(int level)
    {
        var values = staticAttributeValues;
        if (hasStaticValues && level < values.Count)
        {
            return values[level];
        }
        if (hasCalculatedValues && calculatedAttributeValue != null)
        {
            return calculatedAttributeValue.GetValue(level);
        }
        int count = values.Count;
        if (!hasStaticValues || count == 0)
        {
            Log.Warning("Upgrade " + Name + " no use attributes, but request GetValue()!");
            return default;
        }
        if (randomizeAfterMaxLevel)
        {
            return values[RandomAttributes.GetIndex(level % count, count)];
        }
        if (loopAfterMaxLevel)
        {
            return values[level % count];
        }
        return values[count - 1];
    }

    public T[] GetStaticValues() => staticAttributeValues.ToArray();

    /// <summary>Starts a fresh random order at the start of each cycle through the list.</summary>
    public override void OnIncreaseUpgrade()
    {
        int count = staticAttributeValues.Count;
        if (count == 0 || upgrade == null)
        {
            return;
        }
        int level = upgrade.Level;
        if (level != 0 && level % count == 0)
        {
            RandomAttributes.Clear();
        }
    }

    public override void OnResetUpgrade() => RandomAttributes.Clear();

    public override string GetPreviewData()
    {
        bool listInUse = hasStaticValues && staticAttributeValues.Count > 0;
        bool calculatorInUse = hasCalculatedValues && calculatedAttributeValue != null;
        if (!listInUse && !calculatorInUse)
        {
            return "";
        }
        return Value switch
        {
            null => "",
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            var value => value.ToString() ?? "",
        };
    }

    /// <summary>Replaces the list with the values of the older wrapped form, in order.</summary>
    public void RestoreOldValues()
    {
        var restored = new List<T>(staticAttributeValue.Count);
        foreach (var entry in staticAttributeValue)
        {
            restored.Add(entry.Value);
        }
        staticAttributeValues = restored;
    }

    protected override void OnLoaded()
    {
        base.OnLoaded();
        staticAttributeValues ??= new List<T>();
        staticAttributeValue ??= new List<StaticAttributeValue<T>>();
        if (hasCalculatedValues && calculatedAttributeValue == null)
        {
            throw new ArgumentException($"Attribute '{Name}' uses calculated values but names no calculator; set calculatedAttributeValue or turn hasCalculatedValues off.", nameof(calculatedAttributeValue));
        }
    }

    private T? NoUpgrade()
    {
        Log.Error($"Attribute '{Name}' names no upgrade, so it has no level to give a value for.");
        return default;
    }
}
