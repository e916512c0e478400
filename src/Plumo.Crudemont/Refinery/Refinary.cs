using System.Globalization;
using System.Numerics;
using Derrick;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// A refinery: takes the petrol barrels of the player or a hauler in its deposit zone onto an oil grid, runs them one at a time
/// along a conveyor that turns them into gas halfway, lays them on a gas grid and hands them to the carrier in
/// its collect zone, one barrel per physics step. The conveyor's time per barrel is the refinery upgrade's "Time".
/// While the game is closed it goes on turning the waiting petrol into gas, as far as the gas grid has room.
/// </summary>
public sealed class Refinary : Component, BuyableObjectInterface
{
    /// <summary>The refinery upgrade's float attribute: conveyor seconds per barrel.</summary>
    public const string TimeAttribute = "Time";

    // Conveyor progress at which petrol turns into gas.
    private const float ConversionPoint = 0.5f;

    /// <summary>Where the player drops petrol; only its bounding box counts.</summary>
    public SphereCollider? oilDeposiTrigger;

    /// <summary>Where the player collects gas; only its bounding box counts.</summary>
    public SphereCollider? gasCollectTrigger;

    /// <summary>Switched on at each conversion; it switches itself off.</summary>
    public SceneObject? vfx;

    /// <summary>Most oil barrels held, the one on the conveyor included.</summary>
    public int maxOilCapacity = 5;

    /// <summary>Most gas barrels held, the one on the conveyor included.</summary>
    public int maxGasCapacity = 5;

    /// <summary>The conveyor's motion; it plays while a barrel is processed.</summary>
    public ClipPlayer? anim;

    /// <summary>Played when the buyable object hiding the refinery is paid off.</summary>
    public ClipPlayer? mainAnim;

    /// <summary>Its float attribute "Time" is the conveyor time per barrel.</summary>
    public Upgrade? upgrade;

    public WorldLabel? uiText;
    public BarrelSlots? slotsOil;
    public BarrelSlots? slotsGas;
    public Transform? treadmillStart;
    public Transform? treadmillEnd;

    /// <summary>Gas barrels on the gas grid, in the order laid.</summary>
    [RuntimeOnly] public List<Barrel> barrelsOfGas = new();

    /// <summary>Oil barrels in the order laid; the conveyor barrel stays here until it reaches the end.</summary>
    [RuntimeOnly] public List<Barrel> barrelsOfOil = new();

    [RuntimeOnly] public Barrel? processingBarrel;
    [RuntimeOnly] public float processingPct;

    /// <summary>Set by a physics step in which the player dropped a barrel, so the next frame starts nothing.</summary>
    [RuntimeOnly] public bool playerIsDepositonOil;

    // What the record holds now, so a write of the same counts is skipped.
    private (int Oil, int Gas) savedCounts = (-1, -1);
    private OneBarrelPerStep moved = new();
    private string? recordKey;

    // Without its grids, conveyor ends and zones the refinery cannot work; it says so once and stays idle.
    private bool wired;

    // What the label shows now; its text is rebuilt only when one of these changes.
    private int shownOil = -1;
    private int shownCapacity = -1;

    /// <summary>No room for another barrel's gas: the gas grid is full, or will be once the conveyor barrel lands.</summary>
    public bool IsFull() =>
        barrelsOfGas.Count >= maxGasCapacity || (processingBarrel != null && barrelsOfGas.Count >= maxGasCapacity - 1);

    /// <summary>Conveyor progress per second: one over the "Time" at the upgrade's current level; 0 without it.</summary>
    public float GetTreadMillProcessingSpeed()
    {
        var time = upgrade?.GetAttribute<FloatAttribute>(TimeAttribute);
        return time == null ? 0f : 1f / time.Value;
    }

    public void PlaySurgingAnimation() => mainAnim?.Play();

    /// <summary>
    /// Turns into gas at once what the conveyor would have in <paramref name="seconds"/>: the barrel on it, then the
    /// waiting petrol, one barrel per "Time" and its two flights, as long as the gas grid has room; returns how many.
    /// The conveyor's barrel flies from its end to the gas grid, the others are laid there.
    /// </summary>
    public int RefineWhileAway(double seconds)
    {
        float speed = GetTreadMillProcessingSpeed();
        if (!wired || !(seconds > 0) || !(speed > 0f))
        {
            return 0;
        }
        float flights = 2f / (GameSettings.Instance?.BarrelTransferingSpeed ?? float.PositiveInfinity);
        double perBarrel = 1.0 / speed + flights;
        int barrels = (int)Math.Min(Math.Floor(seconds / perBarrel), int.MaxValue);
        int made = 0;
        if (processingBarrel is { } onConveyor && barrels > 0)
        {
            if (onConveyor.MyType == TypeOfBarrel.PETROL)
            {
                onConveyor.Convert();
            }
            FinishConveyor(onConveyor);
            made++;
        }
        int waiting = barrelsOfOil.Count - (processingBarrel != null ? 1 : 0);
        int room = maxGasCapacity - barrelsOfGas.Count - (processingBarrel != null ? 1 : 0);
        int laid = Math.Max(0, Math.Min(barrels - made, Math.Min(waiting, room)));
        for (int i = 0; i < laid; i++)
        {
            // The top waiting barrel, below the one on the conveyor if it could not finish.
            var barrel = barrelsOfOil[barrelsOfOil.Count - 1 - (processingBarrel != null ? 1 : 0)];
            barrelsOfOil.Remove(barrel);
            slotsOil!.BarrelRemoved();
            barrel.Convert();
            barrel.Transform.Position = slotsGas!.GetPosition(BarrelHeightOffset);
            barrelsOfGas.Add(barrel);
        }
        if (laid > 0)
        {
            Save();
        }
        return made + laid;
    }

    /// <summary>Writes the record from the live barrels, counting the conveyor barrel by the kind it has now.</summary>
    public void Save()
    {
        int convertedOnConveyor = processingBarrel != null && processingBarrel.MyType == TypeOfBarrel.GAS ? 1 : 0;
        var counts = (barrelsOfOil.Count - convertedOnConveyor, barrelsOfGas.Count + convertedOnConveyor);
        recordKey ??= StationRecord.KeyOf(SceneObject);
        // The player standing in the refinery asks for a write every physics step; the same record again costs nothing.
        if (counts == savedCounts && SettingsStore.HasKey(recordKey))
        {
            return;
        }
        StationRecord.Write(SceneObject, new RefinarySaveInfo { oilBarrels = counts.Item1, gasBarrels = counts.Item2 });
        savedCounts = counts;
    }

    protected override void OnCreated()
    {
        wired = slotsOil != null && slotsGas != null && treadmillStart != null && treadmillEnd != null
            && oilDeposiTrigger != null && gasCollectTrigger != null;
        if (!wired)
        {
            Log.Error($"[Refinary] '{Name}' needs both barrel grids, both conveyor ends and both zones; it stays idle.");
            return;
        }
        if (upgrade?.GetAttribute<FloatAttribute>(TimeAttribute) == null)
        {
            Log.Error($"[Refinary] '{Name}' has no upgrade with a float \"{TimeAttribute}\"; its conveyor does not move.");
        }
        var record = StationRecord.Read<RefinarySaveInfo>(SceneObject);
        if (record != null)
        {
            Restore(record);
        }
    }

    protected override void OnDestroyed()
    {
        // An idle, unwired refinery never read its record, so writing its empty lists would wipe the saved one.
        if (wired)
        {
            Save();
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        // One barrel per step for the whole station, however many stand in it.
        if (!wired || moved.MovedThisStep || Carriers.Of(other) is not { } carrier)
        {
            return;
        }
        // Where the two boxes overlap, the deposit wins.
        var feet = carrier.Transform.Position;
        if (oilDeposiTrigger!.Bounds.Contains(feet))
        {
            TakePetrolFrom(carrier);
        }
        else if (gasCollectTrigger!.Bounds.Contains(feet))
        {
            HandGasTo(carrier);
        }
        Save();
    }

    protected override void OnFrame()
    {
        if (!wired)
        {
            return;
        }
        if (playerIsDepositonOil)
        {
            playerIsDepositonOil = false;
        }
        else if (processingBarrel == null && barrelsOfOil.Count > 0 && !IsFull())
        {
            StartConveyor();
        }
        if (processingBarrel != null && !processingBarrel.IsBeignTransfered)
        {
            AdvanceConveyor(processingBarrel);
        }
    }

    protected override void OnAfterFrame()
    {
        if (uiText == null || (barrelsOfOil.Count == shownOil && maxOilCapacity == shownCapacity))
        {
            return;
        }
        shownOil = barrelsOfOil.Count;
        shownCapacity = maxOilCapacity;
        uiText.Text = shownOil.ToString(CultureInfo.InvariantCulture) + "/" + shownCapacity.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One petrol barrel per step: the carrier's lowest flies onto the next oil place.</summary>
    private void TakePetrolFrom(IBarrelCarrier carrier)
    {
        if (!carrier.HasBarrels() || barrelsOfOil.Count >= maxOilCapacity)
        {
            return;
        }
        var barrel = carrier.TransferBarrelToAnother(TypeOfBarrel.PETROL);
        if (barrel == null)
        {
            return;
        }
        var from = barrel.Transform.Position;
        barrel.Transform.SetParent(Transform, keepWorldPose: false);
        var place = slotsOil!.GetPosition(BarrelHeightOffset);
        barrel.Transform.WorldRotation = Quaternion.Identity;
        barrel.SmoothTransfer(from, place, automatic: true);
        barrelsOfOil.Add(barrel);
        playerIsDepositonOil = true;
        moved.NoteMoved();
    }

    /// <summary>One gas barrel per step, the last laid first, onto the carrier's stack.</summary>
    private void HandGasTo(IBarrelCarrier carrier)
    {
        if (barrelsOfGas.Count == 0 || !carrier.HasCapacity())
        {
            return;
        }
        int top = barrelsOfGas.Count - 1;
        var barrel = barrelsOfGas[top];
        barrelsOfGas.RemoveAt(top);
        carrier.AddBarrel(barrel, true);
        slotsGas!.BarrelRemoved();
        moved.NoteMoved();
    }

    /// <summary>The top oil barrel flies onto the conveyor, unless it is still on its way in.</summary>
    private void StartConveyor()
    {
        var top = barrelsOfOil[barrelsOfOil.Count - 1];
        if (top.IsBeignTransfered)
        {
            return;
        }
        processingBarrel = top;
        anim?.Play();
        processingPct = 0f;
        top.SmoothTransfer(top.Transform.Position, treadmillStart!.Position, automatic: true);
        slotsOil!.BarrelRemoved();
    }

    private void AdvanceConveyor(Barrel barrel)
    {
        processingPct += Clock.DeltaTime * GetTreadMillProcessingSpeed();
        barrel.Transform.Position = Vector3.Lerp(treadmillStart!.Position, treadmillEnd!.Position, Math.Clamp(processingPct, 0f, 1f));
        if (processingPct >= ConversionPoint && barrel.MyType == TypeOfBarrel.PETROL)
        {
            barrel.Convert();
            vfx?.SetActive(true);
        }
        if (processingPct >= 1f)
        {
            FinishConveyor(barrel);
        }
    }

    /// <summary>The converted barrel leaves the conveyor's end for the next gas place.</summary>
    private void FinishConveyor(Barrel barrel)
    {
        var place = slotsGas!.GetPosition(BarrelHeightOffset);
        barrelsOfOil.Remove(barrel);
        barrelsOfGas.Add(barrel);
        barrel.SmoothTransfer(treadmillEnd!.Position, place, automatic: true);
        processingBarrel = null;
        anim?.Stop();
        Save();
    }

    /// <summary>
    /// Gas first, then oil, each on the next place of its grid. A barrel that was on the conveyor comes back
    /// waiting, as the kind it had; counts above a capacity are cut to it, since the grids only hold that many.
    /// </summary>
    private void Restore(RefinarySaveInfo record)
    {
        var template = GameSettings.Instance?.MainBarrelPrefab;
        if (template == null)
        {
            Log.Warning($"[Refinary] No barrel template in the game settings; the saved barrels of '{Name}' are not rebuilt.");
            return;
        }
        Rebuild(template, StationRecord.AtMost(SceneObject, "gasBarrels", record.gasBarrels, maxGasCapacity), slotsGas!, TypeOfBarrel.GAS, barrelsOfGas);
        Rebuild(template, StationRecord.AtMost(SceneObject, "oilBarrels", record.oilBarrels, maxOilCapacity), slotsOil!, TypeOfBarrel.PETROL, barrelsOfOil);
    }

    private void Rebuild(Barrel template, int count, BarrelSlots slots, TypeOfBarrel kind, List<Barrel> into)
    {
        for (int i = 0; i < count; i++)
        {
            var barrel = SceneObject.Copy(template);
            barrel.Transform.SetParent(Transform, keepWorldPose: true);
            barrel.Transform.Position = slots.GetPosition(BarrelHeightOffset);
            barrel.SetType(kind);
            into.Add(barrel);
        }
    }

    private static float BarrelHeightOffset => GameSettings.Instance?.BarrelHeightOffset ?? 0f;
}
