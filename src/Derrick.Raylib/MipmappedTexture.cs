using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// Textures that stay smooth drawn smaller or at a slant: their mipmaps are made from the image on the CPU and
/// uploaded with it, since the driver's own mipmap pass costs a software renderer tens of milliseconds the first
/// time each pixel format meets it, all before the first frame.
/// </summary>
internal static class MipmappedTexture
{
    /// <summary>The GPU copy of <paramref name="image"/> with its mipmaps, filtered trilinearly; the image is left as it was.</summary>
    public static Texture2D FromImage(Raylib_cs.Image image)
    {
        var levels = Raylib_cs.Raylib.ImageCopy(image);
        Raylib_cs.Raylib.ImageMipmaps(ref levels);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(levels);
        Raylib_cs.Raylib.UnloadImage(levels);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Replaces <paramref name="texture"/>, drawn without mipmaps, with a mipmapped copy of itself.</summary>
    public static Texture2D Replace(Texture2D texture)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        Raylib_cs.Raylib.UnloadTexture(texture);
        var mipmapped = FromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        return mipmapped;
    }
}
