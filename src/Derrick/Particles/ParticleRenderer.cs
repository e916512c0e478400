namespace Derrick;

/// <summary>
/// Paints the particles of the <see cref="ParticleEmitter"/> on the same scene object. Without one, an
/// emitter's particles are drawn as plain lit spheres in their own colours.
/// </summary>
public sealed class ParticleRenderer : Component
{
    [Authored] private ParticleRenderMode mode = ParticleRenderMode.Billboard;
    [Authored] private Material? sharedMaterial;

    private Material? ownMaterial;

    public ParticleRenderMode Mode
    {
        get => mode;
        set => mode = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a particle render mode.");
    }

    /// <summary>The authored material, shared with other renderers; none paints each particle in its colour.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of the material, made on first use; writes to it touch no other renderer.</summary>
    public Material Material
    {
        get => ownMaterial ??= sharedMaterial != null ? Assets.Copy(sharedMaterial) : new Material { Name = SceneObject.Name };
        set => ownMaterial = value;
    }

    /// <summary>What is drawn: the own copy once made, else the shared material.</summary>
    public Material? DrawnMaterial => ownMaterial ?? sharedMaterial;
}
