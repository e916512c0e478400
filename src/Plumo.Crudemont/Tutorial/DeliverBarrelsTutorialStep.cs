using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Finished by the first full truck. Until then the truck asks for a small load (three barrels) so a new
/// player sees it pay early; the truck asks its own quantity again once the step ends, by a full truck or by
/// another step advancing the tutorial past it (a hire).
/// </summary>
public sealed class DeliverBarrelsTutorialStep : DeliveryTutorialStep
{
    public const int TutorialRequest = 3;

    // Only a request this step lowered is put back: a truck its restore filled before the first frame keeps its own.
    private bool requestLowered;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (step == null || step.IsComplete)
        {
            return;
        }
        if (oilTruck == null)
        {
            Log.Error($"[DeliverBarrelsTutorialStep] '{Name}' has no truck; its request is left as it is.");
            return;
        }
        truckDefaultRequestingValue = oilTruck.requestingQuantity;
        oilTruck.requestingQuantity = TutorialRequest;
        requestLowered = true;
    }

    protected override void SubscribeDelivery() => OilTruck.OnTruckIsFull += TruckIsFull;

    protected override void UnsubscribeDelivery() => OilTruck.OnTruckIsFull -= TruckIsFull;

    public override void EndStep()
    {
        base.EndStep();
        if (requestLowered && oilTruck != null)
        {
            oilTruck.requestingQuantity = truckDefaultRequestingValue;
            requestLowered = false;
        }
    }

    private void TruckIsFull() => Next();
}
