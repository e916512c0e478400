/*
 * Keeps an RGB raster in one byte array and encodes it as a PNG. Line, Fill, DashedVertical and
 * Text all end in Set, which drops points outside the picture, so drawing may run over the edges.
 * Later calls paint over earlier ones, so call order decides what shows on top. Save writes the
 * signature and three chunks through WriteChunk, with CompressedRows supplying the image data and
 * Crc the checksums.
 */
using System.Collections.Immutable;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Derrick;

namespace Crudemont.Autoplay;

/// <summary>An RGB picture in memory that saves itself as a PNG file: enough for a chart.</summary>
public sealed class ChartPicture
{
    private static readonly ImmutableArray<uint> CrcTable = [.. BuildCrcTable()];
    private readonly byte[] pixels;

    public ChartPicture(int width, int height, (byte R, byte G, byte B) background)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        // Rows lie one after another from the top, three bytes a pixel with no padding;
        // CompressedRows relies on this.
        pixels = new byte[width * height * 3];
        for (int i = 0; i < pixels.Length; i += 3)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2]) = background;
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Colours one pixel; points outside the picture are ignored.</summary>
    public void Set(int x, int y, (byte R, byte G, byte B) color)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }
        int at = (y * Width + x) * 3;
        (pixels[at], pixels[at + 1], pixels[at + 2]) = color;
    }

    /// <summary>
    /// Unlike Set, this does no range check: x and y must lie inside the picture, as an x past the
    /// right edge indexes into the next row.
    /// </summary>
    public (byte R, byte G, byte B) Get(int x, int y)
    {
        int at = (y * Width + x) * 3;
        return (pixels[at], pixels[at + 1], pixels[at + 2]);
    }

    /// <summary>A straight line one pixel wide, end points included.</summary>
    public void Line(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) color)
    {
        // Stepping along the longer side leaves no gaps: (0,0) to (4,2) takes 4 steps and sets
        // five points.
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            // A line whose ends coincide has zero steps; t is then 0 instead of 0/0, and the
            // single point is drawn.
            float t = steps == 0 ? 0f : (float)i / steps;
            Set((int)MathF.Round(x0 + (x1 - x0) * t), (int)MathF.Round(y0 + (y1 - y0) * t), color);
        }
    }

    /// <summary>A filled rectangle, corners included; the part outside the picture is ignored.</summary>
    public void Fill(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) color)
    {
        // Clamping the bounds first keeps the loops to visible pixels. Corners given in reverse
        // order draw nothing.
        for (int y = Math.Max(y0, 0); y <= Math.Min(y1, Height - 1); y++)
        {
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Width - 1); x++)
            {
                Set(x, y, color);
            }
        }
    }

    /// <summary>A vertical line drawn <paramref name="dash"/> pixels on, <paramref name="dash"/> off, from the top down.</summary>
    public void DashedVertical(int x, int top, int bottom, int dash, (byte R, byte G, byte B) color)
    {
        for (int y = top; y <= bottom; y++)
        {
            // With dash 4, offsets 0 to 3 are drawn, 4 to 7 skipped, and so on. A dash of 0 would
            // divide by zero.
            if ((y - top) / dash % 2 == 0)
            {
                Set(x, y, color);
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> in the chart's pixel font with its top left corner at (x, y), each font
    /// pixel drawn as a square of <paramref name="scale"/> pixels (see <see cref="ChartFont.Width"/>).
    /// </summary>
    public void Text(int x, int y, string text, (byte R, byte G, byte B) color, int scale)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int left = x + i * ChartFont.Advance * scale;
            for (int row = 0; row < ChartFont.GlyphHeight; row++)
            {
                for (int column = 0; column < ChartFont.GlyphWidth; column++)
                {
                    if (ChartFont.Inked(text[i], column, row))
                    {
                        // Fill includes its far corner, hence the -1: at scale 2, column 3 covers
                        // left + 6 and left + 7.
                        Fill(left + column * scale, y + row * scale, left + (column + 1) * scale - 1, y + (row + 1) * scale - 1, color);
                    }
                }
            }
        }
    }

    public void Save(string path)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero, which in PNG means the standard compression and filter methods
        // and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", CompressedRows());
        WriteChunk(file, "IEND", []);
    }

    private byte[] CompressedRows()
    {
        using var compressed = new MemoryStream();
        // The inner block must close the compressor before ToArray, since disposing it flushes the
        // last data; leaveOpen keeps the memory stream usable after that.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = Width * 3;
            for (int y = 0; y < Height; y++)
            {
                // PNG expects a filter byte ahead of each row, so a row takes stride + 1 bytes
                // before compression.
                zlib.WriteByte(0); // no filter
                zlib.Write(pixels, y * stride, stride);
            }
        }
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. The first result seeds the second
        // call, and the inversion happens only at the very start and end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte value in data)
        {
            crc = CrcTable[(int)((crc ^ value) & 0xFF)] ^ (crc >> 8);
        }
        return crc;
    }

    /// <summary>
    /// Each entry is the CRC-32 remainder of one byte value, worked out bit by bit, so that Crc can
    /// take a whole byte per lookup.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
