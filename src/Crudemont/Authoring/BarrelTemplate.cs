using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// The oil drum every station lays out and the player carries: a ribbed drum one unit tall standing on its
/// origin, in a near-black crude look or a green and yellow gas look, with a hop of one and a half units
/// when it flies.
/// </summary>
public static class BarrelTemplate
{
    /// <summary>Height of the drum, so barrels stacked one offset apart sit lid on base.</summary>
    public const float Height = 1f;

    private const float Radius = 0.4f;
    private const float HopHeight = 1.5f;
    // Slope at the ends of the hop, so the arc leaves and lands steeply and is flat at its top.
    private const float HopSlope = 6f;
    // Below these many pixels tall on screen (twice that at Low quality) a drum leaves out its lid, cap and
    // sheen, then its ribs too, which would be specks and hairlines; the ribs' colour marks crude, so they stay longest.
    private const float DetailPixels = 18f;
    private const float RibPixels = 10f;

    /// <summary>The crude drum's colours, for figures that carry one.</summary>
    public static readonly Color CrudeBody = new(0.13f, 0.05f, 0.05f);
    public static readonly Color CrudeRim = new(0.62f, 0.12f, 0.08f);
    private static readonly Color CrudeSheen = new(0.30f, 0.10f, 0.08f);
    private static readonly Color GasBody = new(0.22f, 0.64f, 0.26f);
    private static readonly Color GasRim = new(0.98f, 0.80f, 0.18f);
    private static readonly Color GasSheen = new(0.45f, 0.80f, 0.40f);
    private static readonly Color Lid = new(0.32f, 0.32f, 0.34f);
    private static readonly Color Cap = new(0.85f, 0.85f, 0.80f);

    public static SceneObject Create()
    {
        var root = SceneObject.CreateTemplate(FieldContent.BarrelTemplate);
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.55f;
        shadow.Opacity = 0.4f;
        // Only barrels standing on the ground cast one; the player's stack has the player's.
        shadow.MaxHeight = 0.9f;

        // The drum spins about its middle in flight.
        var anchor = new SceneObject("Drum", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);

        var barrel = root.AddComponent<Barrel>();
        barrel.rotatingAnchor = anchor.Transform;
        barrel.oilVisual = Drum("Crude", anchor.Transform, CrudeBody, CrudeRim, CrudeSheen);
        barrel.gasVisual = Drum("Gas", anchor.Transform, GasBody, GasRim, GasSheen);
        barrel.animCurve = new Curve(
            new Keyframe(0f, 0f, 0f, HopSlope),
            new Keyframe(0.5f, HopHeight),
            new Keyframe(1f, 0f, -HopSlope, 0f));
        barrel.SetType(TypeOfBarrel.PETROL);
        return root;
    }

    /// <summary>One look of the drum, centred on its anchor: body, two ribs, rims at both ends, a lid with a cap.</summary>
    private static SceneObject Drum(string name, Transform anchor, Color body, Color rim, Color sheen)
    {
        var look = new SceneObject(name, anchor);
        float half = Height * 0.5f;
        float diameter = Radius * 2f;
        Part("Body", look.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(diameter, half * 0.94f, diameter), body);
        // A lighter stripe down the front catches the eye on a dark drum.
        Detail(Part("Sheen", look.Transform, MeshShape.Box, new Vector3(0f, 0f, -Radius * 0.93f), new Vector3(0.16f, Height * 0.8f, 0.04f), sheen), DetailPixels);
        foreach (float y in (ReadOnlySpan<float>)[-0.47f, -0.17f, 0.17f, 0.47f])
        {
            Detail(Part("Rim", look.Transform, MeshShape.Cylinder, new Vector3(0f, y * Height, 0f), new Vector3(diameter * 1.07f, 0.03f, diameter * 1.07f), rim), RibPixels);
        }
        Detail(Part("Lid", look.Transform, MeshShape.Cylinder, new Vector3(0f, half * 0.96f, 0f), new Vector3(diameter * 0.96f, 0.015f, diameter * 0.96f), Lid), DetailPixels);
        Detail(Part("Cap", look.Transform, MeshShape.Cylinder, new Vector3(Radius * 0.5f, half, Radius * 0.2f), new Vector3(0.12f, 0.03f, 0.12f), Cap), DetailPixels);
        return look;
    }

    /// <summary>Leaves the part out while the whole drum shows under <paramref name="drumPixels"/>: its share of that is its share of the drum's height.</summary>
    private static void Detail(SceneObject part, float drumPixels)
    {
        var renderer = part.GetComponent<MeshRenderer>()!;
        renderer.HiddenBelowPixels = drumPixels * MeshRenderer.LargestSide(renderer.Shape, part.Transform.LocalScale) / Height;
    }
}
