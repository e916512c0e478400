using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// Textures of the images inline text sprites are cut from, each content image file loaded once, on first use.
/// An image that cannot be loaded is said once and then drawn as nothing.
/// </summary>
internal sealed class TextImageCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> texturesByPath = new(StringComparer.Ordinal);

    /// <summary>The texture of a content-relative image path; null when it could not be loaded.</summary>
    public Texture2D? Get(string path)
    {
        if (texturesByPath.TryGetValue(path, out var texture))
        {
            return texture;
        }
        texture = Load(path);
        texturesByPath.Add(path, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in texturesByPath.Values)
        {
            if (texture is { } loaded)
            {
                Raylib_cs.Raylib.UnloadTexture(loaded);
            }
        }
        texturesByPath.Clear();
    }

    private static Texture2D? Load(string path)
    {
        var root = Assets.ContentRoot;
        if (root == null)
        {
            Log.Warning($"Cannot load the image '{path}': no content root is set.");
            return null;
        }
        string file = Path.Combine(root, path);
        if (!File.Exists(file))
        {
            Log.Warning($"Cannot load the image '{path}': there is no file {file}.");
            return null;
        }
        var texture = Raylib_cs.Raylib.LoadTexture(file);
        if (!Raylib_cs.Raylib.IsTextureValid(texture))
        {
            Log.Warning($"Cannot load the image '{path}': {file} is not an image the game can read.");
            return null;
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
