using Derrick;
using Plumo.SaveSystem;
using Plumo.Utils;

namespace Plumo.Upgrades;

/// <summary>
/// Gives a shared upgrade asset a separate level per scene object, kept in the save store (or in memory for
/// non-persistent objects), never below <see cref="startingLevel"/>. Values are read from the upgrade's attributes
/// at that level.
/// </summary>
public sealed class InstanceUpgrade
{
    public Upgrade? upgrade;

    /// <summary>The lowest level an instance can have.</summary>
    public int startingLevel;

    /// <summary>The level of a non-persistent instance.</summary>
    public int currentLevelNonPersistent;

    public Upgrade? Upgrade => upgrade;

    public int StartingLevel
    {
        get => startingLevel;
        set => startingLevel = value;
    }

    public int MaxLevel => upgrade?.MaxLevel ?? 0;

    public IntAttribute? CostAttribute => upgrade?.CostAttribute;

    public int GetCurrentLevel(IPersistable state)
    {
        string? key = LevelKey(state);
        if (key == null)
        {
            currentLevelNonPersistent = Math.Max(currentLevelNonPersistent, startingLevel);
            return currentLevelNonPersistent;
        }
        var stored = new PersistentInt(key, startingLevel);
        int level = Math.Max(stored.Value, startingLevel);
        stored.Value = level;
        return level;
    }

    public void SetCurrentLevel(IPersistable persistable, int level)
    {
        string? key = LevelKey(persistable);
        if (key == null)
        {
            currentLevelNonPersistent = Math.Max(level, startingLevel);
            return;
        }
        new PersistentInt(key, 0).Value = Math.Max(level, startingLevel);
    }

    public int GetCost(int level)
    {
        var cost = CostAttribute;
        if (cost == null)
        {
            Log.Error($"[InstanceUpgrade] Upgrade '{upgrade?.Name}' has no integer cost attribute to price level {level}.");
            return 0;
        }
        return cost.GetValue(level);
    }

    public T? GetValue<T>(int level)
    {
        if (upgrade?.ValueAttribute is ListAttribute<T> value)
        {
            return value.GetValue(level);
        }
        Log.Error($"[InstanceUpgrade] Upgrade '{upgrade?.Name}' has no \"Value\" attribute of {typeof(T).Name} values.");
        return default;
    }

    public T? GetCurrentValue<T>(IPersistable persistable) => GetValue<T>(GetCurrentLevel(persistable));

    public T? GetOther<T>(int level, string attributeName)
    {
        var attribute = upgrade?.GetAttribute<ListAttribute<T>>(attributeName);
        if (attribute != null)
        {
            return attribute.GetValue(level);
        }
        Log.Error($"[InstanceUpgrade] Upgrade '{upgrade?.Name}' has no \"{attributeName}\" attribute of {typeof(T).Name} values.");
        return default;
    }

    public T? GetCurrentOther<T>(IPersistable persistable, string attributeName) => GetOther<T>(GetCurrentLevel(persistable), attributeName);

    /// <summary>The save-store key of this object's level; null when the level is kept in memory.</summary>
    private string? LevelKey(IPersistable persistable)
    {
        string upgradeName = upgrade?.Name ?? "";
        return persistable.GetPersistencyType() switch
        {
            PersistencyType.FullPersistent => persistable.GetGameObject().Name + upgradeName,
            PersistencyType.ScenePersistent => persistable.GetGameObject().GetUniqueID() + upgradeName,
            _ => null,
        };
    }
}
