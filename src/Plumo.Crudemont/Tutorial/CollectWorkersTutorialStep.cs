using System.Numerics;
using Derrick;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// Keeps <see cref="workerArrow"/> over a worker on the field and is finished once that worker is near the
/// player. Its per-frame check runs only while its step runs.
/// </summary>
public sealed class CollectWorkersTutorialStep : StepBehaviour
{
    /// <summary>Nearer than this the worker counts as gathered.</summary>
    public const float GatherDistance = 7f;

    /// <summary>Placed at the worker each frame, so what hangs on it marks the worker.</summary>
    public Transform? workerArrow;

    [RuntimeOnly] public OilWorker? worker;

    public override void StartStep() => Enabled = true;

    public override void EndStep()
    {
    }

    protected override void StepSubscribeEvents()
    {
    }

    protected override void StepUnsubscribeEvents()
    {
    }

    protected override void OnFirstFrame()
    {
        if (step?.Tutorial == null || !step.IsActive || step.Tutorial.IsDone)
        {
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        // A worker that entered a pump has left the field, so another one is looked for.
        if (worker == null || !worker.IsActiveAndEnabled)
        {
            worker = SceneObject.FindComponent<OilWorker>();
            if (worker == null)
            {
                return;
            }
        }
        var at = worker.Transform.Position;
        if (workerArrow != null)
        {
            workerArrow.Position = at;
        }
        var player = ThePlayer.Instance;
        if (player != null && Vector3.Distance(at, player.Transform.Position) < GatherDistance)
        {
            Next();
            Enabled = false;
        }
    }
}
