using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// The barrel every station copies: a steel drum one unit tall, blue with dark rims for petrol, green with a
/// white stripe for gas, that hops in an arc and tumbles once as it flies.
/// </summary>
public static class BarrelTemplate
{
    public const float Height = 1f;

    private const float Diameter = 0.82f;
    private static readonly Color GasStripe = new(0.95f, 0.95f, 0.92f);

    public static SceneObject Create()
    {
        var root = SceneObject.CreateTemplate("Barrel");
        var barrel = root.AddComponent<Barrel>();

        // The drum tumbles about its middle, so the anchor sits half a barrel up.
        var anchor = new SceneObject("Rotating Anchor", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);
        barrel.rotatingAnchor = anchor.Transform;
        barrel.oilVisual = Drum("Oil", anchor.Transform, Palette.BarrelBlue, Palette.BarrelBand);
        barrel.gasVisual = Drum("Gas", anchor.Transform, Palette.BarrelGreen, GasStripe);
        barrel.gasVisual.SetActive(false);

        // Up and over: the top of the arc is a barrel and a half above the straight line.
        barrel.animCurve = new Curve(new Keyframe(0f, 0f, 0f, 6f), new Keyframe(0.5f, 1.5f, 0f, 0f), new Keyframe(1f, 0f, -6f, 0f));
        return root;
    }

    private static SceneObject Drum(string name, Transform anchor, Color body, Color bands)
    {
        var drum = new SceneObject(name, anchor);
        var scale = new Vector3(Diameter, Height * 0.5f, Diameter);
        Part("Body", drum.Transform, MeshShape.Cylinder, Vector3.Zero, scale, body);
        for (int rim = -1; rim <= 1; rim += 2)
        {
            Part("Rim", drum.Transform, MeshShape.Cylinder, new Vector3(0f, rim * Height * 0.47f, 0f), new Vector3(Diameter * 1.04f, 0.04f, Diameter * 1.04f), bands);
        }
        Part("Hoop", drum.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(Diameter * 1.03f, 0.05f, Diameter * 1.03f), bands);
        Part("Lid", drum.Transform, MeshShape.Cylinder, new Vector3(0f, Height * 0.5f, 0f), new Vector3(Diameter * 0.84f, 0.015f, Diameter * 0.84f), bands);
        return drum;
    }
}
