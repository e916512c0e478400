using System.Buffers.Binary;

namespace Derrick;

/// <summary>
/// Pixel sizes of the content's PNG files, read from their headers once per file (each file read through the bounded reader), so
/// sprite sizes are known without a window and without decoding the pictures.
/// </summary>
internal static class ImageSizes
{
    private static State S => RuntimeState<State>.Current;

    // Keyed by content path, so a frame that asks again builds no path string; emptied when the root changes.

    /// <summary>The size of the image at a content path; (0, 0), logged once, when it cannot be read.</summary>
    public static (int Width, int Height) Of(string contentPath)
    {
        string? root = Assets.ContentRoot;
        if (!ReferenceEquals(root, S.knownRoot))
        {
            S.Known.Clear();
            S.knownRoot = root;
        }
        if (S.Known.TryGetValue(contentPath, out var size))
        {
            return size;
        }
        size = Read(root == null ? contentPath : Path.Combine(root, contentPath), out string? problem);
        if (problem != null)
        {
            Log.Warning($"Cannot read the size of the image '{contentPath}': {problem}.");
        }
        S.Known[contentPath] = size;
        return size;
    }

    private static (int, int) Read(string fullPath, out string? problem)
    {
        // Signature (8 bytes), then the header chunk: length, "IHDR", width and height big-endian.
        byte[]? bytes = BoundedFile.TryReadAll(fullPath, Assets.MaxFileBytes, out problem);
        if (bytes == null)
        {
            return (0, 0);
        }
        var head = bytes.AsSpan();
        if (head.Length < 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H')
        {
            problem = "not a PNG file";
            return (0, 0);
        }
        problem = null;
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    private sealed class State
    {
        public readonly Dictionary<string, (int Width, int Height)> Known = new();
        public string? knownRoot;
    }
}
