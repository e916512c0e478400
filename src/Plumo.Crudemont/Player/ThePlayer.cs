using System.Globalization;
using System.Numerics;
using Derrick;
using Plumo.Characters;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// The player's carrier: the stack of barrels behind the character, bottom first, which sways as the character
/// starts, stops and turns, and the count of workers following the player. Both survive restarts in the
/// player's record, written at every change.
/// </summary>
public sealed class ThePlayer : Component, IBarrelCarrier
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    /// <summary>The animator float that switches the carrying pose.</summary>
    public static readonly int HasCargo = Animator.ParameterId("HasCargo");

    private const string StackLimitAttribute = "StackLimit";
    private const string FullStackText = "Max";
    // Below this many barrels the count is not worth a label.
    private const int LabelledCount = 16;
    private const float LabelHeight = 8f;
    private const float MovingSpeed = 0.01f;
    private const float MovingBrake = 0.1f;
    // A brake factor above this means the character was moving until now.
    private const float WasMoving = 0.099f;
    private const float BrakeRecoveryPerSecond = 1.5f;
    private const float TurnToSideFactor = 1f / 6f;
    // What the label remembers showing for a full stack; never a count.
    private const int ShowingFull = -1;
    private const int ShowingNothing = -2;

    /// <summary>Raised when a barrel is put on the stack (from a pump or a refinery), not when the stack is rebuilt.</summary>
    public static event Action? OnBarrelAdded
    {
        add => S.OnBarrelAdded += value;
        remove => S.OnBarrelAdded -= value;
    }

    /// <summary>Raised when a barrel leaves the stack for a truck or a refinery.</summary>
    public static event Action? OnBarrelHandedOver
    {
        add => S.OnBarrelHandedOver += value;
        remove => S.OnBarrelHandedOver -= value;
    }

    /// <summary>The character's movement; the sway reads its rigid body's velocity.</summary>
    public PlayerController? controller;

    /// <summary>The character's visuals; the carrier does not use it.</summary>
    public CharacterVisuals? visuals;

    /// <summary>The base of the stack, where the bottom barrel sits.</summary>
    public Transform? barrelStackPositionRef;

    public Animator? animator;

    /// <summary>Its int attribute "StackLimit" is the carrying limit.</summary>
    public Upgrade? upgrade;

    /// <summary>The label over the player; it leaves the character when play starts so it does not turn with it.</summary>
    public Transform? stackUI;

    public WorldLabel? stackText;

    /// <summary>Workers that count as following the player; workers and pump entrances change it through <see cref="AddWorker"/> and <see cref="RemoveWorker"/>.</summary>
    public int qtdWorkersFollowing;

    private readonly BarrelStack stack = new();
    // The followers met by name, with their names: taken when they join, so a worker already torn down with
    // the scene still leaves its name in the last record.
    private readonly List<OilWorker> followers = new();
    private readonly List<string?> followerNames = new();
    private float juicynessBrakeFactor;
    private float juicynessFactor;
    private float juicynessFactorCurve;
    private float rotationDelta;
    private Vector3 oldRot;
    // What the label shows now, so its text is rebuilt only when the count changes.
    private int labelledCount = ShowingNothing;
    // Whether the saved stack has been read back, or found missing.
    private bool restored;

    public static ThePlayer? Instance => S.instance;

    /// <summary>The carried barrels, bottom first.</summary>
    public IReadOnlyList<Barrel> Barrels => stack.Barrels;

    /// <summary>The stop kick of the sway: −1 at the moment of stopping, recovering to 0; 0.1 while moving.</summary>
    public float JuicynessBrakeFactor => juicynessBrakeFactor;

    /// <summary>The current forward/backward sway factor.</summary>
    public float JuicynessFactor => juicynessFactor;

    /// <summary>The current sideways sway factor.</summary>
    public float JuicynessFactorCurve => juicynessFactorCurve;

    /// <summary>Degrees turned at the last physics step, signed from the new forward back to the old one about up.</summary>
    public float RotationDelta => rotationDelta;

    protected override void OnCreated()
    {
        S.instance = this;
        oldRot = Transform.Forward;
    }

    protected override void OnFirstFrame()
    {
        stackUI?.SetParent(null, keepWorldPose: true);
        var record = StationRecord.Read<PlayerStateSaveInfo>(SceneObject);
        if (record != null)
        {
            string? mended = record.MendBarrels();
            if (mended != null)
            {
                StationRecord.ReportMended(SceneObject, mended);
            }
            Restore(record);
        }
        restored = true;
    }

    protected override void OnPhysicsStep()
    {
        var forward = Transform.Forward;
        float angle = Rotation.Angle(forward, oldRot);
        rotationDelta = Vector3.Cross(forward, oldRot).Y < 0f ? -angle : angle;
    }

    protected override void OnAfterFrame()
    {
        AnimStack();
        animator?.SetFloat(HasCargo, stack.Count > 0 ? 1f : 0f);
        oldRot = Transform.Forward;
        UpdateLabel();
    }

    protected override void OnDestroyed()
    {
        Save();
        if (S.instance == this)
        {
            S.instance = null;
        }
    }

    /// <summary>The "StackLimit" value at the stack upgrade's current level; 0 without the upgrade or attribute.</summary>
    public int GetMaxCapacity() => upgrade?.GetAttribute<IntAttribute>(StackLimitAttribute)?.Value ?? 0;

    public bool HasCapacity() => stack.Count < GetMaxCapacity();

    public bool HasBarrels() => stack.Count > 0;

    /// <summary>
    /// Puts <paramref name="barrel"/> on top of the stack with a little sideways jitter. With a smooth transition
    /// the barrel itself is placed at once and only its visible part flies in from where it was.
    /// </summary>
    public void AddBarrel(Barrel barrel, bool withSmoothTransition)
    {
        PlaceOnStack(barrel, withSmoothTransition);
        Save();
        S.OnBarrelAdded?.Invoke();
    }

    private void PlaceOnStack(Barrel barrel, bool withSmoothTransition) => stack.Place(barrel, StackBase, withSmoothTransition);

    private Transform StackBase => barrelStackPositionRef ?? Transform;

    /// <summary>Takes the lowest carried barrel of that kind off the stack; null when none is carried. The caller takes it over.</summary>
    public Barrel? TransferBarrelToAnother(TypeOfBarrel typeOfBarrel)
    {
        var taken = stack.TakeLowest(typeOfBarrel);
        // Nothing taken leaves the saved stack as it is; trucks ask every physics step.
        if (taken != null)
        {
            Save();
            S.OnBarrelHandedOver?.Invoke();
        }
        return taken;
    }

    public void RemoveAllBarrels()
    {
        stack.Clear();
        Save();
    }

    /// <summary>Counts <paramref name="worker"/> as following and writes its name into the record.</summary>
    public void AddWorker(OilWorker worker)
    {
        qtdWorkersFollowing++;
        Follow(worker);
        Save();
    }

    /// <summary>Counts one worker less as following; <paramref name="worker"/>, when known, takes its name out of the record.</summary>
    public void RemoveWorker(OilWorker? worker)
    {
        qtdWorkersFollowing--;
        int index = worker == null ? -1 : followers.IndexOf(worker);
        if (index >= 0)
        {
            followers.RemoveAt(index);
            followerNames.RemoveAt(index);
        }
        Save();
    }

    /// <summary>Writes the player's record from the live stack and worker count, and flushes the store; nothing before the saved one is read back.</summary>
    public void Save()
    {
        // Until then the live stack is not the player's: writing it would wipe the record.
        if (!restored)
        {
            return;
        }
        StationRecord.Write(SceneObject, new PlayerStateSaveInfo { barrels = stack.Kinds(), workers = qtdWorkersFollowing, workerNames = FollowerNames() });
    }

    /// <summary>
    /// Rebuilds the saved stack and workers, writing nothing: the stored record already is the restored state
    /// (a count cut to its limit is written with the next change). The followers are counted from the record,
    /// not by the rebuilt workers as they start, so no frame ends with them missing.
    /// </summary>
    private void Restore(PlayerStateSaveInfo record)
    {
        var settings = GameSettings.Instance;
        int barrelCount = StationRecord.AtMost(SceneObject, "barrels", record.barrels.Length, HighestStackLimit());
        int workerCount = StationRecord.AtMost(SceneObject, "workers", record.workers, MostFollowers());
        qtdWorkersFollowing += workerCount;

        var barrelTemplate = settings?.MainBarrelPrefab;
        if (barrelTemplate == null)
        {
            Log.Warning($"[ThePlayer] No barrel template in the game settings; the {barrelCount} saved barrels are not rebuilt.");
        }
        else
        {
            for (int i = 0; i < barrelCount; i++)
            {
                var barrel = SceneObject.Copy(barrelTemplate);
                barrel.SetType((TypeOfBarrel)record.barrels[i]);
                PlaceOnStack(barrel, withSmoothTransition: false);
            }
        }
        RebuildWorkers(settings?.MainWorkerPrefab, workerCount, record.workerNames ?? []);
    }

    private void Follow(OilWorker worker)
    {
        followers.Add(worker);
        followerNames.Add(worker.GetComponent<PlayerNominator>()?.GivenName);
    }

    /// <summary>The names of the followers known by name; null when none is.</summary>
    private string[]? FollowerNames()
    {
        var names = new List<string>(followerNames.Count);
        foreach (string? name in followerNames)
        {
            if (name != null)
            {
                names.Add(name);
            }
        }
        return names.Count == 0 ? null : names.ToArray();
    }

    /// <summary>Rebuilds <paramref name="count"/> followers, the first of them called by the saved <paramref name="names"/>.</summary>
    private void RebuildWorkers(OilWorker? workerTemplate, int count, string[] names)
    {
        if (count == 0)
        {
            return;
        }
        if (workerTemplate == null)
        {
            Log.Warning($"[ThePlayer] No worker template in the game settings; the {count} saved workers are not rebuilt.");
            return;
        }
        var portal = CityPortal.Instance;
        if (portal == null)
        {
            Log.Warning("[ThePlayer] No city portal in the scene; the saved workers start beside the player.");
        }
        var start = portal != null ? portal.Transform.Position : Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var worker = SceneObject.Copy(workerTemplate, start, Quaternion.Identity);
            worker.currentTarget = Transform;
            worker.countedAsFollowing = true;
            if (i < names.Length && !string.IsNullOrWhiteSpace(names[i]))
            {
                worker.GetComponent<PlayerNominator>()?.KeepName(names[i]);
            }
            Follow(worker);
        }
    }

    /// <summary>The stack limit at the stack upgrade's highest level: no saved stack can be taller.</summary>
    private int HighestStackLimit()
    {
        var limit = upgrade?.GetAttribute<IntAttribute>(StackLimitAttribute);
        return limit == null ? 0 : LevelValues.Highest(limit);
    }

    /// <summary>Every worker the city can send out, and those who wait for a new player: no more can follow.</summary>
    private static int MostFollowers()
    {
        int sent = CityPortal.Instance?.MostWorkersSent() ?? 0;
        int waiting = SceneObject.FindComponent<WelcomeWorkers>()?.WaitingCount ?? 0;
        return (int)Math.Min((long)sent + waiting, int.MaxValue);
    }

    /// <summary>Sets each barrel on the one below it and leans them by the sway, which adds up along the stack.</summary>
    private void AnimStack()
    {
        var settings = GameSettings.Instance;
        if (settings == null)
        {
            return;
        }
        float dt = Clock.DeltaTime;
        var velocity = controller?.RB?.Velocity ?? Vector3.Zero;
        float speed = velocity.Length();
        float forwardness = speed > 0f ? Transform.InverseTransformDirection(velocity / speed).Z : 0f;

        if (speed < MovingSpeed)
        {
            juicynessBrakeFactor = juicynessBrakeFactor > WasMoving
                ? -1f
                : Math.Clamp(juicynessBrakeFactor + dt * BrakeRecoveryPerSecond, -1f, 0f);
        }
        else
        {
            juicynessBrakeFactor = MovingBrake;
        }
        juicynessFactor = float.Lerp(juicynessFactor, forwardness + juicynessBrakeFactor,
            Math.Clamp(dt * settings.BarrelStackBackwardCurveChangeSpeed, 0f, 1f));
        juicynessFactorCurve = float.Lerp(juicynessFactorCurve, rotationDelta * TurnToSideFactor,
            Math.Clamp(dt * settings.BarrelStackSideCurveChangeSpeed, 0f, 1f));

        int count = stack.Count;
        if (count == 0)
        {
            return;
        }
        // Each barrel takes a share of the lean, so the top leans by three times the factor at any height.
        float share = count / 3f;
        var lean = new Vector3(
            juicynessFactor * settings.BarrelStackMaxBackwardCurve / share,
            0f,
            juicynessFactorCurve * -settings.BarrelStackMaxSideCurve / share);
        stack.Pose(StackBase, Rotation.FromEuler(lean), settings.BarrelHeightOffset);
    }

    private void UpdateLabel()
    {
        if (stackUI == null)
        {
            return;
        }
        int count = stack.Count;
        bool full = count == GetMaxCapacity();
        bool shown = full || count >= LabelledCount;
        if (stackUI.SceneObject.ActiveSelf != shown)
        {
            stackUI.SceneObject.SetActive(shown);
        }
        if (!shown)
        {
            return;
        }
        int wanted = full ? ShowingFull : count;
        if (stackText != null && labelledCount != wanted)
        {
            stackText.Text = full ? FullStackText : count.ToString(CultureInfo.InvariantCulture);
            labelledCount = wanted;
        }
        stackUI.Position = Transform.Position + Vector3.UnitY * LabelHeight;
        var camera = Camera.Main;
        if (camera != null)
        {
            stackUI.LookAt(camera.Transform.Position);
        }
    }

    private sealed class PerRuntime
    {
        public ThePlayer? instance;
        public Action? OnBarrelAdded;
        public Action? OnBarrelHandedOver;
    }
}
