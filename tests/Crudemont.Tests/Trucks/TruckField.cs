using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Upgrades;
using Plumo.Utils;

namespace Crudemont.Tests.Trucks;

/// <summary>
/// One truck station in a small headless scene with the new-asset tuning (the shipped barrel template named in
/// it), the shipped money and coin flight with their pool, and a player that can walk onto the delivery pad.
/// The scene is loaded from a build list, so the truck keeps its placed id and a second field on the same
/// data directory is the same truck after a restart.
/// </summary>
internal sealed class TruckField : IDisposable
{
    public const string SceneName = "Truck Field";
    public const string StationName = "Test Truck";

    /// <summary>An empty scene of the same build list, to leave the truck's field for another.</summary>
    public const string ElsewhereName = "Elsewhere";

    /// <summary>The station drives along +X, so the pad lies towards −Z and the drives run along the X axis.</summary>
    public const float Yaw = 90f;

    /// <summary>Somewhere clear of the pad and of the truck's drives.</summary>
    public static readonly Vector3 Away = new(0f, 0f, -20f);

    private readonly ContentFolder content = new();

    /// <param name="placeBeforeTruck">
    /// Adds components to an object made before the truck station, so they are created before the truck and hear
    /// what its restore does; it is given that object and the truck.
    /// </param>
    public TruckField(string dataDirectory, int requestingQuantity = 10, TypeOfBarrel kind = TypeOfBarrel.PETROL, bool hidden = false,
        Action<SceneObject, OilTruck>? placeBeforeTruck = null)
    {
        content.WriteAsset(GameSettings.ResourcePath, "Plumo.Crudemont.GameSettings", $$"""{ "mainBarrelPrefab": "{{FieldContent.BarrelTemplate}}" }""");
        content.CopyFrom(App.ContentRoot, "Animations", "Models", "Sprites", "Fonts", "Currencies", "Transactions", "Pools");
        var scene = new SceneDefinition(SceneName, _ => Build(requestingQuantity, kind, hidden, placeBeforeTruck));
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            ContentRoot = content.Root,
            BuildList = [scene, new SceneDefinition(ElsewhereName, _ => { })],
            Headless = true,
            LogToConsole = false,
            RandomSeed = 1,
        });
        TemplateRegistry.Register(FieldContent.BarrelTemplate, BarrelTemplate.Create());
        TemplateRegistry.Register(FieldContent.CoinTemplate, CoinTemplate.Create());
        Host.LoadSceneNow(SceneName);
        // The player reads its record at its first frame; barrels carried before that would come back twice.
        Host.RunFrame();
    }

    public LogCapture Log { get; } = new();

    public HeadlessHost Host { get; }

    public OilTruck Truck { get; private set; } = null!;

    public SceneObject Station => Truck.Transform.Parent!.SceneObject;

    public ThePlayer Player { get; private set; } = null!;

    public RigidBody PlayerBody { get; private set; } = null!;

    public Currency Money => Truck.currency!;

    public Transform Pad => Station.Transform.Find("Bay")!.Find("Delivery Pad")!;

    public Vector3 PadCentre => Pad.Position;

    public string RecordKey => StationRecord.KeyOf(Truck.SceneObject);

    public string? StoredRecord => SettingsStore.HasKey(RecordKey) ? SettingsStore.GetString(RecordKey) : null;

    public void WalkPlayerTo(Vector3 position) => PlayerBody.MovePosition(position);

    /// <summary>Puts new barrels of <paramref name="kinds"/> on the player's stack, bottom first.</summary>
    public List<Barrel> Carry(params TypeOfBarrel[] kinds)
    {
        var template = GameSettings.Instance!.MainBarrelPrefab!;
        var carried = new List<Barrel>();
        foreach (var kind in kinds)
        {
            var barrel = SceneObject.Copy(template, Away, Quaternion.Identity);
            barrel.SetType(kind);
            Player.AddBarrel(barrel, withSmoothTransition: false);
            carried.Add(barrel);
        }
        return carried;
    }

    /// <summary>
    /// Hands <paramref name="barrels"/> petrol barrels to a truck asking for ten and ends the run, as a player
    /// quitting mid-load; the truck's record then holds them.
    /// </summary>
    public static void QuitWithLoad(string dataDirectory, int barrels)
    {
        using var field = new TruckField(dataDirectory);
        field.RunUntilReady();
        field.Carry(Enumerable.Repeat(TypeOfBarrel.PETROL, barrels).ToArray());
        field.WalkPlayerTo(field.PadCentre);
        Assert.True(field.Host.RunUntil(() => field.Truck.CurrentCargo == barrels, 60));
        field.WalkPlayerTo(Away);
        field.Host.RunFrames(5);
        Assert.Equal($$"""{"barrels":{{barrels}}}""", field.StoredRecord);
    }

    /// <summary>Runs one frame of exactly one physics step.</summary>
    public void Step() => Host.RunFrame(Clock.DefaultPhysicsStep);

    /// <summary>Plays until the truck takes barrels.</summary>
    public void RunUntilReady()
    {
        if (!Host.RunUntil(Truck.IsReady, 200))
        {
            throw new Xunit.Sdk.XunitException("the truck never became ready");
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        content.Dispose();
    }

    private void Build(int requestingQuantity, TypeOfBarrel kind, bool hidden, Action<SceneObject, OilTruck>? placeBeforeTruck)
    {
        var beforeTruck = placeBeforeTruck != null ? new SceneObject("Before Truck") : null;
        var pools = new SceneObject("Pool Manager").AddComponent<PoolManager>();
        pools.poolGroup = Assets.Load<PoolGroup>(GameServices.PoolGroupPath);
        Player = TestPlayer.Carrier(Away, stackLimit: 30, "TruckTestStack");
        PlayerBody = Player.GetComponent<RigidBody>()!;
        Truck = TruckStation.Build(StationName, Vector3.Zero, Yaw, kind, requestingQuantity, cashPerBarrel: 10, Assets.Load<Upgrade>(FieldContent.TruckUpgrade)).Truck;
        if (beforeTruck != null)
        {
            placeBeforeTruck!(beforeTruck, Truck);
        }
        if (hidden)
        {
            Station.SetActive(false);
        }
    }
}
