using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// A refinery: a distillation column, gas tanks and a banded chimney behind a conveyor that runs from the oil
/// pallet on the left, under a converter arch, to the gas pallet on the right. In front of each pallet lies
/// its pad, red for dropping petrol and green for collecting gas, both inside the refinery's trigger volume.
/// The count of waiting oil barrels floats over the oil pallet. Its front faces the station's −Z.
/// </summary>
public static class RefineryStation
{
    public const string SurgeClipPath = "Animations/RefinerySurge";
    public const string ConveyorClipPath = "Animations/RefineryConveyor";

    /// <summary>Centres of the two pads in the station's own frame, on the ground.</summary>
    public static readonly Vector3 DepositPlace = new(-5.5f, 0f, -3.4f);
    public static readonly Vector3 CollectPlace = new(5.5f, 0f, -3.4f);

    /// <summary>Radius of the two zones' spheres; their bounding boxes are what the refinery tests.</summary>
    public const float ZoneRadius = 1.5f;

    private const float ConveyorZ = 0.2f;
    private const float BeltTop = 0.9f;
    private const float BeltHalfLength = 3.6f;
    private const float BeltWidth = 1.2f;
    private const float DrumRadius = 0.3f;
    private const float SlatSpacing = 0.6f;
    private const float PalletX = 5.5f;
    private const int SlotColumns = 2;
    private const int SlotRows = 3;
    private const float SlotSpacing = 1.05f;

    // Covers both pads and a margin round them, and nothing of the buildings behind.
    private static readonly Vector3 VolumeCentre = new(0f, 1.2f, -3.4f);
    private static readonly Vector3 VolumeSize = new(14.5f, 2.4f, 3.8f);

    private static readonly Color Concrete = new(0.66f, 0.66f, 0.64f);
    private static readonly Color Curb = new(0.50f, 0.50f, 0.49f);
    private static readonly Color Steel = new(0.42f, 0.44f, 0.48f);
    private static readonly Color DarkSteel = new(0.20f, 0.21f, 0.24f);
    private static readonly Color Silver = new(0.84f, 0.86f, 0.88f);
    private static readonly Color TankWhite = new(0.93f, 0.94f, 0.95f);
    private static readonly Color Platform = new(0.96f, 0.55f, 0.12f);
    private static readonly Color PipeYellow = new(0.95f, 0.72f, 0.18f);
    private static readonly Color ChimneyRed = new(0.80f, 0.18f, 0.14f);
    private static readonly Color Rubber = new(0.14f, 0.14f, 0.16f);
    private static readonly Color Slat = new(0.46f, 0.47f, 0.50f);
    private static readonly Color Pallet = new(0.70f, 0.52f, 0.32f);
    private static readonly Color DepositPad = new(0.80f, 0.20f, 0.12f);
    private static readonly Color CollectPad = new(0.22f, 0.68f, 0.30f);
    private static readonly Color GasGreen = new(0.22f, 0.64f, 0.26f);
    private static readonly Color PadMark = new(1f, 1f, 1f);
    private static readonly Color LabelInk = new(1f, 1f, 1f);
    private static readonly Color Steam = new(0.86f, 1.00f, 0.80f);
    private static readonly Color Smoke = new(0.62f, 0.62f, 0.64f);

    /// <summary>
    /// One refinery named <paramref name="name"/>, a placed object of the scene being built (its record is kept
    /// under its id). It is wired while inactive, so it wakes with its parts in place, now or when whatever hides
    /// it shows it. <paramref name="speedUpgrade"/> shortens its conversion.
    /// </summary>
    public static Refinary Build(string name, Vector3 position, float yawDegrees, Upgrade? speedUpgrade)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        var volume = root.AddComponent<BoxCollider>();
        volume.Center = VolumeCentre;
        volume.Size = VolumeSize;
        volume.IsTrigger = true;
        var refinery = root.AddComponent<Refinary>();

        // Everything drawn stands under one part, so the surge grows the whole refinery out of the ground.
        var structure = new SceneObject("Structure", root.Transform);
        refinery.mainAnim = ClipPlayerFor(structure, SurgeClipPath);
        Part("Curb", structure.Transform, MeshShape.Box, new Vector3(0f, 0.04f, 1.2f), new Vector3(15.4f, 0.08f, 13.4f), Curb);
        Part("Pad", structure.Transform, MeshShape.Box, new Vector3(0f, 0.05f, 1.2f), new Vector3(15f, 0.1f, 13f), Concrete);

        BuildColumns(structure.Transform);
        BuildTanks(structure.Transform);
        BuildChimney(structure.Transform, new Vector3(6.4f, 0.1f, 3.4f));
        BuildConveyor(structure.Transform, refinery);
        BuildConverter(structure.Transform);
        refinery.slotsOil = BuildPallet(structure.Transform, "Oil Pallet", -PalletX);
        refinery.slotsGas = BuildPallet(structure.Transform, "Gas Pallet", PalletX);
        refinery.oilDeposiTrigger = BuildZone(root.Transform, "Oil Deposit", DepositPlace, DepositPad, inwards: true);
        refinery.gasCollectTrigger = BuildZone(root.Transform, "Gas Collect", CollectPlace, CollectPad, inwards: false);
        refinery.vfx = BuildConversionEffect(root.Transform, new Vector3(0f, BeltTop + 0.9f, ConveyorZ));
        refinery.uiText = Label(root.Transform, "Oil Label", new Vector3(-PalletX, 3.8f, ConveyorZ), 1.2f, LabelInk);
        FieldLabels.FocusWhilePlayerIn(root, refinery.uiText);
        refinery.upgrade = speedUpgrade;
        root.SetActive(true);
        return refinery;
    }

    /// <summary>The distillation column with its platforms and ladder, and a shorter stripper column beside it.</summary>
    private static void BuildColumns(Transform parent)
    {
        var column = new SceneObject("Distillation Column", parent);
        column.Transform.LocalPosition = new Vector3(-3.4f, 0.1f, 5.2f);
        Part("Plinth", column.Transform, MeshShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(2.6f, 0.6f, 2.6f), Concrete);
        Part("Shell", column.Transform, MeshShape.Cylinder, new Vector3(0f, 5f, 0f), new Vector3(1.8f, 4.4f, 1.8f), Silver);
        // The solids of the columns stand on the pad, over the plinth and the stripper, and meet: the gap between
        // the two is narrower than the player.
        var columnSolid = column.AddComponent<BoxCollider>();
        columnSolid.Center = new Vector3(0f, 1.5f, 0f);
        columnSolid.Size = new Vector3(2.6f, 3f, 2.6f);
        Part("Dome", column.Transform, MeshShape.Sphere, new Vector3(0f, 9.4f, 0f), new Vector3(1.8f, 0.8f, 1.8f), Silver);
        foreach (float y in (ReadOnlySpan<float>)[2.6f, 5.2f, 7.8f])
        {
            Part("Platform", column.Transform, MeshShape.Cylinder, new Vector3(0f, y, 0f), new Vector3(2.5f, 0.06f, 2.5f), Platform);
        }
        Part("Ladder", column.Transform, MeshShape.Box, new Vector3(0f, 5f, -0.95f), new Vector3(0.45f, 8.6f, 0.06f), DarkSteel);

        var stripper = new SceneObject("Stripper Column", parent);
        stripper.Transform.LocalPosition = new Vector3(-1.2f, 0.1f, 5.9f);
        Part("Shell", stripper.Transform, MeshShape.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(1.1f, 3f, 1.1f), Silver);
        var stripperSolid = stripper.AddComponent<BoxCollider>();
        stripperSolid.Center = new Vector3(-0.35f, 1.5f, 0f);
        stripperSolid.Size = new Vector3(1.8f, 3f, 1.1f);
        Part("Dome", stripper.Transform, MeshShape.Sphere, new Vector3(0f, 6f, 0f), new Vector3(1.1f, 0.5f, 1.1f), Silver);
        Part("Platform", stripper.Transform, MeshShape.Cylinder, new Vector3(0f, 4.4f, 0f), new Vector3(1.7f, 0.06f, 1.7f), Platform);

        // The overhead line from the column's head across to the stripper and down to the tanks' header.
        Part("Overhead Line", parent, MeshShape.Cylinder, new Vector3(-2.3f, 8.2f, 5.5f), new Vector3(0.22f, 1.2f, 0.22f), PipeYellow, new Vector3(0f, 0f, 90f));
        Part("Drop Line", parent, MeshShape.Cylinder, new Vector3(-1.2f, 7.35f, 5.5f), new Vector3(0.22f, 0.9f, 0.22f), PipeYellow);
    }

    /// <summary>Two gas tanks with green bands on a pipe header that comes from the columns.</summary>
    private static void BuildTanks(Transform parent)
    {
        foreach (float x in (ReadOnlySpan<float>)[1.6f, 4.0f])
        {
            var tank = new SceneObject("Gas Tank", parent);
            tank.Transform.LocalPosition = new Vector3(x, 0.1f, 5.6f);
            Part("Shell", tank.Transform, MeshShape.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(2.1f, 1.6f, 2.1f), TankWhite);
            Part("Roof", tank.Transform, MeshShape.Sphere, new Vector3(0f, 3.2f, 0f), new Vector3(2.1f, 0.7f, 2.1f), TankWhite);
            Part("Band", tank.Transform, MeshShape.Cylinder, new Vector3(0f, 2.1f, 0f), new Vector3(2.15f, 0.14f, 2.15f), GasGreen);
        }
        // One block over both tanks: the gap between them is narrower than the player, a notch to catch on.
        var tanks = new SceneObject("Gas Tanks", parent);
        tanks.Transform.LocalPosition = new Vector3(2.8f, 0.1f, 5.6f);
        var solid = tanks.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, 1.6f, 0f);
        solid.Size = new Vector3(4.5f, 3.2f, 2.1f);
        // The header runs along the tanks' fronts and joins them to the stripper column.
        const float headerY = 2.6f;
        const float headerZ = 4.3f;
        Part("Header", parent, MeshShape.Cylinder, new Vector3(1.4f, headerY, headerZ), new Vector3(0.22f, 2.6f, 0.22f), PipeYellow, new Vector3(0f, 0f, 90f));
        foreach (float x in (ReadOnlySpan<float>)[-1.2f, 1.6f, 4.0f])
        {
            Part("Branch", parent, MeshShape.Cylinder, new Vector3(x, headerY, headerZ + 0.6f), new Vector3(0.18f, 0.6f, 0.18f), PipeYellow, new Vector3(90f, 0f, 0f));
        }
        Part("Header Support", parent, MeshShape.Box, new Vector3(0.3f, headerY * 0.5f, headerZ), new Vector3(0.2f, headerY, 0.2f), DarkSteel);
    }

    /// <summary>A tall red and white banded chimney, smoking gently.</summary>
    private static void BuildChimney(Transform parent, Vector3 at)
    {
        const float height = 10f;
        var chimney = new SceneObject("Chimney", parent);
        chimney.Transform.LocalPosition = at;
        Part("Stack", chimney.Transform, MeshShape.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.9f, height * 0.5f, 0.9f), TankWhite);
        var solid = chimney.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, height * 0.5f, 0f);
        solid.Size = new Vector3(0.9f, height, 0.9f);
        for (int band = 0; band < 4; band++)
        {
            float y = height - 0.6f - band * 2.2f;
            Part("Band", chimney.Transform, MeshShape.Cylinder, new Vector3(0f, y, 0f), new Vector3(0.94f, 0.5f, 0.94f), ChimneyRed);
        }
        Part("Rim", chimney.Transform, MeshShape.Cylinder, new Vector3(0f, height, 0f), new Vector3(1.05f, 0.1f, 1.05f), DarkSteel);
        var smoke = Particles("Smoke", chimney.Transform, new Vector3(0f, height + 0.2f, 0f));
        smoke.ShapeRadius = 0.25f;
        smoke.ConeAngle = 12f;
        smoke.EmissionRate = 9f;
        smoke.StartLifetime = 2.4f;
        smoke.StartSpeed = 1.3f;
        smoke.StartSize = 0.9f;
        smoke.StartColor = Smoke;
        smoke.GravityModifier = -0.04f;
        smoke.MaxParticles = 32;
    }

    /// <summary>
    /// The conveyor from the oil pallet to the gas pallet: a rubber belt between two drums on a steel frame,
    /// with cross slats that travel and drums that turn while its clip plays.
    /// </summary>
    private static void BuildConveyor(Transform parent, Refinary refinery)
    {
        var conveyor = new SceneObject("Conveyor", parent);
        conveyor.Transform.LocalPosition = new Vector3(0f, 0.1f, ConveyorZ);
        refinery.anim = ClipPlayerFor(conveyor, ConveyorClipPath);
        var solid = conveyor.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, 0.5f, 0f);
        solid.Size = new Vector3(BeltHalfLength * 2f + 0.8f, 1f, BeltWidth + 0.4f);

        float railZ = BeltWidth * 0.5f + 0.08f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part("Side Rail", conveyor.Transform, MeshShape.Box, new Vector3(0f, BeltTop - 0.22f, side * railZ), new Vector3(BeltHalfLength * 2f + 0.3f, 0.34f, 0.1f), PipeYellow);
            foreach (float x in (ReadOnlySpan<float>)[-3.3f, -1.1f, 1.1f, 3.3f])
            {
                Part("Leg", conveyor.Transform, MeshShape.Box, new Vector3(x, (BeltTop - 0.3f) * 0.5f, side * railZ), new Vector3(0.14f, BeltTop - 0.3f, 0.14f), DarkSteel);
            }
        }
        Part("Belt", conveyor.Transform, MeshShape.Box, new Vector3(0f, BeltTop - 0.05f, 0f), new Vector3(BeltHalfLength * 2f, 0.1f, BeltWidth), Rubber);

        // The slats step back by one spacing each loop of the clip, so they seem to run on without end.
        var slats = new SceneObject("Belt Slats", conveyor.Transform);
        int count = (int)(BeltHalfLength * 2f / SlatSpacing);
        for (int i = 0; i < count; i++)
        {
            Part("Slat", slats.Transform, MeshShape.Box, new Vector3(-BeltHalfLength + i * SlatSpacing, BeltTop + 0.01f, 0f), new Vector3(0.1f, 0.02f, BeltWidth - 0.1f), Slat);
        }
        Drum(conveyor.Transform, "Tail Drum", -BeltHalfLength);
        Drum(conveyor.Transform, "Head Drum", BeltHalfLength);

        var start = new SceneObject("Treadmill Start", conveyor.Transform);
        start.Transform.LocalPosition = new Vector3(-BeltHalfLength + 0.4f, BeltTop, 0f);
        var end = new SceneObject("Treadmill End", conveyor.Transform);
        end.Transform.LocalPosition = new Vector3(BeltHalfLength - 0.4f, BeltTop, 0f);
        refinery.treadmillStart = start.Transform;
        refinery.treadmillEnd = end.Transform;
    }

    /// <summary>An end drum lying across the belt, with a dark spoke on its front face so its turning shows.</summary>
    private static void Drum(Transform conveyor, string name, float x)
    {
        var pivot = new SceneObject(name, conveyor);
        pivot.Transform.LocalPosition = new Vector3(x, BeltTop - DrumRadius, 0f);
        Part("Roller", pivot.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(DrumRadius * 2f, BeltWidth * 0.5f + 0.04f, DrumRadius * 2f), Steel, new Vector3(90f, 0f, 0f));
        float face = -(BeltWidth * 0.5f + 0.06f);
        Part("Spoke", pivot.Transform, MeshShape.Box, new Vector3(0f, 0f, face), new Vector3(DrumRadius * 1.9f, 0.1f, 0.03f), DarkSteel);
        Part("Spoke", pivot.Transform, MeshShape.Box, new Vector3(0f, 0f, face), new Vector3(0.1f, DrumRadius * 1.9f, 0.03f), DarkSteel);
    }

    /// <summary>The arch over the middle of the belt where petrol turns into gas, fed from the column.</summary>
    private static void BuildConverter(Transform parent)
    {
        var arch = new SceneObject("Converter", parent);
        arch.Transform.LocalPosition = new Vector3(0f, 0.1f, ConveyorZ);
        float postZ = BeltWidth * 0.5f + 0.35f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part("Post", arch.Transform, MeshShape.Box, new Vector3(0f, 1.25f, side * postZ), new Vector3(0.3f, 2.5f, 0.3f), Steel);
        }
        Part("Hood", arch.Transform, MeshShape.Box, new Vector3(0f, 2.55f, 0f), new Vector3(1.3f, 0.5f, postZ * 2f + 0.3f), Platform);
        Part("Nozzle", arch.Transform, MeshShape.Cylinder, new Vector3(0f, 2.2f, 0f), new Vector3(0.35f, 0.2f, 0.35f), DarkSteel);
        Part("Lamp", arch.Transform, MeshShape.Sphere, new Vector3(0f, 2.95f, -0.5f), new Vector3(0.3f), GasGreen);
        // The feed rises from the hood and runs back to the column.
        Part("Feed Riser", arch.Transform, MeshShape.Cylinder, new Vector3(0f, 3.4f, 0.4f), new Vector3(0.22f, 0.6f, 0.22f), PipeYellow);
        Part("Feed Line", parent, MeshShape.Cylinder, new Vector3(0f, 4.1f, 2.65f), new Vector3(0.22f, 2.25f, 0.22f), PipeYellow, new Vector3(90f, 0f, 0f));
        Part("Feed Line", parent, MeshShape.Cylinder, new Vector3(-1.35f, 4.1f, 4.9f), new Vector3(0.22f, 1.35f, 0.22f), PipeYellow, new Vector3(0f, 0f, 90f));
    }

    /// <summary>A pallet at the end of the conveyor with its slot grid of two by three places.</summary>
    private static BarrelSlots BuildPallet(Transform parent, string name, float x)
    {
        var pallet = new SceneObject(name, parent);
        pallet.Transform.LocalPosition = new Vector3(x, 0.1f, ConveyorZ);
        Part("Boards", pallet.Transform, MeshShape.Box, new Vector3(0f, 0.1f, 0f), new Vector3(SlotColumns * SlotSpacing + 0.4f, 0.2f, SlotRows * SlotSpacing + 0.4f), Pallet);
        var slots = pallet.AddComponent<BarrelSlots>();
        var places = new Transform[SlotColumns * SlotRows];
        for (int row = 0; row < SlotRows; row++)
        {
            for (int column = 0; column < SlotColumns; column++)
            {
                int index = row * SlotColumns + column;
                var place = new SceneObject($"Place {index}", pallet.Transform);
                place.Transform.LocalPosition = new Vector3((column - 0.5f) * SlotSpacing, 0.2f, (row - 1f) * SlotSpacing);
                places[index] = place.Transform;
            }
        }
        slots.barrelSpawnpoint = places;
        return slots;
    }

    /// <summary>
    /// A zone's sphere (a trigger, so it never stops the player; only its box is read) over a coloured pad
    /// with a white frame and a chevron pointing into the refinery or out of it.
    /// </summary>
    private static SphereCollider BuildZone(Transform parent, string name, Vector3 at, Color padColor, bool inwards)
    {
        var zone = new SceneObject(name, parent);
        zone.Transform.LocalPosition = at;
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = ZoneRadius;
        sphere.IsTrigger = true;

        float size = ZoneRadius * 2f;
        Part("Frame", zone.Transform, MeshShape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(size, 0.04f, size), PadMark);
        Part("Pad", zone.Transform, MeshShape.Box, new Vector3(0f, 0.13f, 0f), new Vector3(size - 0.3f, 0.05f, size - 0.3f), padColor);
        float direction = inwards ? 1f : -1f;
        Part("Chevron", zone.Transform, MeshShape.Box, new Vector3(0.38f, 0.17f, 0.1f * direction), new Vector3(0.28f, 0.04f, 1.1f), PadMark, new Vector3(0f, -45f * direction, 0f));
        Part("Chevron", zone.Transform, MeshShape.Box, new Vector3(-0.38f, 0.17f, 0.1f * direction), new Vector3(0.28f, 0.04f, 1.1f), PadMark, new Vector3(0f, 45f * direction, 0f));
        return sphere;
    }

    /// <summary>A short burst of pale green steam under the converter; it switches itself off when spent.</summary>
    private static SceneObject BuildConversionEffect(Transform parent, Vector3 at)
    {
        var effect = new SceneObject("Conversion Effect", parent);
        effect.Transform.LocalPosition = at;
        var puff = Particles("Puff", effect.Transform, Vector3.Zero);
        puff.Looping = false;
        puff.Duration = 0.15f;
        puff.EmissionRate = 140f;
        puff.StartLifetime = 0.6f;
        puff.StartSpeed = 3.5f;
        puff.StartSize = 0.5f;
        puff.StartColor = Steam;
        puff.GravityModifier = 0.3f;
        puff.ShapeRadius = 0.4f;
        puff.ConeAngle = 70f;
        puff.MaxParticles = 28;
        effect.AddComponent<EffectSwitchOff>().emitter = puff;
        effect.SetActive(false);
        return effect;
    }
}
