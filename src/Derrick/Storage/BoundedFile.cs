using System.Globalization;

namespace Derrick;

/// <summary>How a <see cref="BoundedFile.Read"/> went.</summary>
public enum BoundedReadStatus
{
    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>Nothing is at the path.</summary>
    Missing,

    /// <summary>Something other than a regular file is at the path; it was not opened.</summary>
    NotRegular,

    /// <summary>The file is larger than the limit; it was not read.</summary>
    TooLarge,

    /// <summary>Reading failed (permissions, a disk error).</summary>
    Failed,
}

/// <summary>The outcome of a <see cref="BoundedFile.Read"/>: the bytes, or what stood in the way.</summary>
public readonly record struct BoundedRead(BoundedReadStatus Status, byte[] Bytes, string Problem);

/// <summary>
/// Reads files that come from outside the program's control (saves, settings, content) without letting one hang
/// the start or fill the memory: only regular files are opened, and none larger than a limit is read.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// Reads <paramref name="path"/> whole if it is a regular file of at most <paramref name="limitBytes"/>.
    /// A file that grows past the limit while being read counts as too large. The problem is a phrase to follow
    /// the file's name in a message: "is a FIFO, not a regular file, so it was not opened".
    /// </summary>
    public static BoundedRead Read(string path, long limitBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegative(limitBytes);
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return new BoundedRead(BoundedReadStatus.Missing, [], "");
        if (kind != FileKind.Regular)
        {
            return new BoundedRead(BoundedReadStatus.NotRegular, [],
                "is " + FileKinds.Describe(kind) + ", not a regular file, so it was not opened");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            long length = stream.Length;
            if (length > limitBytes) return TooLarge($"is {DescribeSize(length)}, above the limit of {DescribeSize(limitBytes)}, so it was not read");

            // Read one byte past the limit so a file that grew since its length was taken is caught, not cut.
            var buffer = new byte[(int)Math.Min(limitBytes + 1, Math.Max(length, 0) + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > limitBytes) return GrewTooLarge(limitBytes);
                    Array.Resize(ref buffer, (int)Math.Min(limitBytes + 1, (long)buffer.Length * 2));
                }
                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0) break;
                total += read;
            }
            if (total > limitBytes) return GrewTooLarge(limitBytes);
            if (total != buffer.Length) Array.Resize(ref buffer, total);
            return new BoundedRead(BoundedReadStatus.Read, buffer, "");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return new BoundedRead(BoundedReadStatus.Failed, [], "could not be read: " + exception.Message);
        }
    }

    /// <summary>A size in bytes for messages: "16 MiB", "2.5 KiB", "12 bytes".</summary>
    public static string DescribeSize(long bytes)
    {
        const long KiB = 1024;
        const long MiB = KiB * 1024;
        if (bytes >= MiB) return (bytes / (double)MiB).ToString("0.#", CultureInfo.InvariantCulture) + " MiB";
        if (bytes >= KiB) return (bytes / (double)KiB).ToString("0.#", CultureInfo.InvariantCulture) + " KiB";
        return bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
    }

    private static BoundedRead TooLarge(string problem) => new(BoundedReadStatus.TooLarge, [], problem);

    private static BoundedRead GrewTooLarge(long limitBytes) =>
        TooLarge($"grew past the limit of {DescribeSize(limitBytes)} while being read, so it was not read");
}
