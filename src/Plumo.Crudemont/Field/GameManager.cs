using System.Numerics;
using Derrick;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// The field's scene-wide manager: makes new workers from the worker template, and opens the field one
/// buyable object at a time: everything bought up to the first unbought entry shows, that entry is for sale,
/// and all that follows stays hidden. While the tutorial runs every buyable object stays hidden.
/// </summary>
public sealed class GameManager : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public OilWorker? workerPrefab;
    public Transform? workerSpawnpoint;

    /// <summary>The field's buyable objects, in the order the field opens.</summary>
    public BuyableObject[] buyableObjects = [];

    /// <summary>The game's tutorial; without one the field opens as if it were done.</summary>
    public Tutorial? tutorial;

    [RuntimeOnly] public bool hasBoughtEverything;

    /// <summary>The last game manager created; null when none is live.</summary>
    public static GameManager? Instance => S.instance;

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

    /// <summary>
    /// A new worker at <paramref name="position"/>, unrotated, counted as following the player at once, so the
    /// purchase that made it and the player's count land in the same frame; null (and an error logged) without a template.
    /// </summary>
    public OilWorker? SpawnWorkerAtPosition(Vector3 position)
    {
        if (workerPrefab == null)
        {
            Log.Error("[GameManager] There is no worker template; no worker was made.");
            return null;
        }
        var worker = SceneObject.Copy(workerPrefab, position, Quaternion.Identity);
        worker.CountAsFollowing();
        return worker;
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

    /// <summary>The handler of <see cref="BuyableObject.OnTileBought"/>: every purchase opens the field further.</summary>
    public void RespOnTileBought(int vl) => CheckBuyableObjectsProgression();

    public void HideBuyables()
    {
        foreach (var buyable in buyableObjects)
        {
            buyable?.DisableBecauseProgression();
        }
    }

    /// <summary>
    /// Shows what is bought up to the first unbought entry, offers that entry, and hides everything after it,
    /// bought or not. <see cref="hasBoughtEverything"/> tells whether no entry was left to offer.
    /// </summary>
    public void CheckBuyableObjectsProgression()
    {
        bool foundUnbought = false;
        foreach (var buyable in buyableObjects)
        {
            if (buyable == null)
            {
                continue;
            }
            if (foundUnbought)
            {
                buyable.DisableBecauseProgression();
            }
            else if (buyable.IsBought)
            {
                // A station bought out of order was hidden behind an unbought one; the field has now reached it.
                buyable.BuyObject(true);
            }
            else
            {
                buyable.SceneObject.SetActive(true);
                foundUnbought = true;
            }
        }
        hasBoughtEverything = !foundUnbought;
    }

    protected override void OnCreated() => S.instance = this;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < buyableObjects.Length; i++)
        {
            if (buyableObjects[i] == null)
            {
                Log.Error($"[GameManager] buyableObjects[{i}] is empty; the field opens past it.");
            }
        }
        if (tutorial == null)
        {
            Log.Info("[GameManager] No tutorial is set; the field opens as if it were done.");
        }
        if (tutorial == null || tutorial.IsDone)
        {
            CheckBuyableObjectsProgression();
        }
        else
        {
            HideBuyables();
        }
        if (!hasBoughtEverything)
        {
            BuyableObject.OnTileBought += RespOnTileBought;
        }
        // Nothing else offers the first tag once the tutorial is over without a purchase of its own.
        if (tutorial != null && !tutorial.IsDone)
        {
            tutorial.OnTutorialEnded += CheckBuyableObjectsProgression;
            tutorial.OnTutorialSkipped += CheckBuyableObjectsProgression;
        }
    }

    protected override void OnDestroyed()
    {
        BuyableObject.OnTileBought -= RespOnTileBought;
        if (tutorial != null)
        {
            tutorial.OnTutorialEnded -= CheckBuyableObjectsProgression;
            tutorial.OnTutorialSkipped -= CheckBuyableObjectsProgression;
        }
        if (S.instance == this)
        {
            S.instance = null;
        }
    }

    private sealed class PerRuntime
    {
        public GameManager? instance;
    }
}
