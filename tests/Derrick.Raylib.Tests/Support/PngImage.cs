/*
 * Decodes a PNG file into a plain byte array, so that tests can look up pixels by column and row
 * or by screen point. Read is the only way to get an instance: it walks the file's chunks, joins
 * and inflates the compressed data, and has Unfilter undo the row filters. The result does not
 * change afterwards. Alpha is decoded, since later bytes are predicted from it, but lookups leave
 * it out, and chunk checksums are not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Derrick.Raylib.Tests.Support;

/// <summary>
/// Just enough of a PNG reader to check screenshots: 8-bit RGB or RGBA, not interlaced, every row filter.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Rows from the top without gaps or filter bytes, each pixel taking as many bytes as there are
    /// channels.
    /// </summary>
    private readonly byte[] pixels;
    private readonly int channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> counted from the top.</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // With a width of 10 and 3 channels, (2, 1) starts at (10 + 2) * 3 = 36. Callers must
            // keep x below Width, as a larger x lands in the next row.
            int at = (y * Width + x) * channels;
            return (pixels[at], pixels[at + 1], pixels[at + 2]);
        }
    }

    /// <summary>The pixel under a screen point (pixels from the bottom-left, Y up, as cameras and canvases give them).</summary>
    public (byte R, byte G, byte B) AtScreenPoint(float x, float y)
    {
        // In a picture 720 high, a y of 0.5 gives row 719 and a y of 719.5 gives row 0.
        var (column, row) = ToPixel(x, y);
        return this[column, row];
    }

    /// <summary>The column and the row (counted from the top) under a screen point.</summary>
    public (int X, int Y) ToPixel(float x, float y) => ((int)x, Height - 1 - (int)y);

    /// <inheritdoc cref="ToPixel(float, float)"/>
    public (int X, int Y) ToPixel(Vector3 screenPoint) => ToPixel(screenPoint.X, screenPoint.Y);

    public static PngImage Read(string path)
    {
        var file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"'{path}' is not a PNG file.");
        }
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int offset = 8;
        // Twelve bytes is the smallest chunk: length, type and checksum of four bytes each, with
        // no data.
        while (offset + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            string type = Encoding.ASCII.GetString(file, offset + 4, 4);
            var data = file.AsSpan(offset + 8, length);
            // Moves on before the switch, so that IEND can overwrite the offset to end the loop.
            offset += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte bitDepth = data[8], colourType = data[9], interlace = data[12];
                    if (bitDepth != 8 || interlace != 0 || colourType is not (2 or 6))
                    {
                        throw new NotSupportedException($"PNG with bit depth {bitDepth}, colour type {colourType}, interlace {interlace}.");
                    }
                    channels = colourType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The compressed stream may be split over several chunks at any byte, so the
                    // pieces are joined before inflating.
                    compressed.Write(data);
                    break;
                case "IEND":
                    offset = file.Length;
                    break;
            }
        }
        // Only an accepted header sets the channel count, so zero means that none was found.
        if (channels == 0)
        {
            throw new InvalidDataException($"'{path}' has no image header.");
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        // Each raw row has one filter byte in front: 2 RGB pixels make a stride of 6 and a raw row
        // of 7.
        if (raw.Length < height * (stride + 1))
        {
            throw new InvalidDataException("The PNG's image data is too short.");
        }
        var result = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var source = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = result.AsSpan(y * stride, stride);
            // The row above the first counts as zeros. Later rows read the finished result, not
            // the raw bytes, because filters predict from decoded values.
            var above = y > 0 ? result.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, hence a step of a whole pixel; the
                // first pixel has zero there.
                int left = i >= channels ? row[i - channels] : 0;
                int up = above[i];
                int upLeft = i >= channels ? above[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
                // The cast keeps the sum modulo 256, as the format requires: 250 + 10 becomes 4.
                row[i] = (byte)(source[i] + predictor);
            }
        }
        return result;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
