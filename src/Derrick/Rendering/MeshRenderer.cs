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

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);
}
