using System.Globalization;
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.Refinery;

/// <summary>
/// One refinery station placed in a small headless scene, with a kinematic player that can be stood anywhere,
/// on content holding the game settings, the refinery's clips and a refinery upgrade whose conveyor times the
/// test picks. The physics step is 1/64 s and every frame takes exactly one step, so progress adds up without
/// rounding. <see cref="Restart"/> runs a new runtime on the same data directory, as a new session of the game.
/// </summary>
internal sealed class RefineryField : IDisposable
{
    public const string SceneName = "Refinery Field";
    public const float Step = 1f / 64f;

    /// <summary>Somewhere clear of the refinery's trigger volume.</summary>
    public static readonly Vector3 Away = new(0f, 0f, -20f);

    /// <summary>Inside the refinery's trigger volume, between the two pads.</summary>
    public static readonly Vector3 BetweenPads = new(0f, 0f, RefineryStation.DepositPlace.Z);

    private readonly TempDirectory data = new();
    private readonly ContentFolder content = new();
    private readonly int stackLimit;
    private bool hideRefinery;

    /// <param name="conveyorTimes">The upgrade's "Time" per level, seconds.</param>
    /// <param name="flightSpeed">The settings' barrel transfer speed: flights last its inverse, in seconds.</param>
    public RefineryField(int stackLimit = 12, float[]? conveyorTimes = null, float flightSpeed = 5f)
    {
        this.stackLimit = stackLimit;
        content.CopyFrom(App.ContentRoot, "Animations");
        content.WriteAsset(GameSettings.ResourcePath, "Plumo.Crudemont.GameSettings",
            $$"""{ "mainBarrelPrefab": "{{FieldContent.BarrelTemplate}}", "barrelTransferingSpeed": {{Number(flightSpeed)}} }""");
        string times = string.Join(", ", (conveyorTimes ?? [1f]).Select(Number));
        content.WriteAsset(FieldContent.RefinaryUpgrade, "Plumo.Upgrades.Upgrade",
            $$"""{ "hasAttributes": true, "attributes": ["{{FieldContent.RefinaryUpgrade}}/Time"] }""");
        content.WriteAsset(FieldContent.RefinaryUpgrade + "/Time", "Plumo.Upgrades.FloatAttribute",
            $$"""{ "upgrade": "{{FieldContent.RefinaryUpgrade}}", "hasStaticValues": true, "staticAttributeValues": [{{times}}] }""");
        Start(null);
    }

    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>What the current runtime logged.</summary>
    public LogCapture Log { get; private set; } = null!;

    public Refinary Refinery { get; private set; } = null!;

    public ThePlayer Player => ThePlayer.Instance!;

    public Vector3 DepositCentre => Refinery.Transform.TransformPoint(RefineryStation.DepositPlace);

    public Vector3 CollectCentre => Refinery.Transform.TransformPoint(RefineryStation.CollectPlace);

    public string RecordKey => StationRecord.KeyOf(Refinery.SceneObject);

    public string? StoredRecord => SettingsStore.HasKey(RecordKey) ? SettingsStore.GetString(RecordKey) : null;

    /// <summary>One frame with exactly one physics step in it.</summary>
    public void Frame() => Host.RunFrame(Step);

    public void Frames(int count) => Host.RunFrames(count, Step);

    public bool FramesUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames, Step);

    public void WalkPlayerTo(Vector3 position) => Player.GetComponent<RigidBody>()!.MovePosition(position);

    /// <summary>
    /// Puts barrels of these kinds on the player's stack, bottom first, with no flight. Only after the player's
    /// first frame: before it, the record these additions write would be read back as a saved stack.
    /// </summary>
    public List<Barrel> GivePlayer(params TypeOfBarrel[] kinds)
    {
        var given = new List<Barrel>();
        foreach (var kind in kinds)
        {
            var barrel = SceneObject.Copy(GameSettings.Instance!.MainBarrelPrefab!, Away, Quaternion.Identity);
            barrel.SetType(kind);
            Player.AddBarrel(barrel, withSmoothTransition: false);
            given.Add(barrel);
        }
        return given;
    }

    /// <param name="beforeLoad">Runs on the new runtime before the scene loads (the old scene's last writes are done by then).</param>
    /// <param name="hidden">The refinery starts hidden, as behind a price tag that is not yet paid.</param>
    public void Restart(Action? beforeLoad = null, bool hidden = false)
    {
        Host.Dispose();
        Log.Dispose();
        hideRefinery = hidden;
        Start(beforeLoad);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        content.Dispose();
        data.Dispose();
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private void Start(Action? beforeLoad)
    {
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = data.Path,
            ContentRoot = content.Root,
            BuildList = [new SceneDefinition(SceneName, Build)],
            PhysicsStep = Step,
            Headless = true,
            LogToConsole = false,
            RandomSeed = 1,
        });
        Log = new LogCapture();
        TemplateRegistry.Register(FieldContent.BarrelTemplate, BarrelTemplate.Create());
        beforeLoad?.Invoke();
        Host.LoadSceneNow(SceneName);
    }

    private void Build(Scene scene)
    {
        TestPlayer.Carrier(Away, stackLimit, "RefineryTestStack");
        Refinery = RefineryStation.Build("Refinery", Vector3.Zero, 0f, Assets.Load<Upgrade>(FieldContent.RefinaryUpgrade));
        if (hideRefinery)
        {
            Refinery.SceneObject.SetActive(false);
        }
    }
}
