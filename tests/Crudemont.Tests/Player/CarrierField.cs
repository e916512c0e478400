using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;
using Plumo.Inputs;
using Plumo.Upgrades;

namespace Crudemont.Tests.Player;

/// <summary>
/// A small field for the carrier: a square of ground, the placed player at its middle, a city portal to one
/// side whose three levels send out <see cref="CityWorkers"/> workers in all, a camera and a joystick to steer,
/// on content holding the game settings and a stack upgrade whose limit the test picks. <see cref="Restart"/>
/// runs a new runtime on the same data directory.
/// </summary>
internal sealed class CarrierField : IDisposable
{
    public const string SceneName = "Carrier Field";
    public const float GroundHalfSize = 10f;
    public static readonly Vector3 PortalPosition = new(4f, 0f, 3f);
    public const int CityWorkers = 2 + 3 + 4;

    private readonly ContentFolder content = new();
    private FixedJoystick? joystick;

    public CarrierField(int stackLimit = 20, TempDirectory? data = null)
    {
        Data = data ?? new TempDirectory();
        OwnsData = data == null;
        WriteContent(stackLimit);
        Start();
    }

    public TempDirectory Data { get; }

    private bool OwnsData { get; }

    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>What the current runtime logged (a runtime drops log subscribers when it ends, so each gets its own).</summary>
    public LogCapture Log { get; private set; } = null!;

    public ThePlayer Player => ThePlayer.Instance!;

    public PlayerController Controller => Player.controller!;

    public RigidBody Body => Controller.RB!;

    /// <summary>Pushes the stick (1 is all the way) and keeps it there.</summary>
    public void Stick(Vector2 deflection)
    {
        if (deflection == Vector2.Zero)
        {
            joystick!.EndSteering();
        }
        else
        {
            joystick!.Steer(deflection);
        }
    }

    /// <summary>A barrel copied from the settings' template, of that kind, at a world position.</summary>
    public Barrel NewBarrel(TypeOfBarrel kind, Vector3 at)
    {
        var barrel = SceneObject.Copy(GameSettings.Instance!.MainBarrelPrefab!, at, Quaternion.Identity);
        barrel.SetType(kind);
        return barrel;
    }

    /// <param name="beforeLoad">Runs on the new runtime before the scene loads (the old scene's last writes are done by then).</param>
    /// <param name="play">False: the scene is loaded but no frame runs, as when the game closes while loading.</param>
    public void Restart(Action? beforeLoad = null, bool play = true)
    {
        Host.Dispose();
        Log.Dispose();
        Start(beforeLoad, play);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        content.Dispose();
        if (OwnsData)
        {
            Data.Dispose();
        }
    }

    private void Start(Action? beforeLoad = null, bool play = true)
    {
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = Data.Path,
            ContentRoot = content.Root,
            BuildList = [new SceneDefinition(SceneName, Build)],
            Headless = true,
            LogToConsole = false,
            RandomSeed = 1,
        });
        Log = new LogCapture();
        TemplateRegistry.Register(FieldContent.BarrelTemplate, BarrelTemplate.Create());
        TemplateRegistry.Register(FieldContent.WorkerTemplate, WorkerTemplate());
        beforeLoad?.Invoke();
        Host.LoadSceneNow(SceneName);
        if (play)
        {
            Host.RunFrame();
        }
    }

    private void Build(Scene scene)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f * GroundHalfSize, 1f, 2f * GroundHalfSize);
        PlayerCharacter.Build(Vector3.Zero);
        var portal = new SceneObject("City Portal");
        portal.Transform.Position = PortalPosition;
        portal.AddComponent<CityPortal>().cityUpgradeAsset = Assets.Load<Upgrade>(FieldContent.CityUpgrade);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 20f, -20f);
        camera.AddComponent<Camera>();

        var canvas = UIElements.Canvas("Interface", new Vector2(1920f, 1080f));
        var area = UIElements.Fill("Joystick", canvas);
        joystick = area.SceneObject.AddComponent<FixedJoystick>();
        joystick.Background = UIElements.Rect("Disc", area, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(300f));
        joystick.Handle = UIElements.Rect("Knob", joystick.Background, new Vector2(0.5f), Vector2.Zero, new Vector2(120f));
        joystick.DeadZone = 0f;
        area.SceneObject.AddComponent<JoystickInputManager>();
    }

    private static SceneObject WorkerTemplate()
    {
        var template = SceneObject.CreateTemplate(FieldContent.WorkerTemplate);
        var worker = template.AddComponent<OilWorker>();
        worker.navAgent = template.AddComponent<NavigationAgent>();
        return template;
    }

    private void WriteContent(int stackLimit)
    {
        content.CopyFrom(App.ContentRoot, "Models", "Animations");
        content.WriteAsset(FieldContent.GameSettings, "Plumo.Crudemont.GameSettings",
            $$"""{ "mainBarrelPrefab": "{{FieldContent.BarrelTemplate}}", "mainWorkerPrefab": "{{FieldContent.WorkerTemplate}}" }""");
        content.WriteAsset(FieldContent.StackUpgrade, "Plumo.Upgrades.Upgrade",
            $$"""{ "hasAttributes": true, "attributes": ["{{FieldContent.StackUpgrade}}/StackLimit"] }""");
        content.WriteAsset(FieldContent.StackUpgrade + "/StackLimit", "Plumo.Upgrades.IntAttribute",
            $$"""{ "upgrade": "{{FieldContent.StackUpgrade}}", "hasStaticValues": true, "staticAttributeValues": [{{stackLimit}}] }""");
        content.WriteAsset(FieldContent.CityUpgrade, "Plumo.Upgrades.Upgrade",
            $$"""{ "hasMaxLevel": true, "maxLevel": 3, "hasAttributes": true, "attributes": ["{{FieldContent.CityUpgrade}}/Workers"] }""");
        content.WriteAsset(FieldContent.CityUpgrade + "/Workers", "Plumo.Upgrades.IntAttribute",
            $$"""{ "upgrade": "{{FieldContent.CityUpgrade}}", "hasStaticValues": true, "staticAttributeValues": [2, 3, 4] }""");
    }
}
