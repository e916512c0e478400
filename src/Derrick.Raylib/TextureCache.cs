using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The content's images on the GPU, each PNG loaded once, keyed by its content path, for everything that draws
/// pictures: scene sprites and materials, UI images, inline text sprites and the cursor. An image that cannot be
/// loaded is reported once and then left out by whoever asked for it. Everything is released when the window closes.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>The texture of a content-relative image path; false when the image is missing or broken.</summary>
    public bool TryGet(string contentPath, out Texture2D texture)
    {
        if (!textures.TryGetValue(contentPath, out texture))
        {
            texture = LoadFromContent(contentPath);
            textures.Add(contentPath, texture);
        }
        return texture.Id != 0;
    }

    /// <summary>
    /// The texture of <paramref name="sprite"/> and the sprite's region of it (offset and size in 0..1, top-left
    /// origin); false, with nothing usable, when the image is missing or broken.
    /// </summary>
    public bool TryGet(Sprite sprite, out Texture2D texture, out Vector4 region)
    {
        if (!TryGet(sprite.Image, out texture))
        {
            region = LitShader.WholeTexture;
            return false;
        }
        var pixels = PixelRegion(sprite, texture);
        float width = texture.Width, height = texture.Height;
        region = new Vector4(pixels.X / width, pixels.Y / height, pixels.Width / width, pixels.Height / height);
        return true;
    }

    /// <summary>The sprite's region of its texture in texels from the top-left; a size of 0 runs to the image's edge.</summary>
    public static Rectangle PixelRegion(Sprite sprite, Texture2D texture) => new(
        sprite.X,
        sprite.Y,
        sprite.Width > 0 ? sprite.Width : texture.Width - sprite.X,
        sprite.Height > 0 ? sprite.Height : texture.Height - sprite.Y);

    /// <summary>
    /// The region to sample for a sprite drawn flat: half a texel in from its edges, since filtering would otherwise
    /// blend in the neighbouring sprite of a sheet.
    /// </summary>
    public static Rectangle SampledRegion(Sprite sprite, Texture2D texture)
    {
        var region = PixelRegion(sprite, texture);
        return new Rectangle(region.X + 0.5f, region.Y + 0.5f, region.Width - 1f, region.Height - 1f);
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

    private static Texture2D LoadFromContent(string contentPath)
    {
        string? root = Assets.ContentRoot;
        if (root == null)
        {
            Log.Warning($"Cannot load the image '{contentPath}': there is no content folder.");
            return default;
        }
        string fullPath = Path.Combine(root, contentPath);
        byte[]? bytes = BoundedFile.TryReadAll(fullPath, Assets.MaxFileBytes, out string? problem);
        if (bytes == null)
        {
            Log.Warning($"Cannot load the image '{contentPath}' in {root}: {problem}.");
            return default;
        }
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib_cs.Raylib.IsImageValid(image))
        {
            Log.Warning($"Cannot load the image '{contentPath}': it is not a readable PNG.");
            return default;
        }
        // Smooth when a picture is drawn small or at a slant; clamped, so a region's edge does not wrap around.
        var texture = MipmappedTexture.FromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
