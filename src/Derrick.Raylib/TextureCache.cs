using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The content's images on the GPU, each PNG loaded once, keyed by its content path, for everything that draws
/// pictures: scene sprites and materials, UI images, inline text sprites and the cursor. An image that cannot be
/// loaded is reported once and then left out by whoever asked for it. Everything is released when the window closes.
/// The scene's pictures come from copies of their own (see <see cref="TryGetForScene"/>).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>The longest side of a picture as the scene samples it.</summary>
    public const int SceneSide = 64;

    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScenePicture> scenePictures = new(StringComparer.Ordinal);

    /// <summary>A scene's copy of an image and the size of the image it was scaled from, which sprite regions count in.</summary>
    private readonly record struct ScenePicture(Texture2D Texture, int ImageWidth, int ImageHeight);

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
    /// The scene's texture of <paramref name="sprite"/> and the sprite's region of it (offset and size in 0..1,
    /// top-left origin); false, with nothing usable, when the image is missing or broken. The scene samples a copy
    /// of the image scaled down once to at most <see cref="SceneSide"/> on its longest side, without mip levels: a
    /// software renderer spends milliseconds on every scene draw of a mipmapped texture through the scene's
    /// shader, and the scene's pictures (coins on tags, marks on the ground) show at about that size.
    /// </summary>
    public bool TryGetForScene(Sprite sprite, out Texture2D texture, out Vector4 region)
    {
        if (!scenePictures.TryGetValue(sprite.Image, out var picture))
        {
            picture = LoadScenePicture(sprite.Image);
            scenePictures.Add(sprite.Image, picture);
        }
        texture = picture.Texture;
        if (texture.Id == 0)
        {
            region = LitShader.WholeTexture;
            return false;
        }
        var pixels = PixelRegion(sprite, picture.ImageWidth, picture.ImageHeight);
        float width = picture.ImageWidth, height = picture.ImageHeight;
        region = new Vector4(pixels.X / width, pixels.Y / height, pixels.Width / width, pixels.Height / height);
        return true;
    }

    /// <summary>The sprite's region of its texture in texels from the top-left; a size of 0 runs to the image's edge.</summary>
    public static Rectangle PixelRegion(Sprite sprite, Texture2D texture) => PixelRegion(sprite, texture.Width, texture.Height);

    private static Rectangle PixelRegion(Sprite sprite, int imageWidth, int imageHeight) => new(
        sprite.X,
        sprite.Y,
        sprite.Width > 0 ? sprite.Width : imageWidth - sprite.X,
        sprite.Height > 0 ? sprite.Height : imageHeight - sprite.Y);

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
        foreach (var picture in scenePictures.Values)
        {
            if (picture.Texture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(picture.Texture);
            }
        }
        scenePictures.Clear();
    }

    private static Texture2D LoadFromContent(string contentPath)
    {
        if (!TryLoadImage(contentPath, out var image))
        {
            return default;
        }
        // Smooth when a picture is drawn small or at a slant; clamped, so a region's edge does not wrap around.
        var texture = MipmappedTexture.FromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static ScenePicture LoadScenePicture(string contentPath)
    {
        // A scene whose scene shader samples an image that was reported missing reports nothing more.
        if (!TryLoadImage(contentPath, out var image))
        {
            return default;
        }
        int width = image.Width, height = image.Height;
        int longest = Math.Max(width, height);
        if (longest > SceneSide)
        {
            Raylib_cs.Raylib.ImageResize(ref image, Math.Max(1, width * SceneSide / longest), Math.Max(1, height * SceneSide / longest));
        }
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new ScenePicture(texture, width, height);
    }

    private static bool TryLoadImage(string contentPath, out Raylib_cs.Image image)
    {
        image = default;
        string? root = Assets.ContentRoot;
        if (root == null)
        {
            Log.Warning($"Cannot load the image '{contentPath}': there is no content folder.");
            return false;
        }
        string fullPath = Path.Combine(root, contentPath);
        byte[]? bytes = BoundedFile.TryReadAll(fullPath, Assets.MaxFileBytes, out string? problem);
        if (bytes == null)
        {
            Log.Warning($"Cannot load the image '{contentPath}' in {root}: {problem}.");
            return false;
        }
        image = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib_cs.Raylib.IsImageValid(image))
        {
            Log.Warning($"Cannot load the image '{contentPath}': it is not a readable PNG.");
            return false;
        }
        return true;
    }
}
