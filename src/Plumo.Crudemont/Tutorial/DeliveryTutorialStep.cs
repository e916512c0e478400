using Derrick;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// What both delivery steps share: until the step is done the other price tags stay out of the way, the arrow
/// points at the truck while it runs, and the tags come back when it ends.
/// </summary>
public abstract class DeliveryTutorialStep : StepBehaviour
{
    /// <summary>Price tags kept hidden until the delivery is learnt.</summary>
    public BuyableObject[] otherBuyables = [];

    public DirectionalSequenceOfArrow? directionalArrow;

    /// <summary>Where the arrow points: the truck's delivery pad.</summary>
    public Transform? localArrow;

    public OilTruck? oilTruck;

    [RuntimeOnly] public int truckDefaultRequestingValue;

    public override void StartStep()
    {
        DirectionalSequenceOfArrow.PointFor(this, directionalArrow, localArrow);
        SubscribeDelivery();
    }

    public override void EndStep()
    {
        SetOtherBuyablesActive(true);
        UnsubscribeDelivery();
    }

    protected override void OnFirstFrame()
    {
        if (step != null && !step.IsComplete)
        {
            SetOtherBuyablesActive(false);
        }
    }

    protected override void StepSubscribeEvents()
    {
    }

    // A step destroyed while it runs must not leave its handler on the trucks' class-wide event.
    protected override void StepUnsubscribeEvents() => UnsubscribeDelivery();

    protected abstract void SubscribeDelivery();

    protected abstract void UnsubscribeDelivery();

    private void SetOtherBuyablesActive(bool active)
    {
        foreach (var buyable in otherBuyables)
        {
            buyable?.SceneObject.SetActive(active);
        }
    }
}
