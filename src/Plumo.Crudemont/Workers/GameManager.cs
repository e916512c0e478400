using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>The field's scene-wide manager: makes new workers from the worker template.</summary>
public sealed class GameManager : Component
{
    public OilWorker? workerPrefab;
    public Transform? workerSpawnpoint;

    private static GameManager? instance;

    /// <summary>The last game manager created; null when none is live.</summary>
    public static GameManager? Instance => instance;

    /// <summary>A new worker at the spawn point; null (and an error logged) when the manager has no spawn point or template.</summary>
    public OilWorker? SpawnWorker()
    {
        if (workerSpawnpoint == null)
        {
            Log.Error("[GameManager] There is no worker spawn point; no worker was made.");
            return null;
        }
        return SpawnWorkerAtPosition(workerSpawnpoint.Position);
    }

    /// <summary>A new worker at <paramref name="position"/>, unrotated; null (and an error logged) without a template.</summary>
    public OilWorker? SpawnWorkerAtPosition(Vector3 position)
    {
        if (workerPrefab == null)
        {
            Log.Error("[GameManager] There is no worker template; no worker was made.");
            return null;
        }
        return SceneObject.Copy(workerPrefab, position, Quaternion.Identity);
    }

    /// <summary>A new worker at <paramref name="position"/> already walking to <paramref name="destiny"/>.</summary>
    public OilWorker? SpawnWorkerAtPositionAndSetDesitny(Vector3 position, Transform destiny)
    {
        var worker = SpawnWorkerAtPosition(position);
        if (worker != null)
        {
            worker.currentTarget = destiny;
        }
        return worker;
    }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
