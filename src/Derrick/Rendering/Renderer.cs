using System.Numerics;

namespace Derrick;

/// <summary>
/// What every drawn component shares: an optional authored material, shared with every renderer that names it,
/// and the renderer's own run-time copy of it, made on first access so that changes touch this renderer only.
/// <see cref="Visible"/> hides a renderer without disabling it.
/// </summary>
public abstract class Renderer : Component
{
    [Authored] private Material? sharedMaterial;
    [Authored] private bool visible = true;

    // Never authored: a copied template makes its own copy again on first access.
    private Material? ownMaterial;

    /// <summary>The authored material; assigning one drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>
    /// This renderer's own material: a copy of the shared one (or a new white one), made on first access.
    /// Assigning puts a material on this renderer alone.
    /// </summary>
    public Material Material
    {
        get => ownMaterial ??= sharedMaterial != null ? Assets.Copy(sharedMaterial) : new Material { Name = SceneObject.Name };
        set => ownMaterial = value ?? throw new ArgumentNullException(nameof(value), "A renderer's own material cannot be removed; assign SharedMaterial instead.");
    }

    /// <summary>What is drawn: the own copy once made, else the shared material, else none (plain colour).</summary>
    public Material? DrawnMaterial => ownMaterial ?? sharedMaterial;

    public bool Visible
    {
        get => visible;
        set => visible = value;
    }

    /// <summary>The box in world space around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The colour of the drawn material, white without one.</summary>
    protected Color MaterialColor => DrawnMaterial?.Color ?? Color.White;

    /// <summary>The world box around a local box centred on <paramref name="center"/> with half sizes <paramref name="extents"/>.</summary>
    protected Bounds WorldBounds(Vector3 center, Vector3 extents)
    {
        var toWorld = Transform.LocalToWorld;
        var worldCenter = Vector3.Transform(center, toWorld);
        // Each world half size is the sum of the local half sizes along the absolute rotated-and-scaled axes.
        var worldExtents = new Vector3(
            MathF.Abs(toWorld.M11) * extents.X + MathF.Abs(toWorld.M21) * extents.Y + MathF.Abs(toWorld.M31) * extents.Z,
            MathF.Abs(toWorld.M12) * extents.X + MathF.Abs(toWorld.M22) * extents.Y + MathF.Abs(toWorld.M32) * extents.Z,
            MathF.Abs(toWorld.M13) * extents.X + MathF.Abs(toWorld.M23) * extents.Y + MathF.Abs(toWorld.M33) * extents.Z);
        return new Bounds(worldCenter, worldExtents * 2f);
    }
}
