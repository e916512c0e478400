using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// The hauler yard near the city: a shed under a "HAULERS" sign with a pad in front where the player steps to
/// hire the next hauler, its price floating over the pad, and the crew that keeps the haulers and knows their
/// route. The shed faces its local −Z, towards the field camera at a yaw of 0.
/// </summary>
public static class HaulerYard
{
    public const string Name = "Hauler Yard";

    private static readonly Vector3 PadPlace = new(0f, 0f, -3f);
    private static readonly Vector3 PadSize = new(3f, 2.4f, 3f);
    // Hired haulers come out beside the shed, off the pad, so a player standing there does not meet them.
    private static readonly Vector3 SpawnPlace = new(2.8f, 0f, -0.5f);

    private static readonly Color ShedWall = new(0.55f, 0.62f, 0.70f);
    private static readonly Color ShedRoof = new(0.30f, 0.34f, 0.40f);
    private static readonly Color Door = new(1f, 0.55f, 0.05f);
    private static readonly Color SignBoard = new(0.16f, 0.20f, 0.28f);
    private static readonly Color PadColor = new(0.62f, 0.36f, 0.86f);
    private static readonly Color PadMark = new(1f, 1f, 1f);
    private static readonly Color PriceInk = new(1f, 0.93f, 0.45f);

    /// <summary>The stations the haulers walk between.</summary>
    public readonly record struct Route(PumpStation.Built[] Pumps, TruckStation.Built PetrolTruck, Refinary Refinery, TruckStation.Built GasTruck);

    /// <summary>The yard at <paramref name="position"/>, its haulers hired by <paramref name="hire"/>'s levels and carrying by <paramref name="capacity"/>'s.</summary>
    public static HaulerCrew Build(Vector3 position, Upgrade? hire, Upgrade? capacity, Route route)
    {
        var root = new SceneObject(Name);
        // Wired while inactive, so in a running scene the crew wakes with its fields in place.
        root.SetActive(false);
        root.Transform.Position = position;
        BuildShed(root.Transform);

        var crew = root.AddComponent<HaulerCrew>();
        crew.hire = hire;
        crew.capacity = capacity;
        if (TemplateRegistry.TryGet(FieldContent.HaulerTemplate, out var template) && template.GetComponent<Hauler>() is { } hauler)
        {
            crew.haulerPrefab = hauler;
        }
        else
        {
            Log.Error($"[HaulerYard] No \"{FieldContent.HaulerTemplate}\" template with a hauler is registered; no hauler can be hired.");
        }
        var spawn = new SceneObject("Hauler Spawn", root.Transform);
        spawn.Transform.LocalPosition = SpawnPlace;
        crew.spawnPoint = spawn.Transform;
        crew.pumps = Array.ConvertAll(route.Pumps, pump => pump.Pump);
        crew.pickupPads = Array.ConvertAll(route.Pumps, pump => pump.Pickup);
        crew.petrolTruck = route.PetrolTruck.Truck;
        crew.petrolPad = route.PetrolTruck.DeliveryPad;
        crew.refinery = route.Refinery;
        crew.gasTruck = route.GasTruck.Truck;
        crew.gasPad = route.GasTruck.DeliveryPad;

        BuildPad(root.Transform, crew);
        root.SetActive(true);
        return crew;
    }

    private static void BuildShed(Transform root)
    {
        var shed = new SceneObject("Shed", root);
        var walls = Part("Walls", shed.Transform, MeshShape.Box, new Vector3(0f, 1.4f, 0.8f), new Vector3(4f, 2.8f, 2.6f), ShedWall);
        walls.AddComponent<BoxCollider>();
        Part("Roof", shed.Transform, MeshShape.Box, new Vector3(0f, 2.95f, 0.8f), new Vector3(4.6f, 0.3f, 3.2f), ShedRoof);
        Part("Door", shed.Transform, MeshShape.Box, new Vector3(0f, 1.1f, -0.51f), new Vector3(1.4f, 2.2f, 0.04f), Door);
        Part("Sign Board", shed.Transform, MeshShape.Box, new Vector3(0f, 3.7f, 0.4f), new Vector3(3.6f, 0.9f, 0.14f), SignBoard);
        SignText(shed.Transform, new Vector3(0f, 3.7f, 0.31f), "HAULERS", 0.62f);
    }

    private static void BuildPad(Transform root, HaulerCrew crew)
    {
        var zone = TriggerPad(root, "Hire Pad", PadPlace, PadSize, PadMark, PadColor);
        var pad = zone.AddComponent<HaulerHirePad>();
        pad.crew = crew;
        pad.priceText = Label(zone.Transform, "Price Label", new Vector3(0f, 2.6f, 0f), 1f, PriceInk);
        FieldLabels.FocusWhilePlayerIn(zone, pad.priceText);
    }
}
