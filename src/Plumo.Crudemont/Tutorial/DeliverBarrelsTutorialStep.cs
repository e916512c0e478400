using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Finished by the first full truck. Until then the truck asks for a small load (three barrels) so a new
/// player sees it pay early; the truck asks its own quantity again once it has paid.
/// </summary>
public sealed class DeliverBarrelsTutorialStep : DeliveryTutorialStep
{
    public const int TutorialRequest = 3;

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
    }

    protected override void SubscribeDelivery() => OilTruck.OnTruckIsFull += TruckIsFull;

    protected override void UnsubscribeDelivery() => OilTruck.OnTruckIsFull -= TruckIsFull;

    private void TruckIsFull()
    {
        if (step == null || step.IsComplete)
        {
            return;
        }
        Next();
        if (oilTruck != null)
        {
            oilTruck.requestingQuantity = truckDefaultRequestingValue;
        }
    }
}
