using Derrick;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// Points the player to the city portal and is finished by buying workers there; a purchase while an earlier
/// step runs finishes that one.
/// </summary>
public sealed class BuyWorkersTutorialStep : StepBehaviour
{
    public DirectionalSequenceOfArrow? directionalArrow;

    /// <summary>Where the arrow points: the portal's pad.</summary>
    public Transform? localArrow;

    /// <summary>The city's panel, authored with the step; the step itself does not use it.</summary>
    public CityUpgradeUI? cityUI;

    public override void StartStep() => DirectionalSequenceOfArrow.PointFor(this, directionalArrow, localArrow);

    public override void EndStep()
    {
    }

    protected override void StepSubscribeEvents() => CityPortal.OnBuyWorkers += Next;

    protected override void StepUnsubscribeEvents() => CityPortal.OnBuyWorkers -= Next;
}
