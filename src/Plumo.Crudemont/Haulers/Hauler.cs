using System.Numerics;
using Derrick;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// A hired worker who carries for the player: he walks from a pump's pickup pad to the petrol truck, or, once
/// the refinery and the gas truck are open, through the refinery to the gas truck, and the stations' pads serve
/// him as they serve the player. The hauler upgrade's current level gives his stack limit and walking speed.
/// His crew keeps him in its record at every change.
/// </summary>
public sealed class Hauler : Component, IBarrelCarrier
{
    /// <summary>The hauler upgrade's int attribute: barrels on his stack.</summary>
    public const string StackLimitAttribute = "StackLimit";

    /// <summary>The hauler upgrade's float attribute: his walking speed.</summary>
    public const string SpeedAttribute = "Speed";

    public NavigationAgent? navAgent;
    public Animator? animator;

    /// <summary>The base of the stack, where the bottom barrel sits.</summary>
    public Transform? barrelStackPositionRef;

    /// <summary>Its int "StackLimit" and float "Speed" at the current level are his.</summary>
    public Upgrade? upgrade;

    /// <summary>The crew that hired him: it knows the stations of the route and keeps his record.</summary>
    [RuntimeOnly] public HaulerCrew? crew;

    private readonly BarrelStack stack = new();
    private HaulerLeg leg;
    private int pump = -1;

    public HaulerLeg Leg => leg;

    /// <summary>The index of the pump he fetches from among his crew's pumps; −1 for none.</summary>
    public int Pump => pump;

    /// <summary>The carried barrels, bottom first.</summary>
    public IReadOnlyList<Barrel> Barrels => stack.Barrels;

    /// <summary>The "StackLimit" at the upgrade's current level; 0 without it.</summary>
    public int GetMaxCapacity() => upgrade?.GetAttribute<IntAttribute>(StackLimitAttribute)?.Value ?? 0;

    /// <summary>The "Speed" at the upgrade's current level; the agent's own without it.</summary>
    public float WalkingSpeed => upgrade?.GetAttribute<FloatAttribute>(SpeedAttribute)?.Value ?? navAgent?.Speed ?? 0f;

    public bool HasCapacity() => stack.Count < GetMaxCapacity();

    public bool HasBarrels() => stack.Count > 0;

    public void AddBarrel(Barrel barrel, bool withSmoothTransition)
    {
        stack.Place(barrel, StackBase, withSmoothTransition);
        crew?.Save();
    }

    public Barrel? TransferBarrelToAnother(TypeOfBarrel typeOfBarrel)
    {
        var taken = stack.TakeLowest(typeOfBarrel);
        if (taken != null)
        {
            crew?.Save();
        }
        return taken;
    }

    /// <summary>His entry in the crew's record.</summary>
    public HaulerSaveInfo Record() => new()
    {
        name = GetComponent<PlayerNominator>()?.GivenName,
        pump = pump,
        leg = (int)leg,
        barrels = stack.Kinds(),
    };

    /// <summary>Puts him back where his record left him, writing nothing: <paramref name="kinds"/> are known barrel kinds.</summary>
    public void Restore(HaulerLeg savedLeg, int savedPump, int[] kinds, Barrel? barrelTemplate)
    {
        leg = savedLeg;
        pump = savedPump;
        if (barrelTemplate == null)
        {
            return;
        }
        foreach (int kind in kinds)
        {
            var barrel = SceneObject.Copy(barrelTemplate);
            barrel.SetType((TypeOfBarrel)kind);
            stack.Place(barrel, StackBase, withSmoothTransition: false);
        }
    }

    protected override void OnFrame()
    {
        if (crew == null || navAgent == null)
        {
            return;
        }
        var next = NextLeg();
        // A pump that stops working (or is not open yet) is swapped for one that works, once there is one.
        int fetchFrom = next == HaulerLeg.Fetch && (next != leg || !crew.CanFetchFrom(pump)) ? crew.PumpToFetchFrom() : pump;
        if (next != leg || fetchFrom != pump)
        {
            leg = next;
            pump = fetchFrom;
            crew.Save();
        }
        navAgent.Speed = WalkingSpeed;
        navAgent.Destination = crew.PadOf(leg, pump) ?? Transform.Position;
    }

    protected override void OnAfterFrame()
    {
        if (GameSettings.Instance is { } settings)
        {
            stack.Pose(StackBase, Quaternion.Identity, settings.BarrelHeightOffset);
        }
        if (navAgent != null && animator != null)
        {
            OilWorker.AnimateWalk(navAgent, animator);
        }
    }

    /// <summary>The leg he is on, or the next one once this one is done.</summary>
    private HaulerLeg NextLeg()
    {
        var route = crew!;
        int petrol = stack.CountOf(TypeOfBarrel.PETROL);
        int gas = stack.CountOf(TypeOfBarrel.GAS);
        switch (leg)
        {
            // A refinery stalled by a full gas grid is cleared first, or its petrol would wait for the player.
            case HaulerLeg.Fetch when !HasBarrels() && route.Refines && route.RefineryIsStalled:
                return HaulerLeg.Collect;
            case HaulerLeg.Fetch when !HasCapacity():
                return route.Refines && route.RefineryHasRoom ? HaulerLeg.Deposit : HaulerLeg.PetrolTruck;
            case HaulerLeg.PetrolTruck when petrol == 0:
            case HaulerLeg.GasTruck when gas == 0:
                return petrol > 0 ? HaulerLeg.PetrolTruck : gas > 0 && route.Refines ? HaulerLeg.GasTruck : HaulerLeg.Fetch;
            case HaulerLeg.Deposit when !route.Refines:
                return HaulerLeg.PetrolTruck;
            case HaulerLeg.Deposit when petrol == 0 || !route.RefineryHasRoom:
                return HaulerLeg.Collect;
            case HaulerLeg.Collect when !route.Refines || !HasCapacity() || route.RefineryIsEmpty:
                return gas > 0 && route.Refines ? HaulerLeg.GasTruck : petrol > 0 ? HaulerLeg.PetrolTruck : HaulerLeg.Fetch;
            default:
                return leg;
        }
    }

    private Transform StackBase => barrelStackPositionRef ?? Transform;
}
