using System.Numerics;
using Derrick.Backend;

namespace Derrick;

/// <summary>
/// Draws one of the unit <see cref="MeshShape"/>s with its material, lit by the scene's directional light.
/// Only enabled renderers on active objects are drawn.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    [Authored] private MeshShape shape = MeshShape.Box;
    [Authored] private Color color = Color.White;
    [Authored] private float hiddenBelowPixels;

    // Place in the render registry while enabled, so removal needs no search.
    internal int registrySlot = -1;

    public MeshShape Shape
    {
        get => shape;
        set => shape = Checked.Defined(value, "a mesh shape");
    }

    /// <summary>
    /// This renderer's tint over its material's colour: without a material it is the surface colour. Kept on
    /// the renderer so that many parts can share one material and still differ in colour.
    /// </summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>
    /// For a detail of a larger figure: not drawn while it shows narrower than this many pixels on screen (twice
    /// that at <see cref="QualityLevel.Low"/>), where it would be a speck. 0 draws it at any size.
    /// </summary>
    public float HiddenBelowPixels
    {
        get => hiddenBelowPixels;
        set => hiddenBelowPixels = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A detail's size in pixels is finite and not negative.");
    }

    /// <summary>The material's colour tinted by <see cref="Color"/>; below full alpha the surface is drawn see-through.</summary>
    public Color DrawnColor => MaterialColor * color;

    /// <summary>Drawn blended, after the opaque surfaces: its material asks for it or its colour is see-through.</summary>
    public bool IsTransparent => DrawnColor.A < 1f || DrawnMaterial?.Transparent == true;

    public override Bounds Bounds => WorldBounds(Vector3.Zero, LocalExtents(shape));

    /// <summary>Half sizes of the unit shape, as <see cref="MeshShape"/> documents them.</summary>
    public static Vector3 LocalExtents(MeshShape shape) => shape switch
    {
        MeshShape.Cylinder or MeshShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        MeshShape.Plane => new Vector3(5f, 0f, 5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>The longest side of the unit shape at <paramref name="scale"/>, before any rotation.</summary>
    public static float LargestSide(MeshShape shape, Vector3 scale)
    {
        var side = 2f * LocalExtents(shape) * Vector3.Abs(scale);
        return MathF.Max(side.X, MathF.Max(side.Y, side.Z));
    }

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);
}
