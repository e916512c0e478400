using System.Numerics;
using Derrick;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// The haulers the player has hired and the route they walk: the field's pumps, the petrol truck, the refinery
/// and the gas truck, with the pads that serve them. The hire upgrade's level is how many are hired; each hire
/// is paid at its cost at the current level. The crew's record holds every hauler (name, route, stack),
/// written at every change, and brings them back at the next start beside the hiring pad.
/// </summary>
public sealed class HaulerCrew : Component
{
    /// <summary>Its level is the number of haulers hired; its cost at the current level is the next hire's price.</summary>
    public Upgrade? hire;

    /// <summary>The field's hauler upgrade: each hauler sent out carries and walks by its level.</summary>
    public Upgrade? capacity;

    public Hauler? haulerPrefab;

    /// <summary>Where a hauler appears, hired or rebuilt.</summary>
    public Transform? spawnPoint;

    /// <summary>The pumps a hauler fetches from, each with its pickup pad at the same index.</summary>
    public OilMachine[] pumps = [];
    public Transform[] pickupPads = [];

    public OilTruck? petrolTruck;
    public Transform? petrolPad;
    public Refinary? refinery;
    public OilTruck? gasTruck;
    public Transform? gasPad;

    [RuntimeOnly] public List<Hauler> haulers = new();

    // Until the record is read back the crew is not the saved one, so writing it would wipe the record.
    private bool restored;

    /// <summary>Whether another hauler can be hired at all.</summary>
    public bool CanHireMore => hire != null && !hire.IsMaxedOut;

    /// <summary>The next hire's price; null once no more can be hired.</summary>
    public int? NextPrice => CanHireMore ? hire!.CostAttribute?.Value : null;

    /// <summary>Whether the refinery and the gas truck are open, so petrol is worth more refined.</summary>
    public bool Refines => refinery != null && refinery.SceneObject.ActiveInHierarchy && gasTruck != null && gasTruck.SceneObject.ActiveInHierarchy;

    public bool RefineryHasRoom => refinery != null && refinery.barrelsOfOil.Count < refinery.maxOilCapacity;

    /// <summary>Whether the refinery's gas grid is full, so its conveyor stands still.</summary>
    public bool RefineryIsStalled => refinery != null && refinery.IsFull();

    public bool RefineryIsEmpty => refinery == null || (refinery.barrelsOfOil.Count == 0 && refinery.barrelsOfGas.Count == 0);

    /// <summary>
    /// Pays the next hire's price and sends a new hauler out; refused (false) when none is left to hire or the
    /// money does not pay it.
    /// </summary>
    public bool Hire()
    {
        var cost = hire?.CostAttribute;
        var money = hire?.currency;
        if (!CanHireMore || cost == null || money == null || money.CurrentValue < cost.Value)
        {
            return false;
        }
        money.Spend(cost.Value);
        hire!.IncreaseLevel();
        var hauler = Spawn();
        if (hauler != null)
        {
            hauler.Restore(HaulerLeg.Fetch, PumpToFetchFrom(), [], null);
        }
        Save();
        return true;
    }

    /// <summary>Whether the pump at <paramref name="index"/> is open and has workers to fill it.</summary>
    public bool CanFetchFrom(int index) =>
        index >= 0 && index < pumps.Length && pumps[index].SceneObject.ActiveInHierarchy && pumps[index].GetWorkersCount() > 0;

    /// <summary>The open pump with workers and the most barrels waiting, the first on a tie; −1 for none.</summary>
    public int PumpToFetchFrom()
    {
        int best = -1;
        for (int i = 0; i < pumps.Length; i++)
        {
            if (CanFetchFrom(i) && (best < 0 || pumps[i].barrels.Count > pumps[best].barrels.Count))
            {
                best = i;
            }
        }
        return best;
    }

    /// <summary>Where a hauler on <paramref name="leg"/> walks to; null when that pad is not there.</summary>
    public Vector3? PadOf(HaulerLeg leg, int pump) => leg switch
    {
        HaulerLeg.Fetch => pump >= 0 && pump < pickupPads.Length ? pickupPads[pump].Position : null,
        HaulerLeg.PetrolTruck => petrolPad?.Position,
        HaulerLeg.Deposit => refinery?.oilDeposiTrigger?.Transform.Position,
        HaulerLeg.Collect => refinery?.gasCollectTrigger?.Transform.Position,
        HaulerLeg.GasTruck => gasPad?.Position,
        _ => null,
    };

    /// <summary>Writes every hauler into the crew's record; nothing before the saved one is read back.</summary>
    public void Save()
    {
        if (!restored)
        {
            return;
        }
        var records = new HaulerSaveInfo[haulers.Count];
        for (int i = 0; i < records.Length; i++)
        {
            records[i] = haulers[i].Record();
        }
        StationRecord.Write(SceneObject, new HaulerCrewSaveInfo { haulers = records });
    }

    protected override void OnFirstFrame()
    {
        Restore(StationRecord.Read<HaulerCrewSaveInfo>(SceneObject));
        restored = true;
    }

    /// <summary>
    /// Rebuilds as many haulers as are hired, writing nothing: those in the record as it left them, any the
    /// record lacks fresh at the pad. A leg or a pump the record cannot mean is read as a new hauler's.
    /// </summary>
    private void Restore(HaulerCrewSaveInfo? record)
    {
        int hired = hire?.Level ?? 0;
        var saved = record?.haulers ?? [];
        var barrelTemplate = GameSettings.Instance?.MainBarrelPrefab;
        int mostBarrels = MostBarrels();
        for (int i = 0; i < hired; i++)
        {
            var hauler = Spawn();
            if (hauler == null)
            {
                return;
            }
            var entry = i < saved.Length ? saved[i] : null;
            if (entry == null)
            {
                hauler.Restore(HaulerLeg.Fetch, -1, [], null);
                continue;
            }
            if (!string.IsNullOrWhiteSpace(entry.name))
            {
                hauler.GetComponent<PlayerNominator>()?.KeepName(entry.name);
            }
            var kinds = KnownBarrelKinds.Keep(entry.barrels, out string? mended);
            if (mended != null)
            {
                StationRecord.ReportMended(SceneObject, mended);
            }
            int count = StationRecord.AtMost(SceneObject, "barrels", kinds.Length, mostBarrels);
            var leg = Enum.IsDefined((HaulerLeg)entry.leg) ? (HaulerLeg)entry.leg : HaulerLeg.Fetch;
            int pump = entry.pump >= 0 && entry.pump < pumps.Length ? entry.pump : -1;
            hauler.Restore(leg, pump, count == kinds.Length ? kinds : kinds[..count], barrelTemplate);
        }
        if (saved.Length > hired)
        {
            Log.Warning($"[HaulerCrew] The record under '{StationRecord.KeyOf(SceneObject)}' holds {saved.Length} haulers but {hired} are hired; it keeps {hired}.");
        }
    }

    private Hauler? Spawn()
    {
        if (haulerPrefab == null)
        {
            Log.Error($"[HaulerCrew] '{Name}' has no hauler template; no hauler is sent out.");
            return null;
        }
        var at = spawnPoint != null ? spawnPoint.Position : Transform.Position;
        var hauler = SceneObject.Copy(haulerPrefab, at, Quaternion.Identity);
        hauler.crew = this;
        hauler.upgrade = capacity;
        haulers.Add(hauler);
        return hauler;
    }

    /// <summary>The stack limit at the hauler upgrade's highest level: no saved stack can be taller.</summary>
    private int MostBarrels()
    {
        var limit = capacity?.GetAttribute<IntAttribute>(Hauler.StackLimitAttribute);
        return limit == null ? 0 : LevelValues.Highest(limit);
    }
}
