using System.Numerics;
using Derrick;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// The oil field's scenery: an old drilling derrick, storage tanks with a gas sphere, a gas flare, pipe runs and
/// shrubs. None of it takes part in play; the big pieces stand in the player's way.
/// </summary>
public static class FieldProps
{
    private static readonly Color Concrete = new(0.62f, 0.62f, 0.60f);
    private static readonly Color Rust = new(0.72f, 0.24f, 0.14f);
    private static readonly Color Steel = new(0.42f, 0.44f, 0.48f);
    private static readonly Color DarkSteel = new(0.20f, 0.21f, 0.24f);
    private static readonly Color TankWhite = new(0.92f, 0.93f, 0.94f);
    private static readonly Color ShrubGreen = new(0.45f, 0.58f, 0.26f);
    private static readonly Color DarkShrubGreen = new(0.36f, 0.49f, 0.22f);
    private static readonly Color FlameOrange = new(1.00f, 0.62f, 0.16f);
    private static readonly Color PipeYellow = new(0.95f, 0.72f, 0.18f);
    private static readonly Color BoulderGrey = new(0.60f, 0.56f, 0.52f);
    private static readonly Color BoulderDark = new(0.48f, 0.45f, 0.42f);

    /// <summary>A drilling derrick: a tapering lattice tower on a concrete pad, with its dog house beside it.</summary>
    public static SceneObject Derrick(Vector3 at)
    {
        var derrick = new SceneObject("Derrick");
        derrick.Transform.Position = at;
        const float height = 11f;
        const float baseHalf = 2.2f;
        const float topHalf = 0.6f;
        Part("Derrick Pad", derrick.Transform, MeshShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(6.4f, 0.06f, 6.4f), Concrete);
        float lean = MathF.Atan((baseHalf - topHalf) / height) * Rotation.RadToDeg;
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = corner % 2 == 0 ? -1f : 1f;
            float sz = corner < 2 ? -1f : 1f;
            float middle = (baseHalf + topHalf) * 0.5f;
            // Each leg leans in towards the crown on both axes.
            Part("Leg", derrick.Transform, MeshShape.Box, new Vector3(sx * middle, height * 0.5f, sz * middle),
                new Vector3(0.3f, height * 1.02f, 0.3f), Rust, new Vector3(-sz * lean, 0f, sx * lean));
        }
        for (int level = 1; level <= 4; level++)
        {
            float y = level * height / 5f;
            float half = baseHalf + (topHalf - baseHalf) * (y / height);
            Part("Brace", derrick.Transform, MeshShape.Box, new Vector3(0f, y, -half), new Vector3(half * 2f, 0.18f, 0.18f), Rust);
            Part("Brace", derrick.Transform, MeshShape.Box, new Vector3(0f, y, half), new Vector3(half * 2f, 0.18f, 0.18f), Rust);
            Part("Brace", derrick.Transform, MeshShape.Box, new Vector3(-half, y, 0f), new Vector3(0.18f, 0.18f, half * 2f), Rust);
            Part("Brace", derrick.Transform, MeshShape.Box, new Vector3(half, y, 0f), new Vector3(0.18f, 0.18f, half * 2f), Rust);
        }
        Part("Floor", derrick.Transform, MeshShape.Box, new Vector3(0f, 1.1f, 0f), new Vector3(4.2f, 0.25f, 4.2f), Steel);
        // One block from the ground up over the floor and across to the dog house: the player neither slips under
        // the floor nor into the gap between them, which is narrower than he is.
        var foot = derrick.AddComponent<BoxCollider>();
        foot.Center = new Vector3(0.2f, 1.6f, 0f);
        foot.Size = new Vector3(4.6f, 3.2f, 4.2f);
        Part("Crown", derrick.Transform, MeshShape.Box, new Vector3(0f, height + 0.3f, 0f), new Vector3(1.8f, 0.6f, 1.8f), DarkSteel);
        Part("Drill Pipe", derrick.Transform, MeshShape.Cylinder, new Vector3(0f, height * 0.5f + 1f, 0f), new Vector3(0.22f, height * 0.5f - 0.8f, 0.22f), Steel);
        Obstacle(Part("Dog House", derrick.Transform, MeshShape.Box, new Vector3(3.6f, 1f, -1f), new Vector3(2.2f, 2f, 2.6f), TankWhite), MeshShape.Box);
        return derrick;
    }

    /// <summary>A banded storage tank and a gas sphere on legs.</summary>
    public static SceneObject StorageTanks(Vector3 at)
    {
        var tanks = new SceneObject("Storage");
        tanks.Transform.Position = at;
        Obstacle(Part("Tank", tanks.Transform, MeshShape.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(4.5f, 2f, 4.5f), TankWhite), MeshShape.Cylinder);
        Part("Tank Roof", tanks.Transform, MeshShape.Sphere, new Vector3(0f, 4f, 0f), new Vector3(4.5f, 1f, 4.5f), TankWhite);
        Part("Tank Band", tanks.Transform, MeshShape.Cylinder, new Vector3(0f, 2.6f, 0f), new Vector3(4.56f, 0.15f, 4.56f), Palette.BarrelRed);
        Part("Gas Sphere", tanks.Transform, MeshShape.Sphere, new Vector3(5.2f, 2.4f, 1.5f), new Vector3(3f, 3f, 3f), TankWhite);
        // The sphere stands on legs above the player's head height; its block reaches the ground, so nobody walks under it.
        var sphereBlock = tanks.AddComponent<BoxCollider>();
        sphereBlock.Center = new Vector3(5.2f, 1.95f, 1.5f);
        sphereBlock.Size = new Vector3(3f, 3.9f, 3f);
        for (int i = 0; i < 4; i++)
        {
            float angle = i * MathF.PI / 2f + MathF.PI / 4f;
            Part("Sphere Leg", tanks.Transform, MeshShape.Cylinder, new Vector3(5.2f + MathF.Cos(angle) * 1.1f, 0.6f, 1.5f + MathF.Sin(angle) * 1.1f),
                new Vector3(0.2f, 0.6f, 0.2f), Steel);
        }
        return tanks;
    }

    /// <summary>A gas flare: a tall thin stack with a flame of rising particles at its tip.</summary>
    public static SceneObject FlareStack(Vector3 at)
    {
        const float height = 7f;
        var stack = new SceneObject("Flare Stack");
        stack.Transform.Position = at;
        Obstacle(Part("Stack", stack.Transform, MeshShape.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.35f, height * 0.5f, 0.35f), Steel), MeshShape.Cylinder);
        Part("Stack Tip", stack.Transform, MeshShape.Cylinder, new Vector3(0f, height, 0f), new Vector3(0.5f, 0.15f, 0.5f), DarkSteel);

        var flame = Particles("Flame", stack.Transform, new Vector3(0f, height + 0.2f, 0f));
        flame.ShapeRadius = 0.15f;
        flame.ConeAngle = 14f;
        flame.EmissionRate = 45f;
        flame.StartLifetime = 0.8f;
        flame.StartSpeed = 2.4f;
        flame.StartSize = 0.6f;
        flame.StartColor = FlameOrange;
        flame.GravityModifier = -0.05f;
        flame.MaxParticles = 64;
        return stack;
    }

    /// <summary>A pipe run lying on low supports from <paramref name="from"/> to <paramref name="to"/> (both on the ground).</summary>
    public static SceneObject Pipeline(Vector3 from, Vector3 to)
    {
        var run = new SceneObject("Pipeline");
        var span = to - from;
        float length = span.Length();
        run.Transform.Position = from;
        run.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(span.X, span.Z) * Rotation.RadToDeg, 0f);
        Part("Pipe", run.Transform, MeshShape.Cylinder, new Vector3(0f, 0.55f, length * 0.5f), new Vector3(0.4f, length * 0.5f, 0.4f), PipeYellow, new Vector3(90f, 0f, 0f));
        // A box along the run, higher than the pipe's top, so the player is stopped rather than stepping over it.
        var solid = run.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, 0.5f, length * 0.5f);
        solid.Size = new Vector3(0.7f, 1f, length);
        for (float z = 1f; z < length; z += 3f)
        {
            Part("Support", run.Transform, MeshShape.Box, new Vector3(0f, 0.2f, z), new Vector3(0.7f, 0.4f, 0.25f), DarkSteel);
        }
        return run;
    }

    /// <summary>Low round shrubs, one at each spot (on the ground).</summary>
    public static SceneObject Shrubs(IReadOnlyList<Vector3> spots)
    {
        var shrubs = new SceneObject("Shrubs");
        for (int i = 0; i < spots.Count; i++)
        {
            // Alternate shades and sizes, so a row of them does not look stamped.
            float size = 1f + (i % 3) * 0.25f;
            var colour = i % 2 == 0 ? ShrubGreen : DarkShrubGreen;
            Part("Shrub", shrubs.Transform, MeshShape.Sphere, spots[i] + new Vector3(0f, 0.3f * size, 0f), new Vector3(1.1f, 0.7f, 1.1f) * size, colour);
        }
        return shrubs;
    }

    /// <summary>A boulder heap the player walks round: a big stone leaning on two smaller ones, one solid box round them.</summary>
    public static SceneObject Boulder(Vector3 at)
    {
        var heap = new SceneObject("Boulder");
        heap.Transform.Position = at;
        Part("Stone", heap.Transform, MeshShape.Sphere, new Vector3(0f, 0.9f, 0f), new Vector3(3f, 2f, 2.6f), BoulderGrey);
        Part("Stone", heap.Transform, MeshShape.Sphere, new Vector3(1.5f, 0.5f, -0.8f), new Vector3(1.8f, 1.2f, 1.6f), BoulderDark);
        Part("Stone", heap.Transform, MeshShape.Sphere, new Vector3(-1.3f, 0.4f, 0.9f), new Vector3(1.5f, 1f, 1.4f), BoulderDark);
        var solid = heap.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, 1f, 0f);
        solid.Size = new Vector3(4.2f, 2f, 3.4f);
        return heap;
    }

    /// <summary>Gives <paramref name="part"/>, a unit box or cylinder standing on the ground, a solid box over its whole mesh.</summary>
    private static void Obstacle(SceneObject part, MeshShape shape)
    {
        var box = part.AddComponent<BoxCollider>();
        // The unit cylinder is two units tall.
        box.Size = shape == MeshShape.Cylinder ? new Vector3(1f, 2f, 1f) : Vector3.One;
    }
}
