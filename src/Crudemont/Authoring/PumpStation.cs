using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// A pump station: a nodding pump jack behind a worker cabin with a warehouse door on the left and a barrel
/// pallet on the right, the worker entrance pad beside the cabin and the pickup pad beside the pallet, and
/// the worker count and the production rate floating over them. Pump workers walk between the door and the
/// pallet, bulging towards and away from the camera, so the station is meant to stand square to the field
/// (a yaw of 0 or 180 degrees keeps those walks clear of the buildings).
/// </summary>
public static class PumpStation
{
    public const string CabinAnimatorPath = "Animations/PumpCabinAnimator";
    public const string WorkerAddedClipPath = "Animations/PumpWorkerAdded";
    public const string SurgeClipPath = "Animations/PumpSurge";
    public const string JackNodClipPath = "Animations/PumpJackNod";

    /// <summary>Where, in the station's own frame, the walks start and end; both on its X axis.</summary>
    public static readonly Vector3 WarehousePlace = new(-4f, 0f, 0f);
    public static readonly Vector3 BarrelBasePlace = new(4f, 0f, 0f);
    public static readonly Vector3 WorkerEntrancePlace = new(-7.2f, 0f, -1.5f);
    public static readonly Vector3 PickupPlace = new(5.9f, 0f, -3.2f);

    private static readonly Vector3 ZoneSize = new(3f, 2.4f, 3f);
    private const int SlotColumns = 3;
    private const int SlotRows = 2;
    private const float SlotSpacing = 1.05f;
    // The pallet lies beyond the end of the walk, so workers coming and going never cross its barrels.
    private const float PalletOffset = 1.7f;

    private static readonly Color Concrete = new(0.66f, 0.66f, 0.64f);
    private static readonly Color Curb = new(0.50f, 0.50f, 0.49f);
    private static readonly Color Steel = new(0.42f, 0.44f, 0.48f);
    private static readonly Color DarkSteel = new(0.20f, 0.21f, 0.24f);
    private static readonly Color PumpYellow = new(0.98f, 0.74f, 0.12f);
    private static readonly Color Rust = new(0.72f, 0.24f, 0.14f);
    private static readonly Color CabinWall = new(0.93f, 0.92f, 0.88f);
    private static readonly Color CabinRoof = new(0.22f, 0.42f, 0.62f);
    private static readonly Color DoorGreen = new(0.20f, 0.52f, 0.36f);
    private static readonly Color Window = new(0.55f, 0.80f, 0.95f);
    private static readonly Color LampGlow = new(1.00f, 0.80f, 0.25f);
    private static readonly Color Pallet = new(0.70f, 0.52f, 0.32f);
    private static readonly Color EntrancePad = new(0.98f, 0.60f, 0.10f);
    private static readonly Color PickupPad = new(0.20f, 0.62f, 0.95f);
    private static readonly Color PadMark = new(1f, 1f, 1f);
    private static readonly Color LabelInk = new(1f, 1f, 1f);
    private static readonly Color RateInk = new(1f, 0.93f, 0.55f);

    /// <summary>A built pump station: its root, its pump, and the pads the workers enter by and the player picks up from.</summary>
    public readonly record struct Built(SceneObject Station, OilMachine Pump, Transform Entrance, Transform Pickup);

    /// <summary>The pump station <paramref name="name"/> (unique in its scene: the pump's record is keyed by it), its rate raised by <paramref name="rateUpgrade"/>.</summary>
    public static Built Build(string name, Vector3 position, float yawDegrees, Upgrade? rateUpgrade)
    {
        var station = new SceneObject(name);
        station.Transform.Position = position;
        station.Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        var pump = station.AddComponent<OilMachine>();
        pump.rateUpgrade = rateUpgrade;

        // Everything drawn stands under one part, so the surge grows the whole station out of the ground.
        var structure = new SceneObject("Structure", station.Transform);
        pump.mainAnim = ClipPlayerFor(structure, SurgeClipPath);
        Part("Pad", structure.Transform, MeshShape.Box, new Vector3(-0.3f, 0.05f, 2f), new Vector3(18f, 0.1f, 15f), Concrete);
        Part("Curb", structure.Transform, MeshShape.Box, new Vector3(-0.3f, 0.04f, 2f), new Vector3(18.4f, 0.08f, 15.4f), Curb);

        BuildPumpJack(structure.Transform, new Vector3(0f, 0.1f, 7.8f));
        BuildCabin(structure.Transform, pump);
        BuildBarrelBase(structure.Transform, pump);
        var entrance = BuildZone(station.Transform, pump, "Worker Entrance", WorkerEntrancePlace, Tags.Worker, EntrancePad);
        var pickup = BuildZone(station.Transform, pump, "Pickup Zone", PickupPlace, Tags.Player, PickupPad);

        pump.workersText = Label(station.Transform, "Workers Label", WorkerEntrancePlace + new Vector3(0f, 4.6f, 0f), 1.2f, LabelInk);
        pump.barrelsText = Label(station.Transform, "Rate Label", BarrelBasePlace + new Vector3(PalletOffset, 4.2f, 0f), 1f, RateInk);
        FieldLabels.FocusWhilePlayerIn(entrance, pump.workersText, pump.barrelsText);
        FieldLabels.FocusWhilePlayerIn(pickup, pump.workersText, pump.barrelsText);

        pump.workerInMachinePrefab = Template(FieldContent.PumpWorkerTemplate)?.GetComponent<WorkerInMachine>();
        pump.barrelPrefab = Template(FieldContent.BarrelTemplate)?.GetComponent<Barrel>();
        pump.vfx = Template(FieldContent.WorkerEnteredEffectTemplate);
        return new Built(station, pump, entrance.Transform, pickup.Transform);
    }

    private static SceneObject? Template(string name)
    {
        if (TemplateRegistry.TryGet(name, out var template))
        {
            return template;
        }
        Log.Error($"PumpStation: no object template named '{name}' is registered.");
        return null;
    }

    /// <summary>The nodding pump jack: its beam rocks on the samson posts while the crank turns the counterweights.</summary>
    private static void BuildPumpJack(Transform parent, Vector3 at)
    {
        var jack = new SceneObject("Pump Jack", parent);
        jack.Transform.LocalPosition = at;
        ClipPlayerFor(jack, JackNodClipPath, playAutomatically: true);
        Part("Skid", jack.Transform, MeshShape.Box, new Vector3(0f, 0.2f, 0f), new Vector3(7f, 0.4f, 1.8f), DarkSteel);
        // One solid block over the skid, the well head and the horse head above it: as high as the beam, so the
        // player neither climbs the low skid nor slips past its ends.
        var solid = jack.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0.5f, 2f, 0f);
        solid.Size = new Vector3(8f, 4f, 1.8f);
        Part("Samson Post", jack.Transform, MeshShape.Box, new Vector3(0f, 2f, -0.5f), new Vector3(0.35f, 3.6f, 0.35f), PumpYellow, new Vector3(-10f, 0f, 0f));
        Part("Samson Post", jack.Transform, MeshShape.Box, new Vector3(0f, 2f, 0.5f), new Vector3(0.35f, 3.6f, 0.35f), PumpYellow, new Vector3(10f, 0f, 0f));

        var pivot = new SceneObject("Beam Pivot", jack.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 3.9f, 0f);
        Part("Walking Beam", pivot.Transform, MeshShape.Box, new Vector3(0.4f, 0f, 0f), new Vector3(6.2f, 0.45f, 0.5f), PumpYellow);
        Part("Horse Head", pivot.Transform, MeshShape.Box, new Vector3(3.6f, -0.5f, 0f), new Vector3(0.9f, 1.6f, 0.6f), PumpYellow);
        Part("Bearing", pivot.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.45f, 0.5f), DarkSteel, new Vector3(90f, 0f, 0f));

        Part("Gear Box", jack.Transform, MeshShape.Box, new Vector3(-2.6f, 1.1f, 0f), new Vector3(1.2f, 1.4f, 1f), DarkSteel);
        var crank = new SceneObject("Crank", jack.Transform);
        crank.Transform.LocalPosition = new Vector3(-2.6f, 1.4f, 0f);
        Part("Crank Arm", crank.Transform, MeshShape.Box, new Vector3(0f, 0f, -0.65f), new Vector3(1.9f, 0.35f, 0.2f), Rust);
        Part("Counterweight", crank.Transform, MeshShape.Cylinder, new Vector3(-0.8f, 0f, -0.65f), new Vector3(0.9f, 0.14f, 0.9f), Rust, new Vector3(90f, 0f, 0f));
        Part("Counterweight", crank.Transform, MeshShape.Cylinder, new Vector3(0.8f, 0f, -0.65f), new Vector3(0.9f, 0.14f, 0.9f), Rust, new Vector3(90f, 0f, 0f));
        Part("Well Head", jack.Transform, MeshShape.Cylinder, new Vector3(4f, 0.6f, 0f), new Vector3(0.5f, 0.6f, 0.5f), Steel);
    }

    /// <summary>The workers' cabin: its door swings open for each delivery and its roof lamp flashes for each new worker.</summary>
    private static void BuildCabin(Transform parent, OilMachine pump)
    {
        var cabin = new SceneObject("Cabin", parent);
        cabin.Transform.LocalPosition = WarehousePlace + new Vector3(0f, 0.1f, 1.9f);
        pump.anim = ClipPlayerFor(cabin, WorkerAddedClipPath);
        var cabinAnimator = cabin.AddComponent<Animator>();
        cabinAnimator.Controller = Assets.Load<AnimatorController>(CabinAnimatorPath);
        pump.cabinAnimator = cabinAnimator;

        var walls = Part("Walls", cabin.Transform, MeshShape.Box, new Vector3(0f, 1.5f, 0f), new Vector3(3.6f, 3f, 3.2f), CabinWall);
        walls.AddComponent<BoxCollider>();
        Part("Roof", cabin.Transform, MeshShape.Box, new Vector3(0f, 3.15f, 0f), new Vector3(4f, 0.3f, 3.6f), CabinRoof);
        Part("Window", cabin.Transform, MeshShape.Box, new Vector3(-1.81f, 1.9f, 0f), new Vector3(0.05f, 0.9f, 1.4f), Window);
        Part("Door Frame", cabin.Transform, MeshShape.Box, new Vector3(0.4f, 1.15f, -1.61f), new Vector3(1.5f, 2.3f, 0.04f), DarkSteel);

        // The door turns about its left edge, so it swings open towards the field.
        var hinge = new SceneObject("Door Hinge", cabin.Transform);
        hinge.Transform.LocalPosition = new Vector3(-0.25f, 0f, -1.65f);
        Part("Door", hinge.Transform, MeshShape.Box, new Vector3(0.65f, 1.1f, 0f), new Vector3(1.3f, 2.2f, 0.1f), DoorGreen);
        Part("Handle", hinge.Transform, MeshShape.Sphere, new Vector3(1.1f, 1.1f, -0.08f), new Vector3(0.14f), DarkSteel);

        Part("Lamp", cabin.Transform, MeshShape.Sphere, new Vector3(0f, 3.45f, -0.4f), new Vector3(0.35f), LampGlow);

        var warehouse = new SceneObject("Warehouse", parent);
        warehouse.Transform.LocalPosition = WarehousePlace;
        pump.warehouseTransform = warehouse.Transform;
    }

    /// <summary>The pallet the pump workers lay barrels on, with its slot grid of three by two places.</summary>
    private static void BuildBarrelBase(Transform parent, OilMachine pump)
    {
        var baseObject = new SceneObject("Barrel Base", parent);
        baseObject.Transform.LocalPosition = BarrelBasePlace;
        pump.barrelBaseTransform = baseObject.Transform;
        Part("Pallet", baseObject.Transform, MeshShape.Box, new Vector3(PalletOffset, 0.15f, 0f), new Vector3(SlotColumns * SlotSpacing + 0.5f, 0.2f, SlotRows * SlotSpacing + 0.5f), Pallet);

        var slots = baseObject.AddComponent<BarrelSlots>();
        var places = new Transform[SlotColumns * SlotRows];
        for (int row = 0; row < SlotRows; row++)
        {
            for (int column = 0; column < SlotColumns; column++)
            {
                var place = new SceneObject($"Place {row * SlotColumns + column}", baseObject.Transform);
                place.Transform.LocalPosition = new Vector3(PalletOffset + (column - 1) * SlotSpacing, 0.25f, (row - 0.5f) * SlotSpacing);
                places[row * SlotColumns + column] = place.Transform;
            }
        }
        slots.barrelSpawnpoint = places;
        pump.barreSlots = slots;
    }

    /// <summary>A trigger volume over a coloured pad with a white frame and a chevron pointing into the station.</summary>
    private static SceneObject BuildZone(Transform parent, OilMachine pump, string name, Vector3 at, string targetTag, Color padColor)
    {
        // On the station's concrete, a tenth of a unit up.
        var zone = TriggerPad(parent, name, at, ZoneSize, PadMark, padColor, lift: 0.1f);
        var helper = zone.AddComponent<OilMachineInteractionHelper>();
        helper.oilMachine = pump;
        helper.targetTag = targetTag;
        // Two bars meeting at a point make the chevron, pointing towards the station's middle.
        float direction = at.X < 0f ? 1f : -1f;
        Part("Chevron", zone.Transform, MeshShape.Box, new Vector3(0.1f * direction, 0.17f, 0.38f), new Vector3(1.1f, 0.04f, 0.28f), PadMark, new Vector3(0f, 45f * direction, 0f));
        Part("Chevron", zone.Transform, MeshShape.Box, new Vector3(0.1f * direction, 0.17f, -0.38f), new Vector3(1.1f, 0.04f, 0.28f), PadMark, new Vector3(0f, -45f * direction, 0f));
        return zone;
    }
}
