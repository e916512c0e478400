using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Bank.Effects;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// A truck that buys one kind of barrel. While the player or a hauler stands in its trigger volume it takes one
/// matching barrel per physics step (whoever gives it) until its request is met, then pays the load in coins flying to the player, drives
/// away to <see cref="endRef"/>, jumps to <see cref="startRef"/> and drives back empty to its place. The
/// trip time is class-wide, copied from the game settings whenever a truck is created.
/// </summary>
public sealed class OilTruck : Component, BuyableObjectInterface
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    // A new truck neither takes barrels nor moves for this long.
    private const float StartSeconds = 1.5f;
    private const float AccelerationPerSecond = 0.5f;
    // Each drive lasts this share of the trip base (the drive away longer, as it speeds up first).
    private const float DriveShareOfTrip = 0.5f;
    // World units towards −Z per unit of a drive's curve.
    private const float BulgePerCurveUnit = 3f;
    // The coins leave from above the truck, not from its wheels.
    private static readonly Vector3 CoinsOriginOffset = Vector3.UnitY;

    /// <summary>A truck took a barrel from the player.</summary>
    public static event Action? OnPlayedDelivedBarrel
    {
        add => S.OnPlayedDelivedBarrel += value;
        remove => S.OnPlayedDelivedBarrel -= value;
    }

    /// <summary>A truck reached its requested load.</summary>
    public static event Action? OnTruckIsFull
    {
        add => S.OnTruckIsFull += value;
        remove => S.OnTruckIsFull -= value;
    }

    private const float DefaultTimeToComeBack = 5f;

    /// <summary>Seconds of a round trip's base, shared by every truck: each drive lasts half of it.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tuning's own name, kept as the game has always called it.")]
    public static ref float timeToComeBackStatic => ref S.timeToComeBackStatic;

    /// <summary>Played when the buyable object hiding the truck is paid off.</summary>
    public ClipPlayer? anim;

    /// <summary>What a load is paid into.</summary>
    public Currency? currency;

    /// <summary>Barrels per load. Public because the delivery tutorial lowers it while it runs.</summary>
    public int requestingQuantity = 10;

    /// <summary>Money per barrel before the pay upgrade.</summary>
    public int cashPerBarrel = 10;

    /// <summary>Its float attribute "Pay" multiplies <see cref="cashPerBarrel"/>; without it the truck pays the base.</summary>
    public Upgrade? payUpgrade;

    /// <summary>The pay upgrade's float attribute: how many times the base money per barrel a truck pays.</summary>
    public const string PayAttribute = "Pay";

    /// <summary>The kind the truck buys.</summary>
    public TypeOfBarrel typeOfBarrel;

    /// <summary>The kind's icon, shown beside the request.</summary>
    public Sprite? barrelIcon;

    /// <summary>Where the truck reappears, empty, before driving back to its place.</summary>
    public Transform? startRef;

    /// <summary>Where the drive away ends and the load leaves play.</summary>
    public Transform? endRef;

    /// <summary>Sideways bulge of the drive away, by progress.</summary>
    public Curve? leaveAnimCurve;

    /// <summary>Sideways bulge of the drive back, by progress.</summary>
    public Curve? arriveAnimCurve;

    /// <summary>The request label; shown while the truck waits for barrels.</summary>
    public SceneObject? ui;

    public WorldLabel? text;

    public SpriteRenderer? barrelSprite;

    public BarrelSlots? slots;

    /// <summary>The coin flight of a payment; every truck flies its own copy.</summary>
    public VisualTransactionVariation? visualTransaction;

    public SceneObject? gasTruckBody;

    public SceneObject? oilTruckBody;

    private bool hasCargo;
    private bool shouldComeback;
    private OneBarrelPerStep taken = new();
    private Vector3 startPosition;
    private int currentCargo;
    private float movementAlpha;
    private readonly List<Barrel> barrels = new();
    private float accelerationFactor;
    private VisualTransactionVariation? instanceTransaction;
    private float timeToBeReady;

    // A load found complete while restoring is paid at the first frame: no routine can run before.
    private bool paymentWaits;

    // Money of complete loads not yet credited: it leaves the record only with the coin that credits it, so a
    // crash during the coins' flight keeps it, and the next start pays it.
    private int unpaid;

    // What the label shows now; its text is rebuilt only when one of these changes.
    private int shownCargo = -1;
    private int shownRequest = -1;

    public int RequestingQuantity => requestingQuantity;

    /// <summary>True from the moment the load is complete until the truck reaches the end of its drive away.</summary>
    public bool HasCargo => hasCargo;

    /// <summary>True while the truck drives back to its place.</summary>
    public bool ShouldComeback => shouldComeback;

    /// <summary>Barrels taken for the current load.</summary>
    public int CurrentCargo => currentCargo;

    /// <summary>The barrels on the truck, in the order taken.</summary>
    public IReadOnlyList<Barrel> Barrels => barrels;

    /// <summary>The truck's waiting place: where it stood when it was created.</summary>
    public Vector3 StartPosition => startPosition;

    public void SetMaxCargo(int vl) => requestingQuantity = vl;

    /// <summary>Whether the truck is past its start and takes barrels.</summary>
    public bool IsReady() => timeToBeReady > StartSeconds;

    public void PlaySurgingAnimation() => anim?.Play();

    /// <summary>Writes the load under way, a complete load (leaving or driving back) as 0, and the money still owed for one.</summary>
    public void Save() =>
        StationRecord.Write(SceneObject, new OilTruckSaveInfo { barrels = hasCargo || shouldComeback ? 0 : currentCargo, unpaid = unpaid });

    /// <summary>Money of complete loads whose coins have not all landed.</summary>
    public int Unpaid => unpaid;

    /// <summary>
    /// Once the load reaches the request, raises <see cref="OnTruckIsFull"/>, pays every barrel of it and hides the
    /// request label; the truck then leaves. A load above the request (lowered meanwhile) is full too.
    /// </summary>
    public void CheckCargo()
    {
        if (currentCargo < requestingQuantity)
        {
            return;
        }
        S.OnTruckIsFull?.Invoke();
        hasCargo = true;
        if (IsActiveAndEnabled)
        {
            Pay();
        }
        else
        {
            paymentWaits = true;
        }
        ui?.SetActive(false);
    }

    protected override void OnCreated()
    {
        instanceTransaction = visualTransaction != null ? Assets.Copy(visualTransaction) : null;
        if (instanceTransaction != null)
        {
            instanceTransaction.OnFinishedTick += CoinLanded;
        }
        startPosition = Transform.Position;
        var settings = GameSettings.Instance;
        if (settings == null)
        {
            Log.Error($"[OilTruck] '{Name}' found no game settings at '{GameSettings.ResourcePath}'; the trucks keep their trip time and no barrels are rebuilt.");
        }
        else
        {
            S.timeToComeBackStatic = settings.OilTruckTimeToGoBack;
        }
        if (barrelSprite != null)
        {
            barrelSprite.Sprite = barrelIcon;
        }
        Restore(settings);
        oilTruckBody?.SetActive(typeOfBarrel == TypeOfBarrel.PETROL);
        gasTruckBody?.SetActive(typeOfBarrel == TypeOfBarrel.GAS);
    }

    protected override void OnFirstFrame()
    {
        PayOwed();
        if (paymentWaits)
        {
            paymentWaits = false;
            Pay();
        }
    }

    protected override void OnDestroyed()
    {
        if (instanceTransaction != null)
        {
            instanceTransaction.OnFinishedTick -= CoinLanded;
        }
        // The coins stop with the truck, and a field left for the next is never loaded again to pay them: what
        // is owed is credited now, in the same commit as the record that stops owing it.
        PayOwed();
        Save();
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (!IsReady() || hasCargo || shouldComeback || taken.MovedThisStep)
        {
            return;
        }
        var carrier = Carriers.Of(other);
        if (carrier == null || !carrier.HasBarrels())
        {
            return;
        }
        var barrel = carrier.TransferBarrelToAnother(typeOfBarrel);
        if (barrel == null)
        {
            return;
        }
        taken.NoteMoved();
        currentCargo++;
        barrel.SmoothTransfer(barrel.Transform.Position, NextPlace(), automatic: true);
        barrel.Transform.SetParent(Transform, keepWorldPose: true);
        // It leaned with the carrier's stack; on the bed it stands square.
        barrel.Transform.LocalRotation = Quaternion.Identity;
        barrels.Add(barrel);
        if (carrier is ThePlayer)
        {
            S.OnPlayedDelivedBarrel?.Invoke();
        }
        CheckCargo();
        Save();
    }

    protected override void OnFrame()
    {
        if (!IsReady())
        {
            timeToBeReady += Clock.DeltaTime;
            return;
        }
        Vector3 target;
        if (hasCargo)
        {
            // The truck leaves only once the last barrel has landed on it.
            if (barrels.Count > 0 && barrels[^1].IsBeignTransfered)
            {
                return;
            }
            if (accelerationFactor < 1f)
            {
                accelerationFactor += Clock.DeltaTime * AccelerationPerSecond;
            }
            if (movementAlpha < 1f)
            {
                movementAlpha += DriveProgress(accelerationFactor);
                target = PointOnDrive(startPosition, endRef?.Position ?? startPosition, leaveAnimCurve);
            }
            else
            {
                target = startRef?.Position ?? startPosition;
                hasCargo = false;
                shouldComeback = true;
                movementAlpha = 0f;
                TakeLoadOutOfPlay();
            }
        }
        else if (shouldComeback)
        {
            if (movementAlpha < 1f)
            {
                movementAlpha += DriveProgress(1f);
                target = PointOnDrive(startRef?.Position ?? startPosition, startPosition, arriveAnimCurve);
            }
            else
            {
                target = startPosition;
                currentCargo = 0;
                movementAlpha = 0f;
                shouldComeback = false;
                accelerationFactor = 0f;
                ui?.SetActive(true);
            }
        }
        else
        {
            return;
        }
        Transform.LookAt(target);
        Transform.Position = target;
    }

    protected override void OnAfterFrame()
    {
        if (text == null || ui == null || !ui.ActiveSelf || (currentCargo == shownCargo && requestingQuantity == shownRequest))
        {
            return;
        }
        text.Text = currentCargo.ToString(CultureInfo.InvariantCulture) + "/" + requestingQuantity.ToString(CultureInfo.InvariantCulture);
        shownCargo = currentCargo;
        shownRequest = requestingQuantity;
    }

    /// <summary>Rebuilds the saved load on the grid, as barrels of the truck's kind.</summary>
    private void Restore(GameSettings? settings)
    {
        var record = StationRecord.Read<OilTruckSaveInfo>(SceneObject);
        if (record == null)
        {
            return;
        }
        var template = settings?.MainBarrelPrefab;
        if (template == null)
        {
            Log.Warning($"[OilTruck] '{Name}' has no barrel template in the game settings; its {record.barrels} saved barrels are counted but not shown.");
        }
        else
        {
            for (int i = 0; i < record.barrels; i++)
            {
                var barrel = SceneObject.Copy(template, NextPlace(), Transform.WorldRotation, Transform);
                barrel.SetType(typeOfBarrel);
                barrels.Add(barrel);
            }
        }
        currentCargo = record.barrels;
        // A crash can leave at most one full load's coins in flight.
        unpaid = StationRecord.AtMost(SceneObject, "unpaid", record.unpaid, (int)Math.Min((long)Math.Max(requestingQuantity, 0) * GetCashPerBarrel(), int.MaxValue));
        CheckCargo();
    }

    /// <summary>
    /// Money per barrel now: the base times the pay upgrade's "Pay" at its level, to the nearest whole amount (cut,
    /// a "Pay" of 1.4 stored as 1.39999998 would pay 13 for 14).
    /// </summary>
    public int GetCashPerBarrel()
    {
        float pay = payUpgrade?.GetAttribute<FloatAttribute>(PayAttribute)?.Value ?? 1f;
        return pay > 0f && float.IsFinite(pay)
            ? (int)Math.Min(Math.Round(cashPerBarrel * (double)pay, MidpointRounding.AwayFromZero), int.MaxValue)
            : cashPerBarrel;
    }

    private void Pay()
    {
        int value = currentCargo * GetCashPerBarrel();
        if (currency == null)
        {
            Log.Error($"[OilTruck] '{Name}' has no currency; its load of {currentCargo} barrels is not paid.");
            return;
        }
        var player = ThePlayer.Instance;
        if (instanceTransaction == null || player == null)
        {
            Log.Warning($"[OilTruck] '{Name}' has {(player == null ? "no player to fly coins to" : "no coin flight")}; the {value} are paid without coins.");
            currency.Gain(value);
            return;
        }
        instanceTransaction.SetPositions(Transform, player.Transform, CoinsOriginOffset);
        unpaid += value;
        Save();
        StartRoutine(instanceTransaction.StartTransactionWithCurrency(value, currency));
    }

    /// <summary>Credits what is owed at once: at the start, for coins that flew in the run that ended, and as the truck goes.</summary>
    private void PayOwed()
    {
        if (unpaid <= 0)
        {
            return;
        }
        if (currency == null)
        {
            Log.Error($"[OilTruck] '{Name}' has no currency; the {unpaid} it owes are not paid.");
            return;
        }
        currency.Gain(unpaid);
        unpaid = 0;
        Save();
    }

    // Each coin's share comes off what is owed in the same moment it is credited.
    private void CoinLanded(int share)
    {
        unpaid = Math.Max(unpaid - share, 0);
        Save();
    }

    /// <summary>At the end of the drive away the load leaves play and the grid is free again.</summary>
    private void TakeLoadOutOfPlay()
    {
        for (int i = 0; i < barrels.Count; i++)
        {
            barrels[i].SceneObject.SetActive(false);
            slots?.BarrelRemoved();
        }
        barrels.Clear();
    }

    private Vector3 NextPlace() => slots != null ? slots.GetPosition(GameSettings.Instance?.BarrelHeightOffset ?? 0f) : Transform.Position;

    /// <summary>
    /// This frame's share of a drive at <paramref name="speed"/> (1 = full speed). A trip base of 0 or less (a
    /// debug step too far) ends the drive at once rather than never.
    /// </summary>
    private static float DriveProgress(float speed)
    {
        float seconds = S.timeToComeBackStatic * DriveShareOfTrip;
        return seconds > 0f ? speed * Clock.DeltaTime / seconds : 1f;
    }

    /// <summary>The point of a drive from <paramref name="from"/> to <paramref name="to"/> at the current progress, bent towards −Z by the curve.</summary>
    private Vector3 PointOnDrive(Vector3 from, Vector3 to, Curve? bulge)
    {
        var point = Vector3.Lerp(from, to, Math.Clamp(movementAlpha, 0f, 1f));
        point.Z -= (bulge?.Evaluate(movementAlpha) ?? 0f) * BulgePerCurveUnit;
        return point;
    }

    private sealed class PerRuntime
    {
        public Action? OnPlayedDelivedBarrel;
        public Action? OnTruckIsFull;
        public float timeToComeBackStatic = DefaultTimeToComeBack;
    }
}
