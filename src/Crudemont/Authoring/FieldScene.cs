using System.Collections.Immutable;
using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Inputs;
using Plumo.Tutorials;
using Plumo.Upgrades;
using static Crudemont.Authoring.ScenePieces;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The oil field: a fenced sandy plot with the city portal at its far end, the city behind it, the road that
/// leads there, the trucks' roads outside the side fences, and the field's stations (see
/// <see cref="FieldStations"/>); the player starts at the near end of the road, where three workers wait for a
/// new player and the tutorial's guide shows the way. The camera rides behind and above the player. The coin
/// counter sits at the top of the screen, the level bar under it, the banner saying progress cannot be saved
/// (hidden until then) under both, and the floating joystick under everything else. A fresh field waits under
/// "tap to play", whose tap enters the level's start state.
/// </summary>
public static class FieldScene
{
    /// <summary>The first field's scene, where a new player starts.</summary>
    public const string Name = "Field";

    /// <summary>The second field's scene, opened from the first's win screen.</summary>
    public const string SecondName = "Field 2";

    /// <summary>The walkable plot: from the fence either side of the middle, and from the near fence to the city's.</summary>
    public const float HalfWidth = 30f;
    public const float NearEdge = -50f;
    public const float FarEdge = 22f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -14f);
    public static readonly Vector3 PortalPlace = new(0f, 0f, 14f);

    /// <summary>
    /// Where the workers stand who wait for a new player: as many as the first pump lesson needs, a short walk
    /// up the road from the start, far enough that gathering them is a lesson of its own.
    /// </summary>
    public static readonly ImmutableArray<Vector3> WaitingWorkerPlaces = [new(-4.6f, 0f, -7f), new(5f, 0f, -7.6f), new(0.3f, 0f, -5.2f)];

    private static readonly Vector2 Reference = new(1920f, 1080f);
    private const float FenceHeight = 0.8f;
    private const float FencePostSpacing = 4f;
    // Half the width of the opening in the far fence, as wide as the city's ground behind it.
    private const float CityGapHalfWidth = 9f;
    private const float ApronSize = 240f;
    // Rings of desert beyond the apron, each wider and a shade nearer the sky, out past the camera's far clip:
    // seen at a slant they run together into a haze, so the ground fades into the sky instead of ending on it.
    private const int HazeRings = 6;
    private const float HazeRingStep = 70f;
    private const float HazeAtFarthest = 0.8f;
    // Half the length of the gap in a side fence where a truck's delivery pad lies.
    private const float TruckBayHalfLength = 5f;
    private const float SideRoadWidth = 4.4f;
    private static readonly Color Road = new(0.76f, 0.61f, 0.40f);
    private static readonly Color RoadEdge = new(0.68f, 0.53f, 0.34f);
    private static readonly Color FencePost = new(0.48f, 0.32f, 0.20f);
    private static readonly Color FenceRail = new(0.62f, 0.44f, 0.28f);
    private static readonly Color Rock = new(0.58f, 0.55f, 0.52f);

    public static SceneDefinition Definition { get; } = new(Name, _ => Build(FieldContent.FirstFieldLayout));

    public static SceneDefinition SecondDefinition { get; } = new(SecondName, _ => Build(FieldContent.SecondFieldLayout));

    /// <summary>The layout each field's scene is built from; null for a scene that is no field.</summary>
    public static string? LayoutOf(string? sceneName) => sceneName switch
    {
        Name => FieldContent.FirstFieldLayout,
        SecondName => FieldContent.SecondFieldLayout,
        _ => null,
    };

    /// <summary>The field laid out by the content at <paramref name="layoutPath"/>.</summary>
    public static void Build(string layoutPath)
    {
        var layout = Assets.Load<FieldLayout>(layoutPath);
        if (layout == null)
        {
            Log.Error($"[FieldScene] There is no field layout at '{layoutPath}'; the field is left empty.");
            return;
        }
        GameServices.Build();
        HoldStoredValuesInRange(layout);
        var progress = LevelStates.Build();
        GameSounds.Build();
        // From high up behind the camera on the left: the faces turned to the camera are lit, the right sides shaded.
        Sun(new Vector3(0.45f, -1f, 0.55f));
        BuildGround(layout);
        BuildScenery(layout);

        var player = PlayerCharacter.Build(PlayerStart);
        var framing = FieldCameraRig.Build(player.GetComponent<ThePlayer>()!);
        var playerCam = framing.view!;

        // The joystick's canvas lies under the others, so the panel's buttons and the counter take the pointer first.
        var controls = Canvas("Controls", Reference);
        var joystick = FieldJoystick.Build(controls, player.Transform);
        var hud = Canvas("Interface", Reference, sortOrder: 1);

        var portal = CityPortalStation.Build(PortalPlace, layout.city, playerCam, hud).GetComponent<CityPortal>()!;
        var money = Assets.Load<Currency>(FieldContent.Money);
        var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial);
        var open = FieldStations.Build(layout, portal, hud, money, tutorial);
        BuildWaitingWorkers(player.GetComponent<ThePlayer>());
        var guide = BuildTutorial(player.Transform, open, portal, money);
        var hints = TutorialGuide.BuildHints(hud);

        // The lowest element of the interface at the top of the screen, which the player's view keeps below.
        RectangleTransform? topOfInterface = null;
        if (money != null)
        {
            topOfInterface = CoinCounter.Build(hud, money).GetComponent<RectangleTransform>();
        }
        else
        {
            Log.Error($"[FieldScene] There is no currency at '{FieldContent.Money}'; the coin counter is left out.");
        }
        var level = Assets.Load<Upgrade>(FieldContent.LevelUpgrade);
        var steering = joystick.GetComponent<JoystickActionSteering>();
        TapToPlay? prompt = null;
        if (level != null)
        {
            topOfInterface = LevelBar.Build(hud, level)?.GetComponent<RectangleTransform>() ?? topOfInterface;
            prompt = GameScreens.Build(level, steering);
        }
        else
        {
            Log.Error($"[FieldScene] There is no level upgrade at '{FieldContent.LevelUpgrade}'; the level bar and the tap to play are left out.");
        }
        progress.field = open.Manager;
        // Only a field with another after it has a win screen to move on from.
        if (Assets.Load<Upgrade>(FieldContent.FieldUpgrade) is { IsMaxedOut: false })
        {
            progress.winScreen = GameScreens.BuildWinScreen();
        }
        FieldCameraRig.Frame(framing, open.FramedPlaces, guide, topOfInterface, hints);
        SaveFailureBanner.Build(hud);
        var awayPanel = AwayPanel.Build();
        open.Away.panel = awayPanel;
        PauseMenu.Build(prompt?.GetComponent<TapToPlayKeys>(), steering, [portal.cityUpgradeUI!, open.Merchant.merchantUI!, awayPanel]);
    }

    // Before any station reads them: the field never spends more than the balance nor buys an upgrade past its
    // last level, so a stored value outside can only be damage.
    private static void HoldStoredValuesInRange(FieldLayout layout)
    {
        Assets.Load<Currency>(FieldContent.Money)?.HoldStoredValueInRange();
        layout.city?.HoldStoredLevelInRange();
        layout.refinerySpeed?.HoldStoredLevelInRange();
        foreach (string path in (ReadOnlySpan<string>)[FieldContent.StackUpgrade, FieldContent.LevelUpgrade])
        {
            Assets.Load<Upgrade>(path)?.HoldStoredLevelInRange();
        }
    }

    private static void BuildGround(FieldLayout layout)
    {
        const float depth = FarEdge - NearEdge;
        const float middleZ = (FarEdge + NearEdge) * 0.5f;
        // The plot is the only ground under the player's feet, so the player stops at its edge.
        var ground = Part("Ground", null, MeshShape.Box, new Vector3(0f, -0.5f, middleZ), new Vector3(HalfWidth * 2f, 1f, depth), layout.ground);
        ground.AddComponent<BoxCollider>();
        // The desert goes on beyond the fence, a shade darker and out of reach.
        Part("Desert", null, MeshShape.Box, new Vector3(0f, -0.52f, middleZ), new Vector3(ApronSize, 1f, ApronSize), layout.desert);
        for (int ring = 1; ring <= HazeRings; ring++)
        {
            float size = ApronSize + ring * HazeRingStep;
            var colour = Color.Lerp(layout.desert, FieldCameraRig.SkyColor, HazeAtFarthest * ring / HazeRings);
            // Each ring lies a little lower than the one inside it, so the inner one covers it.
            Part("Far Desert", null, MeshShape.Box, new Vector3(0f, -0.52f - ring * 0.01f, middleZ), new Vector3(size, 1f, size), colour);
        }

        // The road from the near fence to the portal's pad, with worn edges.
        float roadLength = PortalPlace.Z - NearEdge;
        var roadCentre = new Vector3(PortalPlace.X, 0.01f, (PortalPlace.Z + NearEdge) * 0.5f);
        Part("Road Edge", null, MeshShape.Box, roadCentre with { Y = 0.005f }, new Vector3(5.2f, 0.01f, roadLength), RoadEdge);
        Part("Road", null, MeshShape.Box, roadCentre, new Vector3(4.2f, 0.02f, roadLength), Road);
        // The trucks' roads run outside the side fences, as long as their drives.
        float sideRoadLength = TruckStation.DriveLength * 2f + 12f;
        foreach (var truckPlace in (ReadOnlySpan<Vector3>)[FieldStations.PetrolTruckPlace(layout), FieldStations.GasTruckPlace(layout)])
        {
            Part("Truck Road", null, MeshShape.Box, truckPlace with { Y = 0.008f }, new Vector3(SideRoadWidth, 0.016f, sideRoadLength), RoadEdge);
        }

        BuildFence(layout);
    }

    /// <summary>
    /// A low post-and-rail fence round the plot, open behind the portal where the road goes on into the city
    /// (the plot's edge stops the player there), with rocks heaped at the corners.
    /// </summary>
    private static void BuildFence(FieldLayout layout)
    {
        var fence = new SceneObject("Fence");
        const float gap = CityGapHalfWidth;
        const float x0 = -HalfWidth, x1 = HalfWidth;
        FenceRun(fence.Transform, new Vector3(x0, 0f, NearEdge), new Vector3(x1, 0f, NearEdge));
        // The side fences open where the trucks' delivery pads lie.
        foreach (var (x, bay) in (ReadOnlySpan<(float, float)>)[(x0, layout.gasTruck.along), (x1, layout.petrolTruck.along)])
        {
            FenceRun(fence.Transform, new Vector3(x, 0f, NearEdge), new Vector3(x, 0f, bay - TruckBayHalfLength));
            FenceRun(fence.Transform, new Vector3(x, 0f, bay + TruckBayHalfLength), new Vector3(x, 0f, FarEdge));
        }
        FenceRun(fence.Transform, new Vector3(x0, 0f, FarEdge), new Vector3(PortalPlace.X - gap, 0f, FarEdge));
        FenceRun(fence.Transform, new Vector3(PortalPlace.X + gap, 0f, FarEdge), new Vector3(x1, 0f, FarEdge));
        foreach (float x in new[] { x0, x1 })
        {
            foreach (float z in new[] { NearEdge, FarEdge })
            {
                Part("Rock", fence.Transform, MeshShape.Sphere, new Vector3(x, 0.3f, z), new Vector3(1.8f, 1.1f, 1.5f), Rock);
                Part("Rock", fence.Transform, MeshShape.Sphere, new Vector3(x - MathF.Sign(x) * 1.3f, 0.2f, z - MathF.Sign(z) * 0.4f), new Vector3(1.1f, 0.7f, 1f), Rock);
            }
        }
    }

    /// <summary>A straight run of fence on the ground from <paramref name="from"/> to <paramref name="to"/>, posts every few units.</summary>
    private static void FenceRun(Transform parent, Vector3 from, Vector3 to)
    {
        var span = to - from;
        float length = span.Length();
        var run = new SceneObject("Fence Run", parent);
        run.Transform.Position = from;
        run.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(span.X, span.Z) * Rotation.RadToDeg, 0f);
        var middle = new Vector3(0f, 0f, length * 0.5f);
        Part("Rail", run.Transform, MeshShape.Box, middle + new Vector3(0f, FenceHeight * 0.75f, 0f), new Vector3(0.25f, 0.16f, length), FenceRail);
        Part("Rail", run.Transform, MeshShape.Box, middle + new Vector3(0f, FenceHeight * 0.35f, 0f), new Vector3(0.25f, 0.16f, length), FenceRail);
        // One solid box along the run keeps the player in, whatever the rails' gaps.
        var wall = run.AddComponent<BoxCollider>();
        wall.Center = middle + new Vector3(0f, FenceHeight * 0.5f, 0f);
        wall.Size = new Vector3(0.25f, FenceHeight, length);
        int posts = Math.Max(1, (int)MathF.Round(length / FencePostSpacing));
        for (int i = 0; i <= posts; i++)
        {
            Part("Post", run.Transform, MeshShape.Box, new Vector3(0f, FenceHeight * 0.5f, length * i / posts), new Vector3(0.3f, FenceHeight + 0.2f, 0.3f), FencePost);
        }
    }

    private static void BuildScenery(FieldLayout layout)
    {
        var scenery = layout.scenery;
        foreach (var place in scenery.derricks)
        {
            FieldProps.Derrick(place);
        }
        foreach (var place in scenery.storageTanks)
        {
            FieldProps.StorageTanks(place);
        }
        foreach (var place in scenery.flareStacks)
        {
            FieldProps.FlareStack(place);
        }
        for (int i = 0; i + 1 < scenery.pipelines.Length; i += 2)
        {
            FieldProps.Pipeline(scenery.pipelines[i], scenery.pipelines[i + 1]);
        }
        if (scenery.shrubs.Length > 0)
        {
            FieldProps.Shrubs(scenery.shrubs);
        }
        foreach (var place in layout.rocks)
        {
            FieldProps.Boulder(place);
        }
    }

    /// <summary>The tutorial's guide and steps, played on the first pump and the petrol truck beside it; returns the guide's arrow.</summary>
    private static DirectionalSequenceOfArrow BuildTutorial(Transform player, FieldStations.OpenStations open, CityPortal portal, Currency? money)
    {
        var guide = TutorialGuide.Build(player, new TutorialGuide.Purchases(money, open.Manager, portal, open.Merchant));
        var pump = open.FirstPump;
        TutorialGuide.BuildSteps(guide.Arrow, pump.Pump, pump.Entrance, pump.Pickup, open.PetrolTruck.Truck, open.PetrolTruck.DeliveryPad, portal, WaitingWorkerPlaces[0]);
        return guide.Arrow;
    }

    private static void BuildWaitingWorkers(ThePlayer? player)
    {
        if (!TemplateRegistry.TryGet(FieldContent.WorkerTemplate, out var template))
        {
            Log.Error($"[FieldScene] No \"{FieldContent.WorkerTemplate}\" template is registered; no workers wait at the start.");
            return;
        }
        var welcome = new SceneObject("Welcome").AddComponent<WelcomeWorkers>();
        var crowd = new SceneObject("Waiting Workers", welcome.Transform);
        // Out only for a new player; the welcome decides when the scene starts.
        crowd.SetActive(false);
        foreach (var place in WaitingWorkerPlaces)
        {
            // Facing the camera, as if watching the player arrive.
            SceneObject.Copy(template, place, Rotation.FromEuler(0f, 180f, 0f), crowd.Transform);
        }
        welcome.player = player;
        welcome.crowd = crowd;
    }
}
