using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Bank.Effects;
using Plumo.Crudemont;
using Plumo.Upgrades;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// A truck station: a parking bay with the truck in it, the delivery pad beside the truck's cargo bed on the
/// side that faces the field camera, and the request with the barrel kind's icon over the truck. The truck
/// drives off along its forward axis and comes back from behind its place, so it wants a clear run of
/// <see cref="DriveLength"/> units both ways; its drives bend away from the camera.
/// </summary>
public static class TruckStation
{
    public const string SurgeClipPath = "Animations/TruckSurge";
    public const string IconsPath = "Sprites/Icons";

    /// <summary>How far ahead the drive away ends, and how far behind the drive back starts.</summary>
    public const float DriveLength = 30f;

    /// <summary>Height of the cargo bed's floor, where the bottom layer of barrels stands.</summary>
    public const float BedTop = 1.2f;

    /// <summary>The middle of the cargo bed and of the delivery pad beside it, along the truck.</summary>
    public const float BedCentreZ = -2f;

    /// <summary>From the truck's middle line to the middle of the delivery pad.</summary>
    public const float PadDistance = 3.1f;

    public static readonly Vector3 PadSize = new(3f, 2.4f, 3f);

    // Barrels stand two abreast; the bed is long enough for four rows of them.
    private const int SlotRows = 2;
    private const int MostColumns = 4;
    private const float SlotSpacing = 1f;
    private const float BedLength = 4f;
    private const float TruckWidth = 2.4f;
    private const float LabelClearance = 1.7f;

    private static readonly Color Asphalt = new(0.33f, 0.34f, 0.37f);
    private static readonly Color LineWhite = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Bollard = new(0.98f, 0.76f, 0.14f);
    private static readonly Color PadGreen = new(0.22f, 0.74f, 0.36f);
    private static readonly Color PadMiddle = new(0.96f, 0.95f, 0.90f);
    private static readonly Color DarkSteel = new(0.18f, 0.19f, 0.21f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.60f);
    private static readonly Color Tyre = new(0.10f, 0.10f, 0.11f);
    private static readonly Color Deck = new(0.58f, 0.44f, 0.30f);
    private static readonly Color Glass = new(0.55f, 0.78f, 0.92f);
    private static readonly Color Headlight = new(1.00f, 0.96f, 0.78f);
    private static readonly Color TailLight = new(0.90f, 0.12f, 0.10f);
    private static readonly Color Beacon = new(1.00f, 0.58f, 0.10f);
    private static readonly Color PetrolCab = new(0.80f, 0.16f, 0.12f);
    private static readonly Color PetrolTrim = new(0.98f, 0.94f, 0.88f);
    private static readonly Color CrudeTank = new(0.16f, 0.08f, 0.07f);
    private static readonly Color GasCab = new(0.18f, 0.60f, 0.28f);
    private static readonly Color GasTrim = new(0.98f, 0.80f, 0.18f);
    private static readonly Color GasBottle = new(0.98f, 0.84f, 0.22f);
    private static readonly Color LabelInk = new(1f, 1f, 1f);
    // The roof is what the field camera sees most of: a shade of the paint, so the cab reads as its colour.
    private static readonly Color RoofShade = new(0.82f, 0.82f, 0.82f);

    /// <summary>A built truck station: its truck, and the pad where the player hands it barrels, which stays put while it drives.</summary>
    public readonly record struct Built(OilTruck Truck, Transform DeliveryPad);

    /// <summary>
    /// One truck station placed at <paramref name="position"/> (the truck's waiting place), turned by
    /// <paramref name="yawDegrees"/>, buying <paramref name="requestingQuantity"/> barrels of
    /// <paramref name="kind"/> per load at <paramref name="cashPerBarrel"/> each. The station's root is named
    /// <paramref name="name"/>; the truck is its child "Truck", whose placed id keys the truck's record. <paramref name="payUpgrade"/>
    /// raises what it pays.
    /// </summary>
    public static Built Build(string name, Vector3 position, float yawDegrees, TypeOfBarrel kind, int requestingQuantity, int cashPerBarrel, Upgrade? payUpgrade)
    {
        var station = new SceneObject(name);
        // Wired while inactive, so in a running scene the truck wakes (and reads its record) with its fields in place.
        station.SetActive(false);
        station.Transform.Position = position;
        station.Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        float padSide = PadSide(yawDegrees);
        var icon = Assets.Load<SpriteSheet>(IconsPath)?.Find(kind == TypeOfBarrel.GAS ? "Gas" : "Petrol");
        int columns = Math.Clamp((requestingQuantity + 2 * SlotRows - 1) / (2 * SlotRows), 1, MostColumns);

        var pad = BuildBay(station.Transform, padSide, icon);
        var truckObject = new SceneObject("Truck", station.Transform);
        var truck = truckObject.AddComponent<OilTruck>();
        truck.requestingQuantity = requestingQuantity;
        truck.cashPerBarrel = cashPerBarrel;
        truck.payUpgrade = payUpgrade;
        truck.typeOfBarrel = kind;
        truck.barrelIcon = icon;
        truck.currency = Assets.Load<Currency>(FieldContent.Money);
        truck.visualTransaction = Assets.Load<VisualTransactionVariation>(FieldContent.CoinFlight);
        truck.anim = SurgePlayer(station);
        // A price tag reveals the whole station, so the station itself answers its surge.
        station.AddComponent<LandArea>().anim = truck.anim;
        BuildTrigger(truckObject, padSide);
        BuildTruck(truckObject.Transform, truck);
        truck.slots = BuildCargoBed(truckObject.Transform, columns, padSide);

        int layers = (requestingQuantity + columns * SlotRows - 1) / (columns * SlotRows);
        BuildLabel(station.Transform, truck, yawDegrees, BedTop + Math.Max(layers, 1) * BarrelTemplate.Height + LabelClearance);
        FieldLabels.FocusWhilePlayerIn(truckObject, truck.text!);
        truck.endRef = Marker(station.Transform, "Drive Away End", new Vector3(0f, 0f, DriveLength));
        truck.startRef = Marker(station.Transform, "Drive Back Start", new Vector3(0f, 0f, -DriveLength));
        // Out of the bay, then straight on; in from the far side, then straight into the bay. Negative values bend
        // the drives away from the camera, clear of the pad. Flat at both ends, so the truck leaves and parks
        // square to the bay. The bend moves the truck along the world's Z, so a truck driving along Z keeps straight.
        float bend = DrivesAcrossTheView(yawDegrees) ? -0.35f : 0f;
        truck.leaveAnimCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.3f, bend), new Keyframe(1f, 0f));
        truck.arriveAnimCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.7f, bend), new Keyframe(1f, 0f));

        station.SetActive(true);
        return new Built(truck, pad);
    }

    /// <summary>
    /// Where the player stands to hand a parked <paramref name="truck"/> barrels: on the ground under its trigger
    /// volume, which lies over the delivery pad while the truck waits in its bay.
    /// </summary>
    public static Vector3 PadPlaceOf(OilTruck truck) =>
        truck.GetComponent<BoxCollider>() is { IsTrigger: true } volume ? truck.Transform.TransformPoint(volume.Center with { Y = 0f }) : truck.Transform.Position;

    private static bool DrivesAcrossTheView(float yawDegrees) =>
        MathF.Abs(Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(0f, yawDegrees, 0f)).X) > 0.5f;

    /// <summary>+1 to put the pad on the truck's right, −1 for its left: whichever side faces the field camera (−Z).</summary>
    public static float PadSide(float yawDegrees)
    {
        var right = Vector3.Transform(Vector3.UnitX, Rotation.FromEuler(0f, yawDegrees, 0f));
        return right.Z < 0.01f ? 1f : -1f;
    }

    private static ClipPlayer SurgePlayer(SceneObject station)
    {
        var player = station.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        var clip = Assets.Load<AnimationClip>(SurgeClipPath);
        if (clip != null)
        {
            player.AddClip(clip);
        }
        return player;
    }

    /// <summary>The asphalt bay with its lines and bollards on the far side, and the green delivery pad beside the bed.</summary>
    private static Transform BuildBay(Transform station, float padSide, Sprite? icon)
    {
        var bay = new SceneObject("Bay", station);
        Part("Asphalt", bay.Transform, MeshShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(3.8f, 0.04f, 9.6f), Asphalt);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part("Line", bay.Transform, MeshShape.Box, new Vector3(side * 1.75f, 0.045f, 0f), new Vector3(0.14f, 0.01f, 9.4f), LineWhite);
        }
        Part("Stop Line", bay.Transform, MeshShape.Box, new Vector3(0f, 0.045f, 4.65f), new Vector3(3.5f, 0.01f, 0.2f), LineWhite);
        foreach (float z in (ReadOnlySpan<float>)[-3.5f, 0f, 3.5f])
        {
            Part("Bollard", bay.Transform, MeshShape.Cylinder, new Vector3(-padSide * 2.3f, 0.4f, z), new Vector3(0.28f, 0.4f, 0.28f), Bollard);
        }

        var pad = new SceneObject("Delivery Pad", bay.Transform);
        pad.Transform.LocalPosition = new Vector3(padSide * PadDistance, 0f, BedCentreZ);
        // A broad green frame stands out on the sand; the light middle keeps either kind's mark readable.
        Part("Frame", pad.Transform, MeshShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(PadSize.X, 0.04f, PadSize.Z), PadGreen);
        Part("Pad", pad.Transform, MeshShape.Box, new Vector3(0f, 0.04f, 0f), new Vector3(PadSize.X - 0.6f, 0.05f, PadSize.Z - 0.6f), PadMiddle);
        // Two bars meeting at a point make the chevron, pointing at the truck.
        float towardsTruck = -padSide;
        var tip = new Vector3(towardsTruck * 0.95f, 0.075f, 0f);
        Part("Chevron", pad.Transform, MeshShape.Box, tip + new Vector3(-towardsTruck * 0.2f, 0f, 0.3f), new Vector3(0.75f, 0.02f, 0.2f), PadGreen, new Vector3(0f, 45f * towardsTruck, 0f));
        Part("Chevron", pad.Transform, MeshShape.Box, tip + new Vector3(-towardsTruck * 0.2f, 0f, -0.3f), new Vector3(0.75f, 0.02f, 0.2f), PadGreen, new Vector3(0f, -45f * towardsTruck, 0f));
        if (icon != null)
        {
            // Lying face up on the pad: what the truck buys is painted where the player stands.
            var mark = new SceneObject("Kind Mark", pad.Transform);
            mark.Transform.LocalPosition = new Vector3(-towardsTruck * 0.3f, 0.08f, 0f);
            mark.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            var sprite = mark.AddComponent<SpriteRenderer>();
            sprite.Sprite = icon;
            sprite.Size = new Vector2(1.3f, 1.3f);
        }
        return pad.Transform;
    }

    /// <summary>The truck's trigger volume stands over the pad; it goes with the truck, which takes barrels only while parked.</summary>
    private static void BuildTrigger(SceneObject truck, float padSide)
    {
        var volume = truck.AddComponent<BoxCollider>();
        volume.Center = new Vector3(padSide * PadDistance, PadSize.Y * 0.5f, BedCentreZ);
        volume.Size = PadSize;
        volume.IsTrigger = true;
    }

    /// <summary>
    /// The chassis both bodies share (frame, wheels, bumper, the cargo bed's deck) and the two bodies: a red
    /// tanker with a crude tank behind the cab, and a green gas truck with a rack of gas bottles.
    /// </summary>
    private static void BuildTruck(Transform truck, OilTruck oilTruck)
    {
        // The surge drops the chassis in, so everything drawn hangs under it.
        var chassis = new SceneObject("Chassis", truck);
        // The player walks round the truck, from the ground to the cab roof.
        var solid = new SceneObject("Body Volume", chassis.Transform).AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, 1.45f, -0.05f);
        solid.Size = new Vector3(TruckWidth, 2.9f, 8.2f);
        Part("Frame", chassis.Transform, MeshShape.Box, new Vector3(0f, 0.85f, -0.05f), new Vector3(1.7f, 0.3f, 7.9f), DarkSteel);
        Part("Bumper", chassis.Transform, MeshShape.Box, new Vector3(0f, 0.75f, 3.95f), new Vector3(2.3f, 0.35f, 0.25f), Steel);
        Part("Deck", chassis.Transform, MeshShape.Box, new Vector3(0f, BedTop - 0.1f, BedCentreZ), new Vector3(TruckWidth, 0.2f, BedLength), Deck);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part("Tail Light", chassis.Transform, MeshShape.Box, new Vector3(side * 0.95f, 0.85f, -4.05f), new Vector3(0.35f, 0.18f, 0.06f), TailLight);
            foreach (float z in (ReadOnlySpan<float>)[2.7f, -1.5f, -2.75f])
            {
                Part("Tyre", chassis.Transform, MeshShape.Cylinder, new Vector3(side * 1.05f, 0.55f, z), new Vector3(1.1f, 0.2f, 1.1f), Tyre, new Vector3(0f, 0f, 90f));
                Part("Hub", chassis.Transform, MeshShape.Cylinder, new Vector3(side * 1.26f, 0.55f, z), new Vector3(0.5f, 0.02f, 0.5f), Steel, new Vector3(0f, 0f, 90f));
            }
        }
        oilTruck.oilTruckBody = PetrolBody(chassis.Transform);
        oilTruck.gasTruckBody = GasBody(chassis.Transform);
    }

    private static SceneObject PetrolBody(Transform chassis)
    {
        var body = new SceneObject("Oil Truck Body", chassis);
        Cab(body.Transform, PetrolCab, PetrolTrim);
        Part("Beacon", body.Transform, MeshShape.Sphere, new Vector3(0f, 2.95f, 2.6f), new Vector3(0.35f), Beacon);
        Part("Tank Saddle", body.Transform, MeshShape.Box, new Vector3(0f, 1.15f, 0.8f), new Vector3(1.6f, 0.3f, 1.2f), DarkSteel);
        Part("Tank", body.Transform, MeshShape.Cylinder, new Vector3(0f, 2f, 0.8f), new Vector3(2f, 0.7f, 2f), CrudeTank, new Vector3(90f, 0f, 0f));
        foreach (float z in (ReadOnlySpan<float>)[0.3f, 1.3f])
        {
            Part("Tank Band", body.Transform, MeshShape.Cylinder, new Vector3(0f, 2f, z), new Vector3(2.06f, 0.06f, 2.06f), PetrolCab, new Vector3(90f, 0f, 0f));
        }
        BedRails(body.Transform, PetrolCab);
        return body;
    }

    private static SceneObject GasBody(Transform chassis)
    {
        var body = new SceneObject("Gas Truck Body", chassis);
        Cab(body.Transform, GasCab, GasTrim);
        Part("Roof Sign", body.Transform, MeshShape.Box, new Vector3(0f, 3.0f, 2.9f), new Vector3(1.6f, 0.4f, 0.12f), GasTrim);
        Part("Rack Base", body.Transform, MeshShape.Box, new Vector3(0f, 1.15f, 0.8f), new Vector3(2.2f, 0.2f, 1.3f), DarkSteel);
        foreach (float x in (ReadOnlySpan<float>)[-0.72f, 0f, 0.72f])
        {
            Part("Gas Bottle", body.Transform, MeshShape.Cylinder, new Vector3(x, 2f, 0.8f), new Vector3(0.62f, 0.72f, 0.62f), GasBottle);
            Part("Bottle Cap", body.Transform, MeshShape.Sphere, new Vector3(x, 2.75f, 0.8f), new Vector3(0.45f, 0.3f, 0.45f), GasCab);
        }
        Part("Rack Bar", body.Transform, MeshShape.Box, new Vector3(0f, 2.1f, 0.42f), new Vector3(2.3f, 0.12f, 0.08f), DarkSteel);
        BedRails(body.Transform, GasTrim);
        return body;
    }

    /// <summary>The cab at the front: painted box with a trim stripe, windscreen, side windows, grille and headlights.</summary>
    private static void Cab(Transform body, Color paint, Color trim)
    {
        Part("Cab", body, MeshShape.Box, new Vector3(0f, 1.85f, 2.75f), new Vector3(TruckWidth, 1.7f, 2.3f), paint);
        Part("Cab Roof", body, MeshShape.Box, new Vector3(0f, 2.75f, 2.6f), new Vector3(TruckWidth - 0.1f, 0.1f, 1.9f), paint * RoofShade);
        Part("Stripe", body, MeshShape.Box, new Vector3(0f, 1.5f, 2.75f), new Vector3(TruckWidth + 0.02f, 0.16f, 2.32f), trim);
        Part("Windscreen", body, MeshShape.Box, new Vector3(0f, 2.25f, 3.91f), new Vector3(2f, 0.75f, 0.04f), Glass);
        Part("Grille", body, MeshShape.Box, new Vector3(0f, 1.25f, 3.91f), new Vector3(1.2f, 0.45f, 0.04f), DarkSteel);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part("Side Window", body, MeshShape.Box, new Vector3(side * (TruckWidth * 0.5f + 0.01f), 2.25f, 3.1f), new Vector3(0.04f, 0.6f, 1f), Glass);
            Part("Headlight", body, MeshShape.Box, new Vector3(side * 0.85f, 1.25f, 3.92f), new Vector3(0.35f, 0.25f, 0.04f), Headlight);
        }
    }

    /// <summary>Low rails round the deck and a headboard behind the cab, in the body's colour.</summary>
    private static void BedRails(Transform body, Color color)
    {
        float front = BedCentreZ + BedLength * 0.5f;
        float back = BedCentreZ - BedLength * 0.5f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part("Side Rail", body, MeshShape.Box, new Vector3(side * (TruckWidth * 0.5f - 0.06f), BedTop + 0.18f, BedCentreZ), new Vector3(0.12f, 0.36f, BedLength), color);
        }
        Part("Tail Gate", body, MeshShape.Box, new Vector3(0f, BedTop + 0.18f, back + 0.06f), new Vector3(TruckWidth, 0.36f, 0.12f), color);
        Part("Headboard", body, MeshShape.Box, new Vector3(0f, BedTop + 0.5f, front), new Vector3(TruckWidth, 1f, 0.12f), color);
    }

    /// <summary>The deck's slot grid: two barrels abreast, <paramref name="columns"/> rows long, filled from the cab backwards and the pad side first.</summary>
    private static BarrelSlots BuildCargoBed(Transform truck, int columns, float padSide)
    {
        var bed = new SceneObject("Cargo Bed", truck);
        bed.Transform.LocalPosition = new Vector3(0f, BedTop, BedCentreZ);
        var slots = bed.AddComponent<BarrelSlots>();
        var places = new Transform[columns * SlotRows];
        for (int column = 0; column < columns; column++)
        {
            for (int row = 0; row < SlotRows; row++)
            {
                int index = column * SlotRows + row;
                var place = new SceneObject($"Place {index}", bed.Transform);
                float across = (row == 0 ? padSide : -padSide) * SlotSpacing * 0.5f;
                float along = ((columns - 1) * 0.5f - column) * SlotSpacing;
                place.Transform.LocalPosition = new Vector3(across, 0f, along);
                places[index] = place.Transform;
            }
        }
        slots.barrelSpawnpoint = places;
        return slots;
    }

    /// <summary>The request over the truck: the count with the kind's icon on its left, turned square to the field.</summary>
    private static void BuildLabel(Transform station, OilTruck truck, float yawDegrees, float height)
    {
        var ui = new SceneObject("Request Label", station);
        ui.Transform.LocalPosition = new Vector3(0f, height, BedCentreZ * 0.5f);
        // Whatever the station's yaw, the icon stays left of the count as the camera sees them.
        ui.AddComponent<BillboardEffect>().fixedY = -yawDegrees;

        var count = new SceneObject("Count", ui.Transform);
        count.Transform.LocalPosition = new Vector3(-0.2f, 0f, 0f);
        var text = count.AddComponent<WorldLabel>();
        text.FontSize = 1.3f;
        text.Color = LabelInk;
        text.Bold = true;
        text.HorizontalAlignment = HorizontalTextAlignment.Left;
        FieldLabels.Station(text);

        var iconObject = new SceneObject("Icon", ui.Transform);
        iconObject.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var sprite = iconObject.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(1.5f, 1.5f);
        sprite.FaceCamera = true;

        truck.ui = ui;
        truck.text = text;
        truck.barrelSprite = sprite;
    }

    private static Transform Marker(Transform station, string name, Vector3 at)
    {
        var marker = new SceneObject(name, station);
        marker.Transform.LocalPosition = at;
        return marker.Transform;
    }
}
