using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using static Crudemont.Authoring.ScenePieces;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The oil field: a fenced sandy plot with the city portal at its far end, the city behind it, two pump
/// stations either side of the road that leads there, and the player at the near end with two workers waiting
/// for a new player; the camera rides behind and above the player. The coin counter sits at the top of the
/// screen and the floating joystick under everything else.
/// </summary>
public static class FieldScene
{
    public const string Name = "Field";

    /// <summary>The walkable plot, centred on the origin.</summary>
    public const float FieldSize = 44f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -10f);
    public static readonly Vector3 PortalPlace = new(0f, 0f, 14f);
    public static readonly Vector3 LeftPumpPlace = new(-12f, 0f, 0f);
    public static readonly Vector3 RightPumpPlace = new(12f, 0f, 0f);

    /// <summary>Where the workers stand who wait for a new player, beside the start.</summary>
    public static readonly Vector3[] WaitingWorkerPlaces = [new(-3.2f, 0f, -7f), new(3.4f, 0f, -7.6f)];

    private static readonly Vector2 Reference = new(1920f, 1080f);
    private const float FenceHeight = 0.8f;
    private const float FencePostSpacing = 4f;
    // Half the width of the opening in the far fence, as wide as the city's ground behind it.
    private const float CityGapHalfWidth = 9f;
    private const float ApronSize = 120f;
    private static readonly Color Apron = new(0.84f, 0.69f, 0.46f);
    private static readonly Color Road = new(0.76f, 0.61f, 0.40f);
    private static readonly Color RoadEdge = new(0.68f, 0.53f, 0.34f);
    private static readonly Color FencePost = new(0.48f, 0.32f, 0.20f);
    private static readonly Color FenceRail = new(0.62f, 0.44f, 0.28f);
    private static readonly Color Rock = new(0.58f, 0.55f, 0.52f);

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        GameServices.Build();
        // From high up behind the camera on the left: the faces turned to the camera are lit, the right sides shaded.
        Sun(new Vector3(0.45f, -1f, 0.55f));
        BuildGround();
        BuildScenery();

        var player = PlayerCharacter.Build(PlayerStart);
        var playerCam = FieldCameraRig.Build(player.Transform);

        // The joystick's canvas lies under the others, so the panel's buttons and the counter take the pointer first.
        var controls = Canvas("Controls", Reference);
        FieldJoystick.Build(controls);
        var hud = Canvas("Interface", Reference, sortOrder: 1);

        var portal = CityPortalStation.Build(PortalPlace, playerCam, hud);
        var leftPump = PumpStation.Build(LeftPumpPlace, 0f);
        PumpStation.Build(RightPumpPlace, 0f);
        BuildWaitingWorkers(player.GetComponent<ThePlayer>());

        // Provisional: the tutorial's guide and its steps on the left pump, until the field's tutorial is laid out.
        var guide = TutorialGuide.Build(player.Transform);
        TutorialGuide.BuildSteps(guide.Arrow, leftPump.GetComponent<OilMachine>()!, leftPump.Transform.Find("Worker Entrance")!,
            leftPump.Transform.Find("Pickup Zone")!, portal.GetComponent<CityPortal>()!, WaitingWorkerPlaces[0]);

        var money = Assets.Load<Currency>(FieldContent.Money);
        if (money != null)
        {
            CoinCounter.Build(hud, money);
        }
        else
        {
            Log.Error($"[FieldScene] There is no currency at '{FieldContent.Money}'; the coin counter is left out.");
        }
    }

    private static void BuildGround()
    {
        const float half = FieldSize * 0.5f;
        // The plot is the only ground under the player's feet, so the player stops at its edge.
        var ground = Part("Ground", null, MeshShape.Box, new Vector3(0f, -0.5f, 0f), new Vector3(FieldSize, 1f, FieldSize), Palette.Sand);
        ground.AddComponent<BoxCollider>();
        // The desert goes on beyond the fence, a shade darker and out of reach.
        Part("Desert", null, MeshShape.Box, new Vector3(0f, -0.52f, 0f), new Vector3(ApronSize, 1f, ApronSize), Apron);

        // The road from the near fence to the portal's pad, with worn edges.
        float roadLength = PortalPlace.Z + half;
        var roadCentre = new Vector3(PortalPlace.X, 0.01f, (PortalPlace.Z - half) * 0.5f);
        Part("Road Edge", null, MeshShape.Box, roadCentre with { Y = 0.005f }, new Vector3(5.2f, 0.01f, roadLength), RoadEdge);
        Part("Road", null, MeshShape.Box, roadCentre, new Vector3(4.2f, 0.02f, roadLength), Road);

        BuildFence(half);
    }

    /// <summary>
    /// A low post-and-rail fence round the plot, open behind the portal where the road goes on into the city
    /// (the plot's edge stops the player there), with rocks heaped at the corners.
    /// </summary>
    private static void BuildFence(float half)
    {
        var fence = new SceneObject("Fence");
        float gap = CityGapHalfWidth;
        FenceRun(fence.Transform, new Vector3(-half, 0f, -half), new Vector3(half, 0f, -half));
        FenceRun(fence.Transform, new Vector3(-half, 0f, -half), new Vector3(-half, 0f, half));
        FenceRun(fence.Transform, new Vector3(half, 0f, -half), new Vector3(half, 0f, half));
        FenceRun(fence.Transform, new Vector3(-half, 0f, half), new Vector3(PortalPlace.X - gap, 0f, half));
        FenceRun(fence.Transform, new Vector3(PortalPlace.X + gap, 0f, half), new Vector3(half, 0f, half));
        foreach (float x in new[] { -half, half })
        {
            foreach (float z in new[] { -half, half })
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

    private static void BuildScenery()
    {
        FieldProps.Derrick(new Vector3(-15f, 0f, 16f));
        FieldProps.StorageTanks(new Vector3(14.5f, 0f, 17.5f));
        FieldProps.FlareStack(new Vector3(-19f, 0f, -19f));
        FieldProps.BarrelPile(new Vector3(14f, 0f, -17f));
        FieldProps.Pipeline(new Vector3(-20.5f, 0f, -9f), new Vector3(-20.5f, 0f, 12f));
        FieldProps.Shrubs([
            new(-6f, 0f, -19.5f), new(-7.2f, 0f, -18.8f), new(7f, 0f, -20f), new(20f, 0f, -6f), new(19.5f, 0f, -4.8f),
            new(-19.5f, 0f, 19.5f), new(9f, 0f, 19.5f), new(-9f, 0f, 20f), new(20f, 0f, 10f),
        ]);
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
