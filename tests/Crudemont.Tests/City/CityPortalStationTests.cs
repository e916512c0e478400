/*
 * Plays one visit to the city portal from start to finish: the player steps on the pad, the camera
 * and panel switch to the city, a level is bought, and closing the panel gives the view back. The
 * constructor lays its own currency and upgrade assets over a copy of the shipped content, so the
 * prices and worker counts asserted here come from the JSON in it. The test then builds the
 * player, camera rig, canvas, portal and game manager in code and moves between states by running
 * frames. The steps build on each other, since the money and level left by one are the starting
 * point of the next.
 */
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;

namespace Crudemont.Tests.City;

/// <summary>The authored portal on the shipped content, with a two-level city upgrade and money of its own.</summary>
public sealed class CityPortalStationTests : IDisposable
{
    /// <summary>
    /// Eight units from the player's start at the origin, so the visit begins off the pad.
    /// </summary>
    private static readonly Vector3 PadPosition = new(0f, 0f, 8f);

    private readonly TempDirectory data = new();
    private readonly ContentFolder content = new();
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;

    public CityPortalStationTests()
    {
        content.CopyFrom(App.ContentRoot);
        // Written after the copy, so the copy cannot replace the test's values. The currency and
        // its wallet name each other by asset path, so the two files have to agree.
        content.WriteAsset(FieldContent.Money, "Plumo.Bank.Currency", """{ "currencies": "Currencies/Wallet", "initialValue": 250 }""");
        content.WriteAsset("Currencies/Wallet", "Plumo.Bank.Currencies", """{ "currencies": ["Currencies/Money"] }""");
        // costAttribute is an index into attributes, so 1 picks Price. Both attributes list their
        // values by level: at level 0 a purchase costs 200 and brings 2 workers, and at level 1
        // the price is 400.
        content.WriteAsset(FieldContent.CityUpgrade, "Plumo.Upgrades.Upgrade", """
            { "hasMaxLevel": true, "maxLevel": 3, "hasAttributes": true, "costAttribute": 1, "currency": "Currencies/Money",
              "attributes": ["Upgrades/CityUpgrade/Workers", "Upgrades/CityUpgrade/Price"] }
            """);
        content.WriteAsset("Upgrades/CityUpgrade/Workers", "Plumo.Upgrades.IntAttribute", """{ "upgrade": "Upgrades/CityUpgrade", "hasStaticValues": true, "staticAttributeValues": [2, 3, 4] }""");
        content.WriteAsset("Upgrades/CityUpgrade/Price", "Plumo.Upgrades.IntAttribute", """{ "upgrade": "Upgrades/CityUpgrade", "hasStaticValues": true, "staticAttributeValues": [200, 400, 800] }""");
        // Created once the content folder is complete, because the runtime is pointed at that
        // folder.
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, ContentRoot = content.Root, LogToConsole = false, RandomSeed = 1, Headless = true });
    }

    public void Dispose()
    {
        // The host is disposed before the content and data folders it was given, so they are not
        // removed while it is still running.
        host.Dispose();
        log.Dispose();
        content.Dispose();
        data.Dispose();
    }

    [Fact]
    public void The_player_on_the_pad_sees_the_city_and_the_upgrade_button_buys_a_building_and_workers()
    {
        var workerTemplate = WorkerTemplate.Create();
        // The template is registered under the content's own key before the portal is built and
        // before any worker is spawned.
        TemplateRegistry.Register(FieldContent.WorkerTemplate, workerTemplate);
        var player = TestPlayer.Body(Vector3.Zero).SceneObject.AddComponent<ThePlayer>();
        var (rig, playerCam, canvas) = BuildCameraAndCanvas(player.Transform);
        var portal = CityPortalStation.Build(PadPosition, Assets.Load<Plumo.Upgrades.Upgrade>(FieldContent.CityUpgrade), playerCam, canvas).GetComponent<CityPortal>()!;
        // The field's game manager makes the workers the portal sends.
        Spawn.Component<GameManager>("Game Manager", manager => manager.workerPrefab = workerTemplate.GetComponent<OilWorker>());
        host.RunFrames(2);
        Assert.Equal(3, portal.buildings.Length);
        // No building shows at level 0, and the player's camera is the live one until the pad is
        // reached.
        Assert.All(portal.buildings, b => Assert.False(b.ActiveSelf));
        Assert.Same(playerCam, rig.LiveCamera);

        player.GetComponent<RigidBody>()!.MovePosition(PadPosition);
        host.RunFrames(3);
        var panel = portal.cityUpgradeUI!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Same(portal.cityCam, rig.LiveCamera);
        // It says what a hire adds and what it costs, not bare numbers.
        Assert.Equal(("City level 0  \u2192  1", "+2 workers", "200 coins"), (panel.levelText!.Text, panel.workersText!.Text, panel.priceText!.Text));
        Assert.Equal("", panel.shortfallText!.Text);

        panel.btUpgrade!.OnClick.Invoke();
        host.RunFrame();

        Assert.True(portal.buildings[0].ActiveSelf);
        // The price of 200 is taken from the initial 250, which leaves 50.
        Assert.Equal((1, 50), (portal.cityUpgradeAsset!.Level, Assets.Load<Currency>(FieldContent.Money)!.CurrentValue));
        var workers = SceneObject.FindComponents<OilWorker>();
        // Two is the level 0 entry of the Workers list. The search must not count the template
        // itself, or the length would be 3.
        Assert.Equal(2, workers.Length);
        Assert.All(workers, w => Assert.Same(player.Transform, w.currentTarget));
        Assert.Equal(2, player.qtdWorkersFollowing);
        Assert.False(panel.btUpgrade.Interactable);
        // The panel has moved on to the level 1 price: 400 - 50 = 350. The gains below bring the
        // money to 350, still 50 short, and then to exactly 400, which enables the button.
        Assert.Equal("Need 350 more", panel.shortfallText.Text);
        // A click that gets past the dimmed button anyway buys nothing and runs up no debt.
        panel.btUpgrade.OnClick.Invoke();
        Assert.Equal((1, 50), (portal.cityUpgradeAsset.Level, Assets.Load<Currency>(FieldContent.Money)!.CurrentValue));
        Assert.Contains(log.Warnings, w => w.Contains("not for sale"));
        // It follows the money while open.
        Assets.Load<Currency>(FieldContent.Money)!.Gain(300);
        Assert.Equal(("Need 50 more", false), (panel.shortfallText.Text, panel.btUpgrade.Interactable));
        Assets.Load<Currency>(FieldContent.Money)!.Gain(50);
        Assert.Equal(("", true), (panel.shortfallText.Text, panel.btUpgrade.Interactable));

        // The close button hands the view back to the player.
        var close = panel.SceneObject.GetComponentsInChildren<Button>().Single(b => b != panel.btUpgrade);
        close.OnClick.Invoke();
        host.RunFrame();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Same(playerCam, rig.LiveCamera);
    }

    /// <summary>
    /// Builds the least the portal needs to take over the view: a tagged main camera with the rig
    /// on the same object, a virtual camera that follows the player from above and behind, and a
    /// canvas for the panel.
    /// </summary>
    private static (CameraRig Rig, VirtualCamera PlayerCam, Canvas Canvas) BuildCameraAndCanvas(Transform player)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        var rig = cameraObject.AddComponent<CameraRig>();
        var playerCam = new SceneObject("Player Camera").AddComponent<VirtualCamera>();
        playerCam.Follow = player;
        playerCam.FollowOffset = new Vector3(0f, 20f, -20f);
        var canvas = new SceneObject("Interface").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        return (rig, playerCam, canvas);
    }
}
