using Derrick;
using Plumo.SaveSystem;
using Plumo.Utils;

namespace Crudemont.Authoring;

/// <summary>
/// The services every scene of the game stands on, all kept across scene loads: the loader of the singleton
/// data assets (the save store among them), then the analytics, and the object pools the money's flying coins
/// come from. The splash and the field both place them, so a run started in either has them; the copies a
/// later scene places stand down as duplicates.
/// </summary>
public static class GameServices
{
    /// <summary>The resource path of the table of singleton assets (the save store among them).</summary>
    public const string SingletonAssetTablePath = "Plumo/SingletonSOTable";

    /// <summary>The resource path of the pools the pool manager keeps.</summary>
    public const string PoolGroupPath = "Pools/FieldPools";

    public static void Build()
    {
        BuildSingletonAssetLoader();
        // After the loader: the dispatcher's counters need a woken save store and are torn down before it.
        AnalyticsServices.Build();
        BuildPoolManager();
    }

    private static void BuildPoolManager()
    {
        var pools = Assets.Load<PoolGroup>(PoolGroupPath);
        if (pools == null)
        {
            Log.Error($"There are no object pools at '{PoolGroupPath}'; payments show no flying coins.");
        }
        new SceneObject("Pool Manager").AddComponent<PoolManager>().poolGroup = pools;
    }

    private static void BuildSingletonAssetLoader()
    {
        var table = Assets.Load<SingletonSOTable>(SingletonAssetTablePath);
        if (table != null && !RegistersSaveStore(table))
        {
            Log.Error($"'{SingletonAssetTablePath}' registers no save store; progress will not be kept.");
        }
        var loader = new SceneObject("Singleton Assets").AddComponent<SingletonSOLoader>();
        loader.singletonSOTable = table;
    }

    private static bool RegistersSaveStore(SingletonSOTable table)
    {
        foreach (var entry in table.SingletonSOs)
        {
            if (entry is Save)
            {
                return true;
            }
        }
        return false;
    }
}
