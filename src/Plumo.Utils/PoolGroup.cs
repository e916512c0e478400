/*
 * Holds a list of pools and passes itself to each one's Initialize, either on load, once the entry
 * has passed its checks, or on AddPool.
 */
using Derrick;

namespace Plumo.Utils;

/// <summary>The pools a pool manager keeps, each under its own id.</summary>
public sealed class PoolGroup : DataAsset
{
    public List<ObjectPool> pools = new();

    public IReadOnlyList<ObjectPool> Pools => pools;

    public void AddPool(ObjectPool pool)
    {
        pools.Add(pool);
        pool.Initialize(this);
    }

    protected override void OnLoaded()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pool in pools)
        {
            if (pool == null)
            {
                throw new ArgumentException("A pool group lists an empty pool.", nameof(pools));
            }
            // Ids compare ordinally, so "Coin" and "coin" can coexist; a second "coin" throws
            // after the pools before it were initialized.
            if (!ids.Add(pool.Id))
            {
                throw new ArgumentException($"Two pools have the id '{pool.Id}'.", nameof(pools));
            }
            pool.Initialize(this);
        }
    }
}
