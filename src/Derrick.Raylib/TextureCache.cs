using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The content's images on the GPU, each PNG loaded once, keyed by its content path. An image that cannot be
/// loaded is reported once and then drawn as plain colour. Everything is released when the window closes.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new();

    /// <summary>
    /// The texture of <paramref name="sprite"/> and the sprite's region of it (offset and size in 0..1, top-left
    /// origin); false, with nothing usable, when the image is missing or broken.
    /// </summary>
    public bool TryGet(Sprite sprite, out Texture2D texture, out Vector4 region)
    {
        texture = Load(sprite.Image);
        if (texture.Id == 0)
        {
            region = LitShader.WholeTexture;
            return false;
        }
        float width = texture.Width, height = texture.Height;
        region = new Vector4(
            sprite.X / width,
            sprite.Y / height,
            (sprite.Width > 0 ? sprite.Width : texture.Width - sprite.X) / width,
            (sprite.Height > 0 ? sprite.Height : texture.Height - sprite.Y) / height);
        return true;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(texture);
            }
        }
        textures.Clear();
    }

    private Texture2D Load(string contentPath)
    {
        if (textures.TryGetValue(contentPath, out var texture))
        {
            return texture;
        }
        texture = LoadFromContent(contentPath);
        textures[contentPath] = texture;
        return texture;
    }

    private static Texture2D LoadFromContent(string contentPath)
    {
        string? root = Assets.ContentRoot;
        if (root == null)
        {
            Log.Warning($"Cannot load the image '{contentPath}': there is no content folder; it is drawn as plain colour.");
            return default;
        }
        string fullPath = Path.Combine(root, contentPath);
        if (!File.Exists(fullPath))
        {
            Log.Warning($"Cannot load the image '{contentPath}': there is no such file in {root}; it is drawn as plain colour.");
            return default;
        }
        var image = Raylib_cs.Raylib.LoadImage(fullPath);
        if (!Raylib_cs.Raylib.IsImageValid(image))
        {
            Log.Warning($"Cannot load the image '{contentPath}': it is not a readable PNG; it is drawn as plain colour.");
            return default;
        }
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        // Smooth when a picture is drawn small or at a slant; clamped, so a region's edge does not wrap around.
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
