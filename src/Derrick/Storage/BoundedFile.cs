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

    /// <summary>
    /// Why <paramref name="path"/> cannot be read within <paramref name="maxBytes"/>, as a phrase that follows the
    /// file's name ("it is a FIFO, not a regular file"); null when it can. Nothing is opened. An empty file is
    /// refused too: no content file is worth reading empty.
    /// </summary>
    public static string? Problem(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (DanglingLinkProblem(path) is { } dangling) return dangling;
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return "there is no such file";
        if (kind == FileKind.Directory) return "it is a folder, not a file";
        if (kind != FileKind.Regular) return "it is " + FileKinds.Describe(kind) + ", not a regular file";
        long length;
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            length = new FileInfo(target).Length;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return exception.Message;
        }
        if (length == 0) return "it is empty";
        if (length > maxBytes) return $"it is {DescribeSize(length)}, above the limit of {DescribeSize(maxBytes)}";
        return null;
    }

    /// <summary>The whole file at <paramref name="path"/>; null, with <paramref name="problem"/> saying why (as <see cref="Problem"/> does), when it cannot be read within <paramref name="maxBytes"/>.</summary>
    public static byte[]? TryReadAll(string path, long maxBytes, out string? problem)
    {
        problem = Problem(path, maxBytes);
        if (problem != null) return null;
        var read = Read(path, maxBytes);
        if (read.Status == BoundedReadStatus.Read) return read.Bytes;
        problem = "it " + read.Problem;
        return null;
    }

    /// <summary>A size for messages: "16 MiB" for whole mebibytes, otherwise the count of bytes.</summary>
    public static string DescribeSize(long bytes)
    {
        const long mebibyte = 1024 * 1024;
        return bytes >= mebibyte && bytes % mebibyte == 0
            ? (bytes / mebibyte).ToString(CultureInfo.InvariantCulture) + " MiB"
            : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
    }

    private static string? DanglingLinkProblem(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget == null) return null;
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target is { Exists: false } ? $"it is a link to '{target.FullName}', which does not exist" : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return exception.Message;
        }
    }

    private static BoundedRead TooLarge(string problem) => new(BoundedReadStatus.TooLarge, [], problem);

    private static BoundedRead GrewTooLarge(long limitBytes) =>
        TooLarge($"grew past the limit of {DescribeSize(limitBytes)} while being read, so it was not read");
}
