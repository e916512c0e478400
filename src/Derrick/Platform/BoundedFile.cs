using System.Globalization;

namespace Derrick;

/// <summary>
/// Reads files the game does not control (content, records) without letting one hang the game or exhaust its
/// memory: links are followed to what they name, only non-empty files are opened, and a file above a size limit
/// is refused before any of it is read.
/// </summary>
/// <remarks>
/// A pipe or a device reports a size of 0, and opening a pipe waits for a writer that may never come, so a file
/// of size 0 is never opened: an empty file holds nothing worth reading anyway.
/// </remarks>
public static class BoundedFile
{
    /// <summary>Why the file at <paramref name="path"/> cannot be read within <paramref name="maxBytes"/>; null when it can.</summary>
    public static string? Problem(string path, long maxBytes) => Inspect(path, maxBytes, out _, out _);

    /// <summary>The whole file at <paramref name="path"/>; null, with <paramref name="problem"/> saying why, when it cannot be read within <paramref name="maxBytes"/>.</summary>
    public static byte[]? TryReadAll(string path, long maxBytes, out string? problem)
    {
        problem = Inspect(path, maxBytes, out string target, out long length);
        if (problem != null)
        {
            return null;
        }
        try
        {
            using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var bytes = new byte[length];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            Span<byte> probe = stackalloc byte[1];
            if (read != bytes.Length || stream.Read(probe) != 0)
            {
                problem = "it changed size while it was read";
                return null;
            }
            return bytes;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
            return null;
        }
    }

    private static string? Inspect(string path, long maxBytes, out string target, out long length)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        target = path;
        length = 0;
        try
        {
            if (File.ResolveLinkTarget(path, returnFinalTarget: true) is { } linked)
            {
                target = linked.FullName;
            }
            if (Directory.Exists(target))
            {
                return "it is a folder, not a file";
            }
            var info = new FileInfo(target);
            if (!info.Exists)
            {
                return target == path ? "there is no such file" : $"it is a link to '{target}', which does not exist";
            }
            length = info.Length;
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return "there is no such file";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return exception.Message;
        }
        if (length == 0)
        {
            return "it is empty or not a regular file (a pipe or a device)";
        }
        if (length > maxBytes)
        {
            return $"it is {DescribeSize(length)}, above the limit of {DescribeSize(maxBytes)}";
        }
        return null;
    }

    /// <summary>"8 MiB" for whole mebibytes, otherwise the count of bytes.</summary>
    private static string DescribeSize(long bytes)
    {
        const long Mebibyte = 1024 * 1024;
        return bytes >= Mebibyte && bytes % Mebibyte == 0
            ? (bytes / Mebibyte).ToString(CultureInfo.InvariantCulture) + " MiB"
            : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
    }
}
