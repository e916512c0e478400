using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Derrick;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// A pump: takes the workers led into its entrance, sends one idle pump worker to lay a petrol barrel every
/// interval (the base interval divided by its worker count) and hands the laid barrels to the player or a hauler
/// in its pickup zone. Its tuning is class-wide, copied from the game settings whenever a pump is created; the pump
/// upgrade's "Rate" speeds every worker up. While the game is closed it goes on laying barrels up to its capacity.
/// </summary>
public sealed class OilMachine : Component, BuyableObjectInterface
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public const int EffectPoolSize = 10;

    /// <summary>The pump upgrade's float attribute: how many times the base rate its workers make barrels at.</summary>
    public const string RateAttribute = "Rate";

    private static readonly int WorkerAddedId = Animator.ParameterId("WorkerAdded");
    private static readonly int OpenDoorsId = Animator.ParameterId("OpenDoors");

    /// <summary>A worker from the field entered a pump.</summary>
    public static event Action? OnWorkerAdded
    {
        add => S.OnWorkerAdded += value;
        remove => S.OnWorkerAdded -= value;
    }

    /// <summary>The player took a barrel from a pump.</summary>
    public static event Action? OnBarrelCollected
    {
        add => S.OnBarrelCollected += value;
        remove => S.OnBarrelCollected -= value;
    }

    /// <summary>A pump worker laid a barrel.</summary>
    public static event Action? OnBarrelGenerated
    {
        add => S.OnBarrelGenerated += value;
        remove => S.OnBarrelGenerated -= value;
    }

    // What the tuning values start as in every runtime, until a machine reads the game's settings.
    private const float DefaultTimeToGenerateBarrels = 3f;
    private const int DefaultWorkersCapacity = 5;
    private const int DefaultStackBaseValue = 20;
    private const int DefaultStackMultiplierPerWorker = 2;

    /// <summary>Seconds one worker needs per barrel.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tuning's own name, kept as the game has always called it.")]
    public static ref float timeToGenerateBarrelsStatic => ref S.timeToGenerateBarrelsStatic;

    /// <summary>Workers one pump can take.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tuning's own name, kept as the game has always called it.")]
    public static ref int defaultWorkersCapacityStatic => ref S.defaultWorkersCapacityStatic;

    /// <summary>Barrels a pump holds before its workers are counted.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tuning's own name, kept as the game has always called it.")]
    public static ref int stackBaseValueStatic => ref S.stackBaseValueStatic;

    /// <summary>Further barrels a pump holds per worker in it.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tuning's own name, kept as the game has always called it.")]
    public static ref int stackMultiplierPerWorkStatic => ref S.stackMultiplierPerWorkStatic;

    public BarrelSlots? barreSlots;
    public Barrel? barrelPrefab;
    public WorkerInMachine? workerInMachinePrefab;
    public Transform? warehouseTransform;
    public Transform? barrelBaseTransform;

    /// <summary>Played when a worker is added.</summary>
    public ClipPlayer? anim;

    public WorldLabel? workersText;
    public WorldLabel? barrelsText;

    /// <summary>Played when the buyable object hiding the pump is paid off.</summary>
    public ClipPlayer? mainAnim;

    /// <summary>Effect played where a worker enters; it switches itself off when done.</summary>
    public SceneObject? vfx;

    /// <summary>Receives the triggers "WorkerAdded" and "OpenDoors".</summary>
    public Animator? cabinAnimator;

    [RuntimeOnly] public List<SceneObject> vfxPool = new();
    [RuntimeOnly] public float timeToGenerateBarrels;
    [RuntimeOnly] public float intervalPerWorker = 1f;
    [RuntimeOnly] public WorkerInMachine? nextWorker;
    [RuntimeOnly] public List<WorkerInMachine> workers = new();
    [RuntimeOnly] public List<Barrel> barrels = new();

    public float yOffset;

    /// <summary>Its float attribute "Rate" multiplies the pump's rate; without it the rate is the base one.</summary>
    public Upgrade? rateUpgrade;

    private bool isReady;

    // Until the record is read back the counts are not the pump's state, so writing them would wipe the saved one.
    private bool hasReadRecord;

    // What the labels show now; their text is rebuilt only when one of these changes.
    private int shownWorkers = -1;
    private int shownCapacity = -1;
    private float shownInterval = float.NaN;

    public Transform? WarehouseTransform => warehouseTransform;

    public Transform? BarrelBaseTransform => barrelBaseTransform;

    public bool IsReady => isReady;

    /// <summary>Whether the saved workers and barrels are back, so the counts are the pump's state.</summary>
    public bool HasRestored => hasReadRecord;

    /// <summary>Whether another worker fits (the worker capacity).</summary>
    public bool HasCapacity() => workers.Count < S.defaultWorkersCapacityStatic;

    /// <summary>How many barrels the pump lays before it stops sending workers (the barrel capacity).</summary>
    public int GetMaxCapacity() => S.stackBaseValueStatic + workers.Count * S.stackMultiplierPerWorkStatic;

    public int GetWorkersCount() => workers.Count;

    public bool IsAllowedToReleaseWorker() => timeToGenerateBarrels >= intervalPerWorker;

    public void SetNextWorker(WorkerInMachine w) => nextWorker = w;

    public void PlaySurgingAnimation() => mainAnim?.Play();

    internal static void RaiseBarrelGenerated() => S.OnBarrelGenerated?.Invoke();

    protected override void OnCreated()
    {
        var settings = GameSettings.Instance;
        if (settings == null)
        {
            Log.Error($"OilMachine: no game settings at '{GameSettings.ResourcePath}'; the pumps keep their current tuning.");
        }
        else
        {
            S.timeToGenerateBarrelsStatic = settings.OilMachineBarrelInterval;
            S.defaultWorkersCapacityStatic = settings.OilMachineWorkersDefaultMaxCapacity;
            S.stackBaseValueStatic = settings.OilMachineStackBaseValue;
            S.stackMultiplierPerWorkStatic = settings.OilMachineStackMuliplierPerWorker;
        }
        isReady = true;
    }

    protected override void OnFirstFrame()
    {
        // Wired after creation, so the rate is followed from the first frame on.
        if (rateUpgrade != null)
        {
            rateUpgrade.OnUpdateLevel += RateChanged;
        }
        FillEffectPool();
        var record = StationRecord.Read<OilMachineSaveInfo>(SceneObject);
        if (record != null)
        {
            Restore(record);
        }
        hasReadRecord = true;
    }

    protected override void OnDestroyed()
    {
        if (rateUpgrade != null)
        {
            rateUpgrade.OnUpdateLevel -= RateChanged;
        }
        Save();
    }

    /// <summary>
    /// Lays at once what the workers would have laid in <paramref name="seconds"/>, one barrel per interval, up to the
    /// barrel capacity; returns how many. Nothing before the saved state is back.
    /// </summary>
    public int ProduceWhileAway(double seconds)
    {
        if (!hasReadRecord || workers.Count == 0 || !(seconds > 0))
        {
            return 0;
        }
        int room = Math.Max(0, GetMaxCapacity() - barrels.Count);
        int made = (int)Math.Min(Math.Floor(seconds / intervalPerWorker), room);
        for (int i = 0; i < made; i++)
        {
            AddBarrel();
        }
        return made;
    }

    /// <summary>The "Rate" at the pump upgrade's current level; 1 without the upgrade or a rate above 0.</summary>
    public float GetRateMultiplier()
    {
        float rate = rateUpgrade?.GetAttribute<FloatAttribute>(RateAttribute)?.Value ?? 1f;
        return rate > 0f && float.IsFinite(rate) ? rate : 1f;
    }

    /// <summary>
    /// Turns a worker into an idle pump worker. <paramref name="worker"/> is the following worker that entered
    /// (it leaves the field), or null when rebuilding from the record.
    /// </summary>
    public void AddWorker(SceneObject? worker)
    {
        if (workerInMachinePrefab == null)
        {
            Log.Error($"OilMachine '{Name}' has no pump worker template; the worker is not added.");
            return;
        }
        if (worker != null)
        {
            worker.SetActive(false);
            PlayEffect(worker.Transform.Position);
        }
        var pumpWorker = SceneObject.Copy(workerInMachinePrefab, Transform);
        pumpWorker.SetOilMachine(this);
        pumpWorker.SceneObject.SetActive(false);
        workers.Add(pumpWorker);
        anim?.Play();
        cabinAnimator?.SetTrigger(WorkerAddedId);
        UpdateIntervalPerWorker();
        if (worker != null)
        {
            S.OnWorkerAdded?.Invoke();
        }
        Save();
    }

    /// <summary>Lays one new petrol barrel on the next place of the grid.</summary>
    public void AddBarrel()
    {
        var settings = GameSettings.Instance;
        if (barreSlots == null || barrelPrefab == null || settings == null)
        {
            Log.Error($"OilMachine '{Name}' needs its barrel slots, a barrel template and the game settings to lay a barrel.");
            return;
        }
        var position = barreSlots.GetPosition(settings.BarrelHeightOffset);
        var barrel = SceneObject.Copy(barrelPrefab, position, Quaternion.Identity);
        barrel.SetType(TypeOfBarrel.PETROL);
        barrels.Add(barrel);
        Save();
    }

    /// <summary>
    /// Hands the most recently laid barrel to <paramref name="carrier"/> if it has room; one per call. Returns
    /// whether a barrel moved. Only the player's take counts as collected.
    /// </summary>
    public bool TransferBarrelsTo(IBarrelCarrier carrier)
    {
        if (barrels.Count == 0 || !carrier.HasCapacity())
        {
            return false;
        }
        int top = barrels.Count - 1;
        var barrel = barrels[top];
        barrels.RemoveAt(top);
        carrier.AddBarrel(barrel, true);
        barreSlots?.BarrelRemoved();
        if (carrier is ThePlayer)
        {
            S.OnBarrelCollected?.Invoke();
        }
        Save();
        return true;
    }

    /// <summary>
    /// The base interval shared out among the workers, shortened by the rate upgrade; an interval that is not above 0
    /// is never kept.
    /// </summary>
    public void UpdateIntervalPerWorker()
    {
        float v = S.timeToGenerateBarrelsStatic / (workers.Count * GetRateMultiplier());
        // Without workers the division gives no real interval; the pump keeps the one it has.
        if (v > 0f && float.IsFinite(v))
        {
            intervalPerWorker = v;
        }
        Log.Info($"OilMachine '{Name}' intervalPerWorker: {intervalPerWorker.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Writes the pump's record from the live counts; nothing before the saved one is read back.</summary>
    public void Save()
    {
        if (hasReadRecord)
        {
            StationRecord.Write(SceneObject, new OilMachineSaveInfo { workers = workers.Count, barrels = barrels.Count });
        }
    }

    protected override void OnFrame()
    {
        if (nextWorker == null && workers.Count > 0 && barrels.Count < GetMaxCapacity())
        {
            // The last idle worker in the list goes next.
            for (int i = 0; i < workers.Count; i++)
            {
                if (!workers[i].SceneObject.ActiveSelf)
                {
                    nextWorker = workers[i];
                }
            }
        }
        if (nextWorker == null)
        {
            return;
        }
        timeToGenerateBarrels += Clock.DeltaTime;
        if (intervalPerWorker <= timeToGenerateBarrels)
        {
            nextWorker.Deliver();
            cabinAnimator?.SetTrigger(OpenDoorsId);
            nextWorker = null;
            timeToGenerateBarrels = 0f;
        }
    }

    protected override void OnAfterFrame()
    {
        int capacity = S.defaultWorkersCapacityStatic;
        if (workersText != null && (workers.Count != shownWorkers || capacity != shownCapacity))
        {
            workersText.Text = workers.Count.ToString(CultureInfo.InvariantCulture) + "/" + capacity.ToString(CultureInfo.InvariantCulture);
        }
        float interval = workers.Count == 0 ? 0f : intervalPerWorker;
        if (barrelsText != null && !interval.Equals(shownInterval))
        {
            barrelsText.Text = workers.Count == 0
                ? "0 per second"
                : (1f / intervalPerWorker).ToString(CultureInfo.InvariantCulture) + " per second";
        }
        shownWorkers = workers.Count;
        shownCapacity = capacity;
        shownInterval = interval;
    }

    /// <summary>
    /// Rebuilds the saved workers and barrels, writing nothing: the stored record already is the restored state.
    /// A worker may still be on its way with a barrel when the pump fills, so a full pump can hold one barrel
    /// per worker above its capacity.
    /// </summary>
    private void Restore(OilMachineSaveInfo record)
    {
        int capacity = S.defaultWorkersCapacityStatic;
        int mostBarrels = S.stackBaseValueStatic + capacity * S.stackMultiplierPerWorkStatic + capacity;
        int workerCount = StationRecord.AtMost(SceneObject, "workers", record.workers, capacity);
        int barrelCount = StationRecord.AtMost(SceneObject, "barrels", record.barrels, mostBarrels);
        for (int i = 0; i < workerCount; i++)
        {
            AddWorker(null);
        }
        for (int i = 0; i < barrelCount; i++)
        {
            AddBarrel();
        }
    }

    private void RateChanged(int oldLevel, int newLevel)
    {
        if (workers.Count > 0)
        {
            UpdateIntervalPerWorker();
        }
    }

    private void FillEffectPool()
    {
        if (vfx == null)
        {
            return;
        }
        for (int i = 0; i < EffectPoolSize; i++)
        {
            vfxPool.Add(SceneObject.Copy(vfx));
        }
    }

    private void PlayEffect(Vector3 position)
    {
        if (vfxPool.Count == 0)
        {
            return;
        }
        var effect = vfxPool[0];
        vfxPool.RemoveAt(0);
        vfxPool.Add(effect);
        effect.Transform.Position = position;
        effect.SetActive(true);
    }

    private sealed class PerRuntime
    {
        public Action? OnWorkerAdded;
        public Action? OnBarrelCollected;
        public Action? OnBarrelGenerated;
        public float timeToGenerateBarrelsStatic = DefaultTimeToGenerateBarrels;
        public int defaultWorkersCapacityStatic = DefaultWorkersCapacity;
        public int stackBaseValueStatic = DefaultStackBaseValue;
        public int stackMultiplierPerWorkStatic = DefaultStackMultiplierPerWorker;
    }
}
