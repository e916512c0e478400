using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// Textures that stay smooth drawn smaller or at a slant. Their mipmaps are averaged from the image on the CPU, two
/// by two texels as the driver's own pass does, and uploaded with it: that pass costs a software renderer tens of
/// milliseconds the first time each pixel format meets it, all before the first frame.
/// </summary>
internal static unsafe class MipmappedTexture
{
    /// <summary>The GPU copy of <paramref name="image"/> with its mipmaps, filtered trilinearly; the image is left as it was.</summary>
    public static Texture2D FromImage(Raylib_cs.Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        Texture2D texture;
        if (channels == 0 || image.Mipmaps > 1 || image.Width < 1 || image.Height < 1)
        {
            // Formats the averaging below does not read keep the driver's pass.
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        }
        else
        {
            var levels = WithMipmaps(image, channels);
            texture = Raylib_cs.Raylib.LoadTextureFromImage(levels);
            Raylib_cs.Raylib.UnloadImage(levels);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Replaces <paramref name="texture"/>, made without mipmaps, with a mipmapped copy of itself.</summary>
    public static Texture2D Replace(Texture2D texture)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        Raylib_cs.Raylib.UnloadTexture(texture);
        var mipmapped = FromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        return mipmapped;
    }

    /// <summary>
    /// A copy of <paramref name="image"/> followed by every level down to 1x1, each half the last (rounded down,
    /// as the library uploads them), in memory the library frees with the image.
    /// </summary>
    private static Raylib_cs.Image WithMipmaps(Raylib_cs.Image image, int channels)
    {
        int count = 1;
        long total = (long)image.Width * image.Height * channels;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; count++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)total);
        long first = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, data, total, first);

        byte* source = data;
        int sourceWidth = image.Width;
        int sourceHeight = image.Height;
        for (int level = 1; level < count; level++)
        {
            int width = Math.Max(1, sourceWidth / 2);
            int height = Math.Max(1, sourceHeight / 2);
            byte* target = source + (long)sourceWidth * sourceHeight * channels;
            for (int y = 0; y < height; y++)
            {
                int y0 = Math.Min(2 * y, sourceHeight - 1);
                int y1 = Math.Min(2 * y + 1, sourceHeight - 1);
                for (int x = 0; x < width; x++)
                {
                    int x0 = Math.Min(2 * x, sourceWidth - 1);
                    int x1 = Math.Min(2 * x + 1, sourceWidth - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = source[(y0 * sourceWidth + x0) * channels + c] + source[(y0 * sourceWidth + x1) * channels + c] +
                                  source[(y1 * sourceWidth + x0) * channels + c] + source[(y1 * sourceWidth + x1) * channels + c];
                        target[(y * width + x) * channels + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            source = target;
            sourceWidth = width;
            sourceHeight = height;
        }
        return new Raylib_cs.Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = count, Format = image.Format };
    }
}
