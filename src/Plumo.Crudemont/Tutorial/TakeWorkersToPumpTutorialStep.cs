using Derrick;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// Points the player to a pump's worker entrance and is finished once enough workers have entered pumps, any
/// pumps, counting from the scene's start: workers put in while an earlier step runs count too.
/// </summary>
public sealed class TakeWorkersToPumpTutorialStep : StepBehaviour
{
    public int workersQuantityToComplete = 3;

    public DirectionalSequenceOfArrow? directionalArrow;

    /// <summary>Where the arrow points: a pump's worker entrance.</summary>
    public Transform? localArrow;

    [RuntimeOnly] public int workersCount;

    public override void StartStep() => DirectionalSequenceOfArrow.PointFor(this, directionalArrow, localArrow);

    public override void EndStep()
    {
    }

    protected override void StepSubscribeEvents() => OilMachine.OnWorkerAdded += CountWorker;

    protected override void StepUnsubscribeEvents() => OilMachine.OnWorkerAdded -= CountWorker;

    private void CountWorker()
    {
        if (step == null || step.IsComplete)
        {
            return;
        }
        workersCount++;
        // At or past the quantity, not only on it: reached while an earlier step ran, it finished that step,
        // and this one must still end at its own next worker rather than wait for a count it has passed.
        if (workersCount >= workersQuantityToComplete)
        {
            Next();
        }
    }
}
