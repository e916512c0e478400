using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// One of a pump's two trigger volumes: the worker entrance (<see cref="targetTag"/> "Worker"), which takes the
/// workers led into it and calls the following workers in when the player arrives, or the pickup zone
/// ("Player"), which hands the pump's barrels to the player standing in it.
/// </summary>
public sealed class OilMachineInteractionHelper : Component
{
    public const string CapacityMaxedOutWarning = "OilMachine: can't add worker. Workers capacity maxed out.";

    // Close enough that a called worker walks right into the entrance volume.
    private const float CalledWorkerStoppingDistance = 0.1f;

    public OilMachine? oilMachine;

    public string targetTag = Tags.Worker;

    protected override void OnTriggerEntered(Collider other)
    {
        if (oilMachine == null)
        {
            return;
        }
        if (other.CompareTag(targetTag) && targetTag == Tags.Worker)
        {
            TakeWorker(other);
        }
        else if (other.CompareTag(Tags.Player) && targetTag == Tags.Worker)
        {
            CallFollowingWorkers();
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (oilMachine != null && other.CompareTag(targetTag) && targetTag == Tags.Player)
        {
            oilMachine.TransferBarrelsToPlayer();
        }
    }

    private void TakeWorker(Collider workerCollider)
    {
        if (!oilMachine!.HasCapacity())
        {
            Log.Warning(CapacityMaxedOutWarning);
            return;
        }
        // The tagged collider may sit below the worker's root; the whole worker leaves the field.
        var follower = workerCollider.GetComponentInParent<OilWorker>();
        ThePlayer.Instance?.RemoveWorker(follower);
        oilMachine.AddWorker(follower?.SceneObject ?? workerCollider.SceneObject);
    }

    private void CallFollowingWorkers()
    {
        var found = SceneObject.FindComponents<OilWorker>();
        if (found.Length == 0)
        {
            return;
        }
        // The room counted is the pump's barrel capacity, not its worker capacity: more may come than fit.
        int called = Math.Min(oilMachine!.GetMaxCapacity() - oilMachine.GetWorkersCount(), found.Length);
        for (int i = 0; i < called; i++)
        {
            var worker = found[i];
            worker.currentTarget = Transform;
            if (worker.navAgent != null)
            {
                worker.navAgent.StoppingDistance = CalledWorkerStoppingDistance;
            }
        }
    }
}
