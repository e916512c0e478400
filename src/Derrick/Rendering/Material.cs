namespace Derrick;

/// <summary>
/// How a surface is painted: a colour and an optional texture. Authored materials are shared by every renderer
/// that names them; a renderer's own <see cref="Renderer.Material"/> is a run-time copy, so changing it changes
/// that renderer only.
/// </summary>
public sealed class Material : DataAsset
{
    /// <summary>The name of the main texture slot, the one <see cref="Texture"/> holds.</summary>
    public const string BaseMap = "_BaseMap";

    public Color Color = Color.White;

    /// <summary>The main texture, tinted by <see cref="Color"/>; none paints the plain colour.</summary>
    public Sprite? Texture;

    /// <summary>
    /// Blended with what lies behind (for textures with see-through parts, glass, fades) and drawn after the
    /// opaque surfaces, farthest first. A colour below full alpha is blended either way.
    /// </summary>
    public bool Transparent;

    /// <summary>Sets the texture of a named slot; a material has only <see cref="BaseMap"/>.</summary>
    public void SetTexture(string slot, Sprite? texture)
    {
        if (slot != BaseMap)
        {
            Log.Warning($"Material '{Name}' has no texture slot '{slot}'.");
            return;
        }
        Texture = texture;
    }

    public Sprite? GetTexture(string slot) => slot == BaseMap ? Texture : null;
}
