using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;
using Derrick.Testing;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.Pumps;

/// <summary>
/// One pump station on an empty headless field, with the new-asset tuning, the pump's own templates and
/// animations, and a player that can walk into its zones.
/// </summary>
internal sealed class PumpField : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly ContentFolder content = new();

    public PumpField(int stackLimit = 10)
    {
        Host = OpenHost(data, content);
        Station = PumpStation.Build("Pump Station", Vector3.Zero, 0f, Assets.Load<Upgrade>(FieldContent.PumpUpgrade)).Station;
        Pump = Station.GetComponent<OilMachine>()!;
        Player = BuildPlayer(stackLimit);
        PlayerBody = Player.GetComponent<RigidBody>()!;
    }

    public LogCapture Log { get; } = new();

    public HeadlessHost Host { get; }

    public SceneObject Station { get; }

    public OilMachine Pump { get; }

    public ThePlayer Player { get; }

    public RigidBody PlayerBody { get; }

    public Vector3 EntranceCentre => Station.Transform.TransformPoint(PumpStation.WorkerEntrancePlace);

    public Vector3 PickupCentre => Station.Transform.TransformPoint(PumpStation.PickupPlace);

    /// <summary>Somewhere on the field clear of both zones.</summary>
    public static readonly Vector3 Away = new(0f, 0f, -20f);

    public string RecordKey => StationRecord.KeyOf(Station);

    public string? StoredRecord => SettingsStore.HasKey(RecordKey) ? SettingsStore.GetString(RecordKey) : null;

    public void WalkPlayerTo(Vector3 position) => PlayerBody.MovePosition(position);

    /// <summary>A worker that already follows the player, standing at <paramref name="feet"/>.</summary>
    public OilWorker FollowingWorker(Vector3 feet)
    {
        var worker = new SceneObject("Worker") { Tag = Tags.Worker };
        worker.Transform.Position = feet;
        var collider = worker.AddComponent<SphereCollider>();
        collider.Radius = 0.4f;
        collider.IsTrigger = true;
        worker.AddComponent<RigidBody>().IsKinematic = true;
        var oilWorker = worker.AddComponent<OilWorker>();
        oilWorker.navAgent = worker.AddComponent<NavigationAgent>();
        oilWorker.hasBeenCollectByPleyer = true;
        return oilWorker;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        content.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// A headless runtime on <paramref name="content"/>, which it fills with only what a pump and its templates
    /// read (an untouched settings asset keeps its new-asset values), with those templates registered.
    /// </summary>
    public static HeadlessHost OpenHost(TempDirectory data, ContentFolder content, params SceneDefinition[] scenes)
    {
        content.WriteAsset(GameSettings.ResourcePath, "Plumo.Crudemont.GameSettings", "{}");
        content.CopyFrom(App.ContentRoot, "Animations", "Models", "Sprites", "Fonts");
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = data.Path,
            ContentRoot = content.Root,
            BuildList = scenes,
            Headless = true,
            LogToConsole = false,
            RandomSeed = 1,
        });
        TemplateRegistry.Register(FieldContent.PumpWorkerTemplate, PumpWorkerTemplate.Create());
        TemplateRegistry.Register(FieldContent.WorkerEnteredEffectTemplate, WorkerEnteredEffectTemplate.Create());
        TemplateRegistry.Register(FieldContent.BarrelTemplate, BarrelTemplate.Create());
        return host;
    }

    /// <summary>A kinematic player away from the pump's zones, whose stack holds <paramref name="stackLimit"/> barrels.</summary>
    public static ThePlayer BuildPlayer(int stackLimit) => TestPlayer.Carrier(Away, stackLimit, "PumpTestStack");
}
