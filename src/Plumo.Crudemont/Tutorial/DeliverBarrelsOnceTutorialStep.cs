namespace Plumo.Crudemont;

/// <summary>Finished by the first barrel the player puts into any truck; the truck's request is left alone.</summary>
public sealed class DeliverBarrelsOnceTutorialStep : DeliveryTutorialStep
{
    protected override void SubscribeDelivery() => OilTruck.OnPlayedDelivedBarrel += BarrelDelivered;

    protected override void UnsubscribeDelivery() => OilTruck.OnPlayedDelivedBarrel -= BarrelDelivered;

    private void BarrelDelivered()
    {
        if (step != null && !step.IsComplete)
        {
            Next();
        }
    }
}
