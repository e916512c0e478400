using System.Collections.Immutable;
using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Upgrades;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// The city portal: a gate with a pad in front where the player stops to hire workers, and behind it the city,
/// whose skyline grows with every city level bought. Its own camera frames the city while the panel is open.
/// </summary>
public static class CityPortalStation
{
    private static readonly Color Brick = new(0.74f, 0.36f, 0.26f);
    private static readonly Color Stone = new(0.86f, 0.82f, 0.74f);
    private static readonly Color SignBlue = new(0.16f, 0.36f, 0.70f);
    private static readonly Color PadYellow = new(1.00f, 0.80f, 0.22f);
    private static readonly Color BoomRed = new(0.86f, 0.20f, 0.18f);
    private static readonly Color PadEdge = new(0.30f, 0.30f, 0.32f);
    private static readonly Color Asphalt = new(0.36f, 0.37f, 0.40f);
    private static readonly Color Pavement = new(0.70f, 0.70f, 0.68f);
    private static readonly Color Window = new(0.62f, 0.84f, 0.98f);
    private static readonly ImmutableArray<Color> TowerColors =
    [
        new(0.93f, 0.93f, 0.90f), new(0.55f, 0.70f, 0.86f), new(0.95f, 0.72f, 0.45f),
        new(0.62f, 0.80f, 0.62f), new(0.86f, 0.58f, 0.58f), new(0.78f, 0.74f, 0.90f),
    ];

    private static readonly Vector3 PadSize = new(4f, 2f, 4f);
    // The gate stands behind the pad, away from the field camera; the city lies behind the gate.
    private static readonly Vector3 GateOffset = new(0f, 0f, 3f);
    private static readonly Vector3 CityOffset = new(0f, 0f, 12f);
    // The city camera looks past the city's right, so the city stands in the left of the view, clear of the panel.
    private static readonly Vector3 CityCameraOffset = new(6f, 14f, -4f);
    private static readonly Vector3 CityViewOffset = new(6f, 3f, 13f);
    // A narrower window sees the city as wide as this one does.
    private const float CityKeptAspect = 16f / 9f;
    private const float TowerSpacing = 2.8f;
    // As many towers as stand side by side on the city's ground; later levels only build them higher.
    private const int MostTowers = 6;
    // The road ends at a barrier just behind the pad, as wide as the city's ground, so a player running up the
    // road stops on the pad instead of running through it into the city.
    private const float BarrierZ = 2.6f;
    private const float BarrierHeight = 1f;
    private const float CityWidth = 18f;

    /// <summary>
    /// The portal placed at <paramref name="position"/> (the pad's centre), hiring by <paramref name="upgrade"/>'s
    /// levels; its panel goes on <paramref name="canvas"/>.
    /// </summary>
    public static SceneObject Build(Vector3 position, Upgrade? upgrade, VirtualCamera playerCam, Canvas canvas)
    {
        var root = new SceneObject("City Portal");
        // Wired while inactive, so in a running scene the portal wakes with its fields in place.
        root.SetActive(false);
        root.Transform.Position = position;

        var pad = root.AddComponent<BoxCollider>();
        pad.Center = new Vector3(0f, PadSize.Y * 0.5f, 0f);
        pad.Size = PadSize;
        pad.IsTrigger = true;
        Part("Pad Edge", root.Transform, MeshShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(PadSize.X + 0.4f, 0.06f, PadSize.Z + 0.4f), PadEdge);
        Part("Pad", root.Transform, MeshShape.Box, new Vector3(0f, 0.05f, 0f), new Vector3(PadSize.X, 0.08f, PadSize.Z), PadYellow);

        BuildGate(root.Transform);
        BuildBarrier(root.Transform);
        var spawn = new SceneObject("Workers Spawn", root.Transform);
        spawn.Transform.LocalPosition = GateOffset;
        var wait = new SceneObject("Workers Wait", root.Transform);
        wait.Transform.LocalPosition = new Vector3(PadSize.X, 0f, 0f);

        var city = new SceneObject("City", root.Transform);
        city.Transform.LocalPosition = CityOffset;
        BuildCityGround(city.Transform);
        int levels = Math.Max(1, upgrade?.MaxLevel ?? 1);
        var buildings = new SceneObject[levels];
        for (int level = 0; level < levels; level++)
        {
            buildings[level] = BuildSkyline(city.Transform, level);
            buildings[level].SetActive(false);
        }

        var portal = root.AddComponent<CityPortal>();
        portal.cityUpgradeAsset = upgrade;
        portal.cityUpgradeUI = CityPanel.Build(canvas);
        portal.playerCam = playerCam;
        portal.cityCam = BuildCityCamera(root.Transform, playerCam);
        portal.currency = Assets.Load<Currency>(FieldContent.Money);
        portal.buildings = buildings;
        portal.workersPlaceToWait = wait.Transform;
        portal.workersPlaceToSpawn = spawn.Transform;

        root.SetActive(true);
        return root;
    }

    // Starts one below the player's camera, so the portal's swing of one each way hands the view over.
    private static VirtualCamera BuildCityCamera(Transform root, VirtualCamera playerCam)
    {
        var target = new SceneObject("City View", root);
        target.Transform.LocalPosition = CityViewOffset;
        var cameraObject = new SceneObject("City Camera", root);
        cameraObject.Transform.LocalPosition = CityCameraOffset;
        var camera = cameraObject.AddComponent<VirtualCamera>();
        camera.LookAt = target.Transform;
        camera.Priority = playerCam.Priority - 1;
        camera.KeptAspect = CityKeptAspect;
        return camera;
    }


    private static void BuildGate(Transform root)
    {
        var gate = new SceneObject("Gate", root);
        gate.Transform.LocalPosition = GateOffset;
        foreach (float side in new[] { -1f, 1f })
        {
            Part("Pillar", gate.Transform, MeshShape.Box, new Vector3(side * 2.6f, 2.1f, 0f), new Vector3(1f, 4.2f, 1f), Brick);
            Part("Pillar Cap", gate.Transform, MeshShape.Box, new Vector3(side * 2.6f, 4.35f, 0f), new Vector3(1.3f, 0.3f, 1.3f), Stone);
            Part("Lamp", gate.Transform, MeshShape.Sphere, new Vector3(side * 2.6f, 4.8f, 0f), new Vector3(0.5f), PadYellow);
        }
        Part("Arch", gate.Transform, MeshShape.Box, new Vector3(0f, 4.2f, 0f), new Vector3(4.4f, 0.7f, 0.8f), Stone);
        Part("Sign", gate.Transform, MeshShape.Box, new Vector3(0f, 5.2f, -0.1f), new Vector3(3.4f, 1.1f, 0.2f), SignBlue);
        SignText(gate.Transform, new Vector3(0f, 5.2f, -0.25f), "CITY", 0.8f);
    }

    /// <summary>A boom across the gate and a kerb along the city's edge, with one solid box behind the pad over both.</summary>
    private static void BuildBarrier(Transform root)
    {
        var barrier = new SceneObject("Barrier", root);
        barrier.Transform.LocalPosition = new Vector3(0f, 0f, BarrierZ);
        Part("Boom", barrier.Transform, MeshShape.Box, new Vector3(0f, 0.9f, 0f), new Vector3(4.2f, 0.22f, 0.22f), BoomRed);
        float kerbLength = (CityWidth - 4.2f) * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            Part("Kerb", barrier.Transform, MeshShape.Box, new Vector3(side * (CityWidth - kerbLength) * 0.5f, 0.25f, 0f), new Vector3(kerbLength, 0.5f, 0.5f), Stone);
        }
        var solid = barrier.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, BarrierHeight * 0.5f, 0f);
        solid.Size = new Vector3(CityWidth, BarrierHeight, 0.6f);
    }

    private static void BuildCityGround(Transform city)
    {
        Part("City Ground", city, MeshShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(CityWidth, 0.04f, 10f), Pavement);
        Part("Road", city, MeshShape.Box, new Vector3(0f, 0.05f, -6.5f), new Vector3(3f, 0.04f, 7f), Asphalt);
        Part("Avenue", city, MeshShape.Box, new Vector3(0f, 0.05f, -3.5f), new Vector3(CityWidth, 0.04f, 1.6f), Asphalt);
    }

    /// <summary>The city's look at <paramref name="level"/>: one tower more and every tower taller than the level before.</summary>
    private static SceneObject BuildSkyline(Transform city, int level)
    {
        var skyline = new SceneObject($"Skyline {level + 1}", city);
        int towers = Math.Min(level + 2, MostTowers);
        for (int i = 0; i < towers; i++)
        {
            float x = (i - (towers - 1) * 0.5f) * TowerSpacing;
            // Uneven heights read as a skyline rather than a wall.
            float height = 2.5f + level * 0.9f + (i * 7 + level * 3) % 5 * 0.8f;
            float z = (i % 2) * 1.4f;
            var color = TowerColors[(i + level) % TowerColors.Length];
            BuildTower(skyline.Transform, new Vector3(x, 0f, z), height, color);
        }
        return skyline;
    }

    private static void BuildTower(Transform skyline, Vector3 at, float height, Color color)
    {
        var tower = new SceneObject("Tower", skyline);
        tower.Transform.LocalPosition = at;
        Part("Block", tower.Transform, MeshShape.Box, new Vector3(0f, height * 0.5f, 0f), new Vector3(2.2f, height, 2.2f), color);
        Part("Roof", tower.Transform, MeshShape.Box, new Vector3(0f, height + 0.1f, 0f), new Vector3(2.4f, 0.2f, 2.4f), Stone);
        // Window bands on the face the field looks at.
        for (float y = 1.2f; y < height - 0.4f; y += 1.1f)
        {
            Part("Windows", tower.Transform, MeshShape.Box, new Vector3(0f, y, -1.11f), new Vector3(1.7f, 0.45f, 0.04f), Window);
        }
    }
}
