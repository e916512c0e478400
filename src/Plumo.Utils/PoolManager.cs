using System.Collections;
using System.Numerics;
using System.Text;
using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Keeps ready-made copies of the templates of its pool group. Callers take an object by pool id or template
/// and give it back by deactivating it; it rejoins the back of its pool's idle list one frame later. An empty
/// pool grows by one copy per request and counts it, for tuning the start sizes.
/// </summary>
public sealed class PoolManager : Singleton<PoolManager>
{
    /// <summary>Where idle objects of canvas pools wait.</summary>
    public Transform? canvasObjectPool;
    public PoolGroup? poolGroup;

    /// <summary>Turns on the error messages and the growth report.</summary>
    public bool showLogs;

    // Each pool by its id, with its idle objects, next to hand out first.
    private readonly Dictionary<string, (ObjectPool Pool, Queue<SceneObject> Idle)> pools = new(StringComparer.Ordinal);
    // The pools in group order: the template search and the report walk them in that order.
    private readonly List<ObjectPool> poolsInOrder = new();

    public static bool ShowLogs => Instance is { showLogs: true };

    public static SceneObject? GetObject(string? name, Vector3 position, Quaternion? rotation = null) =>
        GetObject(name, position, rotation, activate: true);

    /// <summary>An idle object of pool <paramref name="name"/>, or a new copy when none is idle; null when there is no such pool.</summary>
    public static SceneObject? GetObject(string? name, Vector3 position, Quaternion? rotation, bool activate)
    {
        var manager = Instance;
        if (manager == null || string.IsNullOrEmpty(name) || !manager.pools.TryGetValue(name, out var pool))
        {
            if (ShowLogs)
            {
                Log.Error("There is not an Object of name '" + (string.IsNullOrEmpty(name) ? "<empty>" : name) + "' in pool.");
            }
            return null;
        }
        return manager.Take(pool.Pool, pool.Idle, position, rotation ?? Quaternion.Identity, activate);
    }

    public static SceneObject? GetObject(SceneObject prefab, Vector3 position, Quaternion? rotation = null, bool activate = true)
    {
        string id = Instance?.IdOf(prefab) ?? "";
        if (id.Length == 0 && ShowLogs)
        {
            Log.Error("There is not an Object with prefab: '" + prefab + "' in pool.");
        }
        return GetObject(id, position, rotation, activate);
    }

    /// <summary>Deactivates <paramref name="go"/> and queues it back into the pool its name says, one frame from now.</summary>
    public static void ReturnObjectToPool(SceneObject? go)
    {
        if (go == null || go.IsDestroyPending)
        {
            return;
        }
        // For a pooled object this calls back in here through its deactivation caller; the return is idempotent.
        go.SetActive(false);
        var manager = Instance;
        if (manager != null && manager.IsActiveAndEnabled)
        {
            manager.StartRoutine(manager.RejoinNextFrame(go));
        }
    }

    protected override bool OnSingletonCreated()
    {
        CreatePools();
        return base.OnSingletonCreated();
    }

    // Pending returns stop with the manager; their objects stay where they are.
    protected override void OnDestroyed()
    {
        if (!showLogs)
        {
            return;
        }
        var report = new StringBuilder("[PoolManager] Instantiations: ");
        for (int i = 0; i < poolsInOrder.Count; i++)
        {
            if (i > 0)
            {
                report.Append(", ");
            }
            report.AppendFormat("{0} = {1}", poolsInOrder[i].Id, poolsInOrder[i].Instantiations);
        }
        Log.Info(report.ToString());
    }

    private void CreatePools()
    {
        if (poolGroup == null)
        {
            return;
        }
        foreach (var pool in poolGroup.Pools)
        {
            if (pool.Prefab == null || !pools.TryAdd(pool.Id, (pool, new Queue<SceneObject>(Math.Max(pool.StartSize, 0)))))
            {
                Log.Error($"[PoolManager] Pool '{pool.Id}' is left out: it has no template or its id is taken.");
                continue;
            }
            poolsInOrder.Add(pool);
        }
        foreach (var pool in poolsInOrder)
        {
            var idle = pools[pool.Id].Idle;
            for (int i = 0; i < pool.StartSize; i++)
            {
                idle.Enqueue(MakeCopy(pool, Transform.Position, Quaternion.Identity, IdleParent(pool), active: false));
            }
        }
    }

    private SceneObject Take(ObjectPool pool, Queue<SceneObject> idle, Vector3 position, Quaternion rotation, bool activate)
    {
        while (idle.TryDequeue(out var next))
        {
            // An idle object destroyed from outside (its container torn down) is dropped, not handed out.
            if (!SceneObject.Exists(next) || next.IsDestroyPending)
            {
                continue;
            }
            next.Transform.SetPositionAndRotation(position, rotation);
            if (activate)
            {
                next.SetActive(true);
            }
            return next;
        }
        pool.Instantiations++;
        return MakeCopy(pool, position, rotation, parent: null, activate);
    }

    private static SceneObject MakeCopy(ObjectPool pool, Vector3 position, Quaternion rotation, Transform? parent, bool active)
    {
        var copy = SceneObject.Copy(pool.Prefab!, position, rotation, parent);
        copy.Name = pool.Id;
        // Settled before the caller is attached, so making it does not look like a return.
        copy.SetActive(active);
        if (copy.GetComponent<PoolObjectDeactivationCaller>() == null)
        {
            copy.AddComponent<PoolObjectDeactivationCaller>();
        }
        return copy;
    }

    private Transform IdleParent(ObjectPool pool) => pool.IsCanvasObject && canvasObjectPool != null ? canvasObjectPool : Transform;

    private string? IdOf(SceneObject prefab)
    {
        foreach (var pool in poolsInOrder)
        {
            if (pool.Prefab == prefab)
            {
                return pool.Id;
            }
        }
        return null;
    }

    private IEnumerator RejoinNextFrame(SceneObject go)
    {
        yield return null;
        // Gone, renamed out of every pool, or taken back into use meanwhile: not idle, so not queued.
        if (!SceneObject.Exists(go) || go.IsDestroyPending || go.ActiveSelf || !pools.TryGetValue(go.Name, out var pool))
        {
            yield break;
        }
        go.Transform.SetParent(IdleParent(pool.Pool), keepWorldPose: true);
        if (!pool.Idle.Contains(go))
        {
            pool.Idle.Enqueue(go);
        }
    }

    /// <summary>Attached to every pooled object: its deactivation is its return.</summary>
    public sealed class PoolObjectDeactivationCaller : Component
    {
        protected override void OnDisabled() => ReturnObjectToPool(SceneObject);
    }
}
