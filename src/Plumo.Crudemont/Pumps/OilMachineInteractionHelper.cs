using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// One of a pump's two trigger volumes: the worker entrance (<see cref="targetTag"/> "Worker"), which takes the
/// workers led into it (called in when the player arrived) and calls the following workers in when the player arrives, or the pickup zone
/// ("Player"), which hands the pump's barrels to the player or a hauler standing in it, one per physics step. A worker a full pump cannot take
/// goes back to following the player, and the warning is logged once for each time it is turned away.
/// </summary>
public sealed class OilMachineInteractionHelper : Component
{
    public const string CapacityMaxedOutWarning = "OilMachine: can't add worker. Workers capacity maxed out.";

    // Close enough that a called worker walks right into the entrance volume.
    private const float CalledWorkerStoppingDistance = 0.1f;

    public OilMachine? oilMachine;

    public string targetTag = Tags.Worker;

    private OneBarrelPerStep handedOver = new();

    protected override void OnTriggerEntered(Collider other)
    {
        if (oilMachine == null)
        {
            return;
        }
        if (other.CompareTag(targetTag) && targetTag == Tags.Worker)
        {
            // Only a worker led here: one whose way round the machines merely crosses this pad walks on.
            if (other.GetComponentInParent<OilWorker>() is not { } worker || worker.currentTarget == Transform)
            {
                TakeWorker(other);
            }
        }
        else if (other.CompareTag(Tags.Player) && targetTag == Tags.Worker)
        {
            CallFollowingWorkers();
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (oilMachine == null)
        {
            return;
        }
        if (targetTag == Tags.Player)
        {
            if (!handedOver.MovedThisStep && Carriers.Of(other) is { } carrier && oilMachine.TransferBarrelsTo(carrier))
            {
                handedOver.NoteMoved();
            }
        }
        else if (other.CompareTag(targetTag) && targetTag == Tags.Worker && other.GetComponentInParent<OilWorker>() is { } worker && worker.currentTarget == Transform)
        {
            // Called while already standing in the entrance: it never enters, so it is taken (or turned away) here.
            TakeWorker(other);
        }
    }

    private void TakeWorker(Collider workerCollider)
    {
        // The tagged collider may sit below the worker's root; the whole worker leaves the field.
        var follower = workerCollider.GetComponentInParent<OilWorker>();
        if (!oilMachine!.HasCapacity())
        {
            TurnAway(follower);
            return;
        }
        ThePlayer.Instance?.RemoveWorker(follower);
        oilMachine.AddWorker(follower?.SceneObject ?? workerCollider.SceneObject);
    }

    /// <summary>A worker the full pump cannot take follows the player again instead of standing on the pad.</summary>
    private void TurnAway(OilWorker? follower)
    {
        if (follower == null)
        {
            Log.Warning(CapacityMaxedOutWarning);
            return;
        }
        if (follower.turnedAwayBy != oilMachine)
        {
            follower.turnedAwayBy = oilMachine;
            Log.Warning(CapacityMaxedOutWarning);
        }
        if (follower.currentTarget == Transform)
        {
            follower.FollowPlayer();
        }
    }

    private void CallFollowingWorkers()
    {
        var found = SceneObject.FindComponents<OilWorker>();
        // A full pump takes nobody: calling the followers would only send them onto the pad and back.
        if (found.Length == 0 || !oilMachine!.HasCapacity())
        {
            return;
        }
        // The room counted is the pump's barrel capacity, not its worker capacity: more may come than fit.
        int called = Math.Min(oilMachine.GetMaxCapacity() - oilMachine.GetWorkersCount(), found.Length);
        for (int i = 0; i < called; i++)
        {
            var worker = found[i];
            worker.currentTarget = Transform;
            worker.turnedAwayBy = null;
            if (worker.navAgent != null)
            {
                worker.navAgent.StoppingDistance = CalledWorkerStoppingDistance;
            }
        }
    }
}
