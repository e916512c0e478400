using System.Collections;
using Derrick;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// Points the player to a pump's pickup pad and is finished once the player has taken enough barrels from
/// pumps. While the first barrels are made the pumps' base interval is cut to one second, so the first ones
/// come quickly; from the third barrel on it is back to what it was.
/// </summary>
public sealed class CollectBarrelsTutorialStep : StepBehaviour
{
    /// <summary>The base interval, in seconds, while the step makes its first barrels.</summary>
    public const float QuickInterval = 1f;

    // Barrels made at the quick interval; the next one puts the interval back.
    private const int QuickBarrels = 2;

    public int barrelsToCollect = 6;

    public OilMachine? oilMachine;

    public DirectionalSequenceOfArrow? directionalArrow;

    /// <summary>Where the arrow points: the pump's pickup pad.</summary>
    public Transform? barrelCollectPoint;

    [RuntimeOnly] public int barrelsCount;

    [RuntimeOnly] public float defaultTimeToGenerateBarrel;

    [RuntimeOnly] public int barrelsGenerated;

    // The step started before its pump was created; the preparation waits for the pump.
    private bool waitingForPump;
    private Routine? pumpWait;
    private bool listening;
    // The base interval is still the quick one this step set.
    private bool intervalCut;

    public override void StartStep()
    {
        if (oilMachine == null)
        {
            Log.Error($"[CollectBarrelsTutorialStep] '{Name}' has no pump; it can only be finished by another step.");
            return;
        }
        if (oilMachine.IsReady)
        {
            Prepare();
            return;
        }
        waitingForPump = true;
        ResumePumpWait();
    }

    public override void EndStep()
    {
        waitingForPump = false;
        StopRoutine(pumpWait);
        StopListening();
        // Collected from barrels the pump already held, the step can end before the interval was put back.
        if (intervalCut)
        {
            RestoreInterval();
        }
    }

    protected override void StepSubscribeEvents()
    {
    }

    protected override void StepUnsubscribeEvents() => StopListening();

    protected override void OnEnabled() => ResumePumpWait();

    // A routine cannot start while the component is being created, nor run while it is off: it starts once it can.
    private void ResumePumpWait()
    {
        if (waitingForPump && IsActiveAndEnabled && pumpWait is not { IsRunning: true })
        {
            pumpWait = StartRoutine(WaitForPump());
        }
    }

    private IEnumerator WaitForPump()
    {
        while (!oilMachine!.IsReady)
        {
            yield return null;
            if (!Component.Exists(oilMachine))
            {
                Log.Error($"[CollectBarrelsTutorialStep] '{Name}' waited for a pump that was destroyed before it was ready.");
                waitingForPump = false;
                yield break;
            }
        }
        waitingForPump = false;
        Prepare();
    }

    private void Prepare()
    {
        Log.Info("initialize");
        // Started again while still cut, it must not take the quick interval for the one to go back to.
        if (!intervalCut)
        {
            defaultTimeToGenerateBarrel = OilMachine.timeToGenerateBarrelsStatic;
            OilMachine.timeToGenerateBarrelsStatic = QuickInterval;
            intervalCut = true;
        }
        oilMachine!.UpdateIntervalPerWorker();
        DirectionalSequenceOfArrow.PointFor(this, directionalArrow, barrelCollectPoint);
        if (!listening)
        {
            listening = true;
            OilMachine.OnBarrelGenerated += CountGenerated;
            OilMachine.OnBarrelCollected += CountCollected;
        }
    }

    private void StopListening()
    {
        listening = false;
        OilMachine.OnBarrelGenerated -= CountGenerated;
        OilMachine.OnBarrelCollected -= CountCollected;
    }

    private void CountGenerated()
    {
        if (step == null || step.IsComplete)
        {
            return;
        }
        barrelsGenerated++;
        if (barrelsGenerated > QuickBarrels)
        {
            RestoreInterval();
        }
    }

    private void CountCollected()
    {
        if (step == null || step.IsComplete)
        {
            return;
        }
        barrelsCount++;
        if (barrelsCount >= barrelsToCollect)
        {
            Next();
        }
    }

    private void RestoreInterval()
    {
        intervalCut = false;
        OilMachine.timeToGenerateBarrelsStatic = defaultTimeToGenerateBarrel;
        oilMachine?.UpdateIntervalPerWorker();
    }
}
