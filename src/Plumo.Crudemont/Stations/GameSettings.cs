using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The oil field's tuning: the player, pumps, trucks, refineries and barrels take their constants from here.
/// Several readers copy values once when they are created, so a later change does not reach them.
/// </summary>
public sealed class GameSettings : DataAsset
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public const string ResourcePath = "Scriptables/GameSettingsSO";

    [Authored] private float playerSpeed = 7f;
    [Authored] private float barrelStackMaxBackwardCurve = 15f;
    [Authored] private float barrelStackMaxSideCurve = 15f;
    [Authored] private float barrelStackSideCurveChangeSpeed = 10f;
    [Authored] private float barrelStackBackwardCurveChangeSpeed = 10f;
    [Authored] private float barrelTransferingSpeed = 5f;
    [Authored] private float barrelHeightOffset = 1f;
    [Authored] private float oilMachineBarrelInterval = 3f;
    [Authored] private int oilMachineWorkersDefaultMaxCapacity = 5;
    [Authored] private int oilMachineStackBaseValue = 20;
    [Authored] private int oilMachineStackMuliplierPerWorker = 2;
    [Authored] private float workerInMachineSpeedMultiplier = 1f;
    [Authored] private float oilTruckTimeToGoBack = 5f;
    // The longest time away the field goes on working for; more counts as this much.
    [Authored] private float awayProductionMaxHours = 8f;
    // Templates are named in the content and resolved by the loader.
    [Authored] private Barrel? mainBarrelPrefab = null;
    [Authored] private OilWorker? mainWorkerPrefab = null;
    // Authored but unread: the carrying limit is an upgrade attribute.
    [Authored] private int playerStatckCapacity = 10;

    /// <summary>The loaded settings; null while no settings asset is at <see cref="ResourcePath"/> (tried again on each read).</summary>
    public static GameSettings? Instance
    {
        get
        {
            // Assets belong to the runtime that loaded them: a restarted runtime (as tests make) reads its own content.
            // A runtime with no content at all has no settings either.
            if (Assets.ContentRoot == null)
            {
                return null;
            }
            if (S.instance == null || S.loadedIn != Runtime.Current)
            {
                S.instance = Assets.Load<GameSettings>(ResourcePath);
                S.loadedIn = Runtime.Current;
            }
            return S.instance;
        }
    }

    public float PlayerSpeed => playerSpeed;
    public float BarrelStackMaxBackwardCurve => barrelStackMaxBackwardCurve;
    public float BarrelStackMaxSideCurve => barrelStackMaxSideCurve;
    public float BarrelStackSideCurveChangeSpeed => barrelStackSideCurveChangeSpeed;
    public float BarrelStackBackwardCurveChangeSpeed => barrelStackBackwardCurveChangeSpeed;
    public float BarrelTransferingSpeed => barrelTransferingSpeed;
    public float BarrelHeightOffset => barrelHeightOffset;
    public float OilMachineBarrelInterval => oilMachineBarrelInterval;
    public int OilMachineWorkersDefaultMaxCapacity => oilMachineWorkersDefaultMaxCapacity;
    public int OilMachineStackBaseValue => oilMachineStackBaseValue;
    public int OilMachineStackMuliplierPerWorker => oilMachineStackMuliplierPerWorker;
    public float WorkerInMachineSpeedMultiplier => workerInMachineSpeedMultiplier;
    public float OilTruckTimeToGoBack => oilTruckTimeToGoBack;
    public float AwayProductionMaxHours => awayProductionMaxHours;
    public Barrel? MainBarrelPrefab => mainBarrelPrefab;
    public OilWorker? MainWorkerPrefab => mainWorkerPrefab;
    public int PlayerStatckCapacity => playerStatckCapacity;

    private sealed class PerRuntime
    {
        public GameSettings? instance;
        public Runtime? loadedIn;
    }
}
