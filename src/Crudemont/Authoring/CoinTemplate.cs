using System.Numerics;
using Derrick;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// The gold coin that flies between the player and the stations when money changes hands: a thick disc standing
/// on its edge, with a raised emblem on both faces, turning about the up axis so it flashes face and edge in turn.
/// Its first child is what a flight raises along the arc while the coin itself flies straight.
/// </summary>
public static class CoinTemplate
{
    public const string SpinClipPath = "Animations/CoinSpin";

    // Big enough to read from the field camera: wider than a barrel.
    private const float Diameter = 1.1f;
    private const float Thickness = 0.18f;
    private const float EmblemDiameter = 0.7f;

    private static readonly Color Gold = new(1.00f, 0.78f, 0.16f);
    private static readonly Color Rim = new(0.86f, 0.55f, 0.08f);
    private static readonly Color Emblem = new(1.00f, 0.90f, 0.42f);
    // A cylinder lies along Z once turned a quarter about X: the faces look forward and back.
    private static readonly Vector3 OnEdge = new(90f, 0f, 0f);

    public static SceneObject Create()
    {
        var root = SceneObject.CreateTemplate(FieldContent.CoinTemplate);
        var arc = new SceneObject("Arc", root.Transform);
        var spin = new SceneObject("Spin", arc.Transform);
        var spinner = spin.AddComponent<ClipPlayer>();
        var clip = Assets.Load<AnimationClip>(SpinClipPath);
        if (clip != null)
        {
            spinner.AddClip(clip);
        }

        // Cylinders are two units tall: half the thickness as the scale gives the whole thickness.
        Part("Rim", spin.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(Diameter, Thickness * 0.5f, Diameter), Rim, OnEdge);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var face = new Vector3(0f, 0f, side * Thickness * 0.5f);
            Part("Face", spin.Transform, MeshShape.Cylinder, face, new Vector3(Diameter * 0.88f, 0.01f, Diameter * 0.88f), Gold, OnEdge);
            Part("Emblem", spin.Transform, MeshShape.Cylinder, face * 1.2f, new Vector3(EmblemDiameter, 0.01f, EmblemDiameter), Emblem, OnEdge);
            Part("Bar", spin.Transform, MeshShape.Box, face * 1.45f, new Vector3(0.11f, 0.42f, 0.02f), Rim);
        }
        return root;
    }
}
