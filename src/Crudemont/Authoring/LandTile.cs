using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// A plot of land for sale: an asphalt plate inside a concrete curb with rounded corners, laid out by a rounded
/// ground from unit pieces, walkable where it lies. Bought, it surges out of the ground.
/// </summary>
public static class LandTile
{
    public const string SurgeClipPath = PumpStation.SurgeClipPath;

    /// <summary>Width of the curb, and the radius of its corners.</summary>
    public const float CurbWidth = 0.6f;

    private const float Thickness = 0.06f;
    // The asphalt stands a hair above the curb, so it covers the inner parts of the corner discs.
    private const float AsphaltRaise = 0.006f;
    private const float MarkingWidth = 0.12f;
    private const float MarkingSpacing = 3f;

    private static readonly Color Asphalt = new(0.34f, 0.35f, 0.38f);
    private static readonly Color Concrete = new(0.74f, 0.73f, 0.70f);
    private static readonly Color Marking = new(0.95f, 0.93f, 0.85f);

    /// <summary>The tile <paramref name="name"/> centred on <paramref name="position"/>, <paramref name="size"/> wide (X) and deep (Z).</summary>
    public static LandArea Build(string name, Vector3 position, Vector2 size)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.Transform.Position = position;

        // Everything stands under one part, so the surge grows the whole tile out of the ground.
        var structure = new SceneObject("Structure", root.Transform);
        var surge = structure.AddComponent<ClipPlayer>();
        surge.PlayAutomatically = false;
        var clip = Assets.Load<AnimationClip>(SurgeClipPath);
        if (clip != null)
        {
            surge.AddClip(clip);
        }
        else
        {
            Log.Error($"[LandTile] There is no surge clip at '{SurgeClipPath}'; the tile '{name}' appears without it.");
        }
        // Flush with the field's ground, so the player walks on from it without a step.
        var walkable = structure.AddComponent<BoxCollider>();
        walkable.Size = new Vector3(size.X, 1f, size.Y);
        walkable.Center = new Vector3(0f, -0.5f, 0f);

        BuildGround(structure.Transform, size);

        var area = root.AddComponent<LandArea>();
        area.anim = surge;
        root.SetActive(true);
        return area;
    }

    /// <summary>
    /// The plate and its curb in the ground's own XY plane (laid flat): a unit middle stretched to the inner
    /// size, curb strips that stretch along their edge, and a disc at each corner.
    /// </summary>
    private static void BuildGround(Transform structure, Vector2 size)
    {
        var groundObject = new SceneObject("Ground", structure);
        groundObject.Transform.LocalPosition = new Vector3(0f, Thickness * 0.5f, 0f);
        groundObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var ground = groundObject.AddComponent<RoundedGround>();
        float curb = MathF.Min(CurbWidth, MathF.Min(size.X, size.Y) * 0.25f);
        ground.widthMultiplier = size.X - 2f * curb;
        ground.heightMultiplier = size.Y - 2f * curb;

        var middle = new SceneObject("Middle", groundObject.Transform);
        ground.middlePart = middle.Transform;
        Part("Asphalt", middle.Transform, MeshShape.Box, new Vector3(0f, 0f, -AsphaltRaise * 0.5f), new Vector3(1f, 1f, Thickness + AsphaltRaise), Asphalt);

        var parts = new List<RoundedGroundPart>();
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            foreach (float y in new[] { -0.5f, 0.5f })
            {
                var corner = Piece(groundObject.Transform, middle.Transform, "Corner", new Vector2(x, y), parts, shouldScale: false, horizontal: false);
                Part("Curb", corner, MeshShape.Cylinder, Vector3.Zero, new Vector3(2f * curb, Thickness * 0.5f, 2f * curb), Concrete, new Vector3(90f, 0f, 0f));
            }
        }
        foreach (float y in new[] { -0.5f, 0.5f })
        {
            var edge = Piece(groundObject.Transform, middle.Transform, "Edge", new Vector2(0f, y), parts, shouldScale: true, horizontal: true);
            Part("Curb", edge, MeshShape.Box, new Vector3(0f, MathF.Sign(y) * curb * 0.5f, 0f), new Vector3(1f, curb, Thickness), Concrete);
        }
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            var edge = Piece(groundObject.Transform, middle.Transform, "Edge", new Vector2(x, 0f), parts, shouldScale: true, horizontal: false);
            Part("Curb", edge, MeshShape.Box, new Vector3(MathF.Sign(x) * curb * 0.5f, 0f, 0f), new Vector3(curb, 1f, Thickness), Concrete);
        }
        ground.parts = parts.ToArray();
        BuildMarkings(structure, size, curb);
    }

    /// <summary>A border piece beside the middle, moved to an anchor on the middle's unit plate at <paramref name="onPlate"/>.</summary>
    private static Transform Piece(Transform ground, Transform middle, string name, Vector2 onPlate, List<RoundedGroundPart> parts, bool shouldScale, bool horizontal)
    {
        var anchor = new SceneObject(name + " Anchor", middle);
        anchor.Transform.LocalPosition = new Vector3(onPlate, 0f);
        var piece = new SceneObject(name, ground);
        parts.Add(new RoundedGroundPart { anchor = anchor.Transform, part = piece.Transform, shouldScale = shouldScale, isHorizontalScale = horizontal });
        return piece.Transform;
    }

    /// <summary>Painted bays across the asphalt, so a bare plot reads as a yard to build on.</summary>
    private static void BuildMarkings(Transform structure, Vector2 size, float curb)
    {
        float innerDepth = size.Y - 2f * curb;
        int bays = Math.Max(1, (int)((size.X - 2f * curb) / MarkingSpacing));
        float bayWidth = (size.X - 2f * curb) / bays;
        float top = Thickness + AsphaltRaise + 0.004f;
        for (int i = 1; i < bays; i++)
        {
            float x = -size.X * 0.5f + curb + bayWidth * i;
            Part("Marking", structure, MeshShape.Box, new Vector3(x, top, 0f), new Vector3(MarkingWidth, 0.004f, innerDepth * 0.6f), Marking);
        }
    }
}
