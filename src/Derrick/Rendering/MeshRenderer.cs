namespace Derrick;

/// <summary>
/// Draws one of the unit <see cref="MeshShape"/>s in a flat colour, lit by the scene's directional light.
/// Only enabled renderers on active objects are drawn; <see cref="Visible"/> hides one without disabling it.
/// </summary>
public sealed class MeshRenderer : Component
{
    [Authored] private MeshShape shape = MeshShape.Box;
    [Authored] private Color color = Color.White;
    [Authored] private bool visible = true;

    // Place in the render registry while enabled, so removal needs no search.
    internal int registrySlot = -1;

    public MeshShape Shape
    {
        get => shape;
        set => shape = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a mesh shape.");
    }

    /// <summary>Surface colour; alpha is ignored, everything is drawn opaque.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool Visible
    {
        get => visible;
        set => visible = value;
    }

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);

    protected override void OnDestroyed() => RenderRegistry.Remove(this);
}
