using System.Buffers.Binary;

namespace Derrick;

/// <summary>
/// Pixel sizes of the content's PNG files, read from their headers once per file, so sprite sizes are known
/// without a window and without decoding the pictures.
/// </summary>
internal static class ImageSizes
{
    // Keyed by content path, so a frame that asks again builds no path string; emptied when the root changes.
    private static readonly Dictionary<string, (int Width, int Height)> Known = new();
    private static string? knownRoot;

    /// <summary>The size of the image at a content path; (0, 0), logged once, when it cannot be read.</summary>
    public static (int Width, int Height) Of(string contentPath)
    {
        string? root = Assets.ContentRoot;
        if (!ReferenceEquals(root, knownRoot))
        {
            Known.Clear();
            knownRoot = root;
        }
        if (Known.TryGetValue(contentPath, out var size))
        {
            return size;
        }
        size = Read(root == null ? contentPath : Path.Combine(root, contentPath), out string? problem);
        if (problem != null)
        {
            Log.Warning($"Cannot read the size of the image '{contentPath}': {problem}.");
        }
        Known[contentPath] = size;
        return size;
    }

    private static (int, int) Read(string fullPath, out string? problem)
    {
        // Signature (8 bytes), then the header chunk: length, "IHDR", width and height big-endian.
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var file = File.OpenRead(fullPath);
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length ||
                head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H')
            {
                problem = "not a PNG file";
                return (0, 0);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = exception is FileNotFoundException or DirectoryNotFoundException ? "no such file" : exception.Message;
            return (0, 0);
        }
        problem = null;
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>Forgets the sizes read, which belong to the content root of the runtime that read them.</summary>
    internal static void Reset()
    {
        Known.Clear();
        knownRoot = null;
    }
}
