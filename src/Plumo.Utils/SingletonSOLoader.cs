using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Hands out the singleton data assets of its table by type, and passes its own creation, frames and
/// destruction on to them. Non-persistent assets are used through one run-time copy each, kept as long as
/// the loader lives.
/// </summary>
public sealed class SingletonSOLoader : Singleton<SingletonSOLoader>
{
    public SingletonSOTable? singletonSOTable;
    public bool debugLogs;

    private readonly Dictionary<Type, DataAsset> singletonSOInstances = new();

    /// <summary>The registered asset assignable to <paramref name="type"/>, or its run-time copy; null (logged) when none.</summary>
    public static DataAsset? GetSO(Type type)
    {
        var loader = Instance;
        if (loader == null)
        {
            Log.Error($"No {nameof(SingletonSOLoader)} in the loaded scenes to look up {type.FullName}");
            return null;
        }
        var entries = loader.singletonSOTable?.SingletonSOs;
        if (entries != null)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                if (entry is not ISingletonSO singleton || !type.IsInstanceOfType(entry))
                {
                    continue;
                }
                if (loader.debugLogs)
                {
                    Log.Info(entry.GetType().FullName!);
                }
                return singleton.IsPersistent() ? entry : loader.GetSOInstance(entry);
            }
        }
        Log.Error("No class of type " + type.FullName);
        return null;
    }

    /// <summary>The run-time copy of <paramref name="so"/>, made on first request; one per concrete type.</summary>
    public DataAsset GetSOInstance(DataAsset so)
    {
        var type = so.GetType();
        if (!singletonSOInstances.TryGetValue(type, out var copy))
        {
            copy = Assets.Copy(so);
            singletonSOInstances.Add(type, copy);
        }
        return copy;
    }

    protected override bool OnSingletonCreated()
    {
        // The assets wake before the duplicate check, so a duplicate in a new scene wakes them again.
        ForEachRegistered(Instance ?? this, static so => so.SceneAwake());
        return base.OnSingletonCreated();
    }

    protected override void OnFrame() => ForEachRegistered(Instance ?? this, static so => so.Update());

    // This loader already counts as destroyed here, so the search finds no instance when it was the one.
    protected override void OnDestroyed() => ForEachRegistered(Instance ?? this, static so => so.OnDestroy());

    private static void ForEachRegistered(SingletonSOLoader loader, Action<ISingletonSO> call)
    {
        var entries = loader.singletonSOTable?.SingletonSOs;
        if (entries == null)
        {
            return;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not ISingletonSO registered)
            {
                continue;
            }
            var target = registered.IsPersistent() ? registered : (ISingletonSO)loader.GetSOInstance(entries[i]!);
            call(target);
        }
    }
}
