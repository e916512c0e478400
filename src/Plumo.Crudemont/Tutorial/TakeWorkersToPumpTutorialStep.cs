using Derrick;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// Points the player to a pump's worker entrance and is finished once enough workers have entered pumps, any
/// pumps, counting from the scene's start: workers put in while an earlier step runs count too, and the one that
/// reaches the quantity then finishes that earlier step.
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
        // Reaching the quantity finishes whichever step runs, an earlier one too. Past it, only this step's own
        // turn ends, at its next worker, so each extra worker does not advance the tutorial once more.
        bool reached = workersCount == workersQuantityToComplete;
        bool pastAndRunning = workersCount > workersQuantityToComplete && step.IsActive;
        if (reached || pastAndRunning)
        {
            Next();
        }
    }
}
