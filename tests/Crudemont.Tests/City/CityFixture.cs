/*
 * Assembles a working city upgrade scene in its constructor and hands the parts out as read-only
 * properties, so a test can press the panel or move the player and then look at the result. The
 * starting level goes into the settings store, and the portal's references are wired, before the
 * portal object is switched on. Private helpers make the upgrade's attributes, the panel and the
 * worker template. The class does no teardown, so its objects live in whatever runtime the test
 * has open.
 */
using System.Numerics;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.City;

/// <summary>
/// A small city portal made in code: a city upgrade of three levels ("Workers" 3, 4, 5 and "Price" 100, 200, 300),
/// money, a player, two cameras on a rig, the panel's texts and button, three buildings and a game manager
/// whose workers are bare walkers.
/// </summary>
internal sealed class CityFixture
{
    /// <summary>
    /// The pad's trigger is 4 units deep around this point, so a player at the origin starts
    /// outside it.
    /// </summary>
    public static readonly Vector3 PadPosition = new(0f, 0f, 10f);
    public static readonly Vector3 SpawnPosition = new(0f, 0f, 16f);

    /// <summary>
    /// The default money of 500 covers the first two prices, 100 and 200, and leaves 200.
    /// </summary>
    public CityFixture(int money = 500, int level = 0)
    {
        Money = new Currency { Name = "Money" };
        Money.Initialize(new Currencies { Name = "Wallet" }, money);
        // costAttribute is an index into the attribute list: 1 picks Price, so Workers has to be
        // added before it.
        Upgrade = new Upgrade { Name = "City", hasMaxLevel = true, maxLevel = 3, currency = Money, costAttribute = 1 };
        // The level a purchase starts from picks the value: from level 0 it gives 3 workers for
        // 100, from level 1 it gives 4 for 200.
        Ints("Workers", 3, 4, 5);
        Ints("Price", 100, 200, 300);
        // The key ends in the upgrade's name, City, and a purchase stores the raised level under
        // the same key. Renaming the upgrade alone would lose the starting level.
        SettingsStore.SetInt("Plumo.Upgrade.LevelCity", level);

        PlayerBody = TestPlayer.Ball(Vector3.Zero);
        Player = PlayerBody.SceneObject.AddComponent<ThePlayer>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        Rig = cameraObject.AddComponent<CameraRig>();
        PlayerCam = new SceneObject("Player Camera").AddComponent<VirtualCamera>();
        // The higher priority makes the player camera live at first; the portal swaps the 10 and
        // the 9 when it turns the view to the city.
        PlayerCam.Priority = 10;
        CityCam = new SceneObject("City Camera").AddComponent<VirtualCamera>();
        CityCam.Priority = 9;

        Panel = BuildPanel();
        Buildings = [new SceneObject("Building 1"), new SceneObject("Building 2"), new SceneObject("Building 3")];
        // They start hidden, so a test can tell which one the portal shows for the level.
        foreach (var building in Buildings)
        {
            building.SetActive(false);
        }

        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = SpawnPosition;
        var manager = new SceneObject("Game Manager").AddComponent<GameManager>();
        manager.workerPrefab = WorkerTemplate();
        manager.workerSpawnpoint = spawn.Transform;

        // Wired while inactive, as a scene is built, so the portal wakes with its fields in place.
        var portalObject = new SceneObject("City Portal");
        portalObject.SetActive(false);
        portalObject.Transform.Position = PadPosition;
        var pad = portalObject.AddComponent<BoxCollider>();
        pad.Size = new Vector3(4f, 2f, 4f);
        pad.IsTrigger = true;
        Portal = portalObject.AddComponent<CityPortal>();
        Portal.cityUpgradeAsset = Upgrade;
        Portal.cityUpgradeUI = Panel;
        Portal.playerCam = PlayerCam;
        Portal.cityCam = CityCam;
        Portal.currency = Money;
        Portal.buildings = Buildings;
        Portal.workersPlaceToSpawn = spawn.Transform;
        portalObject.SetActive(true);
    }

    public Currency Money { get; }
    public Upgrade Upgrade { get; }
    public ThePlayer Player { get; }
    public RigidBody PlayerBody { get; }
    public CameraRig Rig { get; }
    public VirtualCamera PlayerCam { get; }
    public VirtualCamera CityCam { get; }
    public CityUpgradeUI Panel { get; }
    public SceneObject[] Buildings { get; }
    public CityPortal Portal { get; }

    public static OilWorker[] Workers() => SceneObject.FindComponents<OilWorker>();

    /// <summary>
    /// Appends the attribute to the upgrade, so the order of the calls decides its index.
    /// </summary>
    private void Ints(string name, params int[] values)
    {
        var attribute = new IntAttribute { Name = name, hasStaticValues = true };
        attribute.staticAttributeValues.AddRange(values);
        attribute.Initialize(Upgrade);
        Upgrade.attributes.Add(attribute);
        Upgrade.hasAttributes = true;
    }

    private static CityUpgradeUI BuildPanel()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panelObject = new SceneObject("Panel", canvas.Transform);
        // Hidden from the start, as authored: it shows only when the portal opens it.
        panelObject.SetActive(false);
        panelObject.AddComponent<RectangleTransform>();
        var panel = panelObject.AddComponent<CityUpgradeUI>();
        panel.levelText = Text(panelObject, "Level");
        panel.workersText = Text(panelObject, "Workers");
        panel.priceText = Text(panelObject, "Price");
        var button = new SceneObject("Upgrade", panelObject.Transform);
        button.AddComponent<RectangleTransform>();
        panel.btUpgrade = button.AddComponent<Button>();
        var maxedOut = new SceneObject("Maxed Out", panelObject.Transform);
        maxedOut.AddComponent<RectangleTransform>();
        panel.maxedOutText = maxedOut;
        return panel;
    }

    private static UIText Text(SceneObject parent, string name)
    {
        var text = new SceneObject(name, parent.Transform);
        text.AddComponent<RectangleTransform>();
        return text.AddComponent<UIText>();
    }

    /// <summary>
    /// The game manager makes its workers from this template, which has just the tag, the walker
    /// and a linked navigation agent.
    /// </summary>
    private static OilWorker WorkerTemplate()
    {
        var template = SceneObject.CreateTemplate("Worker");
        template.Tag = Tags.Worker;
        var worker = template.AddComponent<OilWorker>();
        worker.navAgent = template.AddComponent<NavigationAgent>();
        return worker;
    }
}
