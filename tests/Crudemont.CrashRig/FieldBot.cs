using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.CrashRig;

/// <summary>
/// A player that keeps the field going from whatever state it finds: it gathers waiting workers, leads
/// followers into pumps with room, hires at the city and pays the tags the field offers when it can, and
/// otherwise carries petrol from the pumps to the petrol truck. It only presses keys and clicks.
/// </summary>
internal sealed class FieldBot(FieldDriver driver)
{
    private const float WithinPad = 0.6f;
    // A load worth carrying to the truck; the tutorial's collect step asks for as many.
    private const int Load = 6;

    private readonly Currency money = Assets.Load<Currency>(FieldContent.Money)!;
    private readonly Tutorial tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;

    public void PlayUntil(Func<bool> stop)
    {
        while (!stop())
        {
            PlayOneAction();
        }
    }

    private void PlayOneAction()
    {
        var player = driver.Player;
        if (SceneObject.FindComponent<TapToPlay>() is { waitingForTap: true } prompt && prompt.GetComponentInChildren<Button>() is { } tap)
        {
            // Every run opens under the prompt, which takes the clicks until it is tapped.
            driver.Click(tap);
            driver.RunSeconds(0.5f);
        }
        else if (WaitingWorker() is { } worker)
        {
            driver.WalkTo(worker.Transform.Position, within: 0.8f);
            driver.WaitFor(() => worker.hasBeenCollectByPleyer, 2f);
        }
        else if (player.qtdWorkersFollowing > 0 && PumpWithRoom() is { } pump)
        {
            Go(Zone(pump, Tags.Worker).Transform.Position);
            driver.WaitFor(() => player.qtdWorkersFollowing == 0 || !pump.HasCapacity(), 10f);
        }
        else if (CanHire())
        {
            Hire();
        }
        else if (AffordableTag() is { } tag)
        {
            Go(tag.Transform.Position, within: 0.3f);
            driver.WaitFor(() => tag.IsBought, 10f);
            driver.RunSeconds(0.5f);
            Go(new Vector3(0f, 0f, FieldLanes.Of(driver.Position.Z)));
        }
        else if (Carried(TypeOfBarrel.PETROL) >= Math.Min(Load, player.GetMaxCapacity()) && PetrolTruck() is { } truck && Waits(truck))
        {
            Go(TruckStation.DeliveryPadOf(truck)!.Position);
            driver.WaitFor(() => truck.HasCargo || Carried(TypeOfBarrel.PETROL) == 0, 10f);
            driver.RunSeconds(0.2f);
        }
        else if (PumpToEmpty() is { } full && player.HasCapacity())
        {
            Go(Zone(full, Tags.Player).Transform.Position);
            driver.WaitFor(() => !player.HasCapacity() || full.barrels.Count == 0, 8f);
        }
        else
        {
            driver.RunSeconds(1f);
        }
    }

    private void Hire()
    {
        var portal = CityPortal.Instance!;
        Go(portal.Transform.Position);
        driver.RunSeconds(0.2f);
        var panel = portal.cityUpgradeUI!;
        if (panel.SceneObject.ActiveInHierarchy)
        {
            driver.Click(panel.btUpgrade!);
        }
        // Back to the field, so the hired workers meet the player on the way.
        Go(new Vector3(0f, 0f, FieldLanes.North));
    }

    /// <summary>
    /// Hires during the tutorial only at its hiring step, and later only while the pumps have room for
    /// everyone who would follow.
    /// </summary>
    private bool CanHire()
    {
        var city = CityPortal.Instance?.cityUpgradeAsset;
        if (city == null || city.IsMaxedOut || city.CostAttribute is not { } cost || money.CurrentValue < cost.Value)
        {
            return false;
        }
        if (!tutorial.IsDone)
        {
            return tutorial.Index == tutorial.IndexOfStep(Assets.Load<Step>(FieldContent.BuyWorkersStep)!);
        }
        int room = SceneObject.FindComponents<OilMachine>().Sum(pump => OilMachine.defaultWorkersCapacityStatic - pump.GetWorkersCount());
        return room > driver.Player.qtdWorkersFollowing;
    }

    private BuyableObject? AffordableTag()
    {
        if (!tutorial.IsDone)
        {
            return null;
        }
        foreach (var tag in GameManager.Instance!.buyableObjects)
        {
            if (tag.SceneObject.ActiveSelf && !tag.IsBought && tag.currentPrice <= money.CurrentValue)
            {
                return tag;
            }
        }
        return null;
    }

    private OilWorker? WaitingWorker() =>
        SceneObject.FindComponents<OilWorker>().Where(worker => !worker.hasBeenCollectByPleyer)
            .MinBy(worker => Vector3.Distance(worker.Transform.Position, driver.Position));

    private static OilMachine? PumpWithRoom() => SceneObject.FindComponents<OilMachine>().FirstOrDefault(pump => pump.HasCapacity());

    private static OilMachine? PumpToEmpty() =>
        SceneObject.FindComponents<OilMachine>().Where(pump => pump.GetWorkersCount() > 0).MaxBy(pump => pump.barrels.Count);

    private static OilTruck? PetrolTruck() => SceneObject.FindComponents<OilTruck>().FirstOrDefault(truck => truck.typeOfBarrel == TypeOfBarrel.PETROL);

    private static bool Waits(OilTruck truck) => truck.IsReady() && !truck.HasCargo && !truck.ShouldComeback;

    private int Carried(TypeOfBarrel kind) => driver.Player.Barrels.Count(barrel => barrel.MyType == kind);

    /// <summary>Walks along the lanes to <paramref name="target"/>, arriving square to it.</summary>
    private void Go(Vector3 target, float within = WithinPad)
    {
        foreach (var point in FieldLanes.Route(driver.Position, target))
        {
            driver.WalkTo(point, point == target ? within : 0.4f);
        }
    }

    private static OilMachineInteractionHelper Zone(OilMachine pump, string targetTag) =>
        pump.SceneObject.GetComponentsInChildren<OilMachineInteractionHelper>().Single(zone => zone.targetTag == targetTag);
}
