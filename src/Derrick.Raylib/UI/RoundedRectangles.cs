using System.Collections.Immutable;
using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// Plain colour rectangles, square or with rounded corners, drawn as nine quads cut from one generated white disc:
/// the corners are its quarters, the sides and the middle stretch its centre lines. The disc's edge is smoothed
/// and mipmapped, so corners stay anti-aliased at any radius, and all shapes share one texture and batch.
/// </summary>
internal sealed unsafe class RoundedRectangles : IDisposable
{
    private const int DiscSize = 128;

    // Texture coordinates of the slice lines: the disc's edge, its centre twice, its other edge.
    private static readonly ImmutableArray<float> Slices = [0f, 0.5f, 0.5f, 1f];

    private readonly Texture2D disc;
    private readonly float[] columns = new float[4];
    private readonly float[] rows = new float[4];

    public RoundedRectangles()
    {
        var image = Raylib_cs.Raylib.GenImageColor(DiscSize, DiscSize, new Raylib_cs.Color(255, 255, 255, 0));
        var pixels = (byte*)image.Data;
        float radius = DiscSize * 0.5f;
        for (int y = 0; y < DiscSize; y++)
        {
            for (int x = 0; x < DiscSize; x++)
            {
                // Coverage of a texel by the disc, from its centre's distance to the edge.
                float distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius));
                pixels[(y * DiscSize + x) * 4 + 3] = (byte)(Math.Clamp(radius - distance + 0.5f, 0f, 1f) * 255f);
            }
        }
        disc = MipmappedTexture.FromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureWrap(disc, TextureWrap.Clamp);
    }

    /// <summary>
    /// Fills <paramref name="rect"/> (window units from the top-left) with <paramref name="color"/>, its corners
    /// rounded by <paramref name="radius"/>, which is held to half the shorter side.
    /// </summary>
    public void Draw(Rectangle rect, float radius, Color color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius <= 0f)
        {
            var middle = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
            FlatQuad.Draw(disc.Id, middle, new Vector3(rect.X, rect.Y, 0f), new Vector3(rect.Width, 0f, 0f), new Vector3(0f, rect.Height, 0f), color);
            return;
        }
        Lines(columns, rect.X, rect.Width, radius);
        Lines(rows, rect.Y, rect.Height, radius);
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                float width = columns[column + 1] - columns[column];
                float height = rows[row + 1] - rows[row];
                if (width <= 0f || height <= 0f)
                {
                    continue;
                }
                FlatQuad.Draw(
                    disc.Id,
                    new Vector4(Slices[column], Slices[row], Slices[column + 1], Slices[row + 1]),
                    new Vector3(columns[column], rows[row], 0f),
                    new Vector3(width, 0f, 0f),
                    new Vector3(0f, height, 0f),
                    color);
            }
        }
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(disc);

    private static void Lines(float[] lines, float start, float length, float radius)
    {
        lines[0] = start;
        lines[1] = start + radius;
        lines[2] = start + length - radius;
        lines[3] = start + length;
    }
}
