using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Derrick;

/// <summary>
/// Replaces a file's contents so that a crash or power loss at any moment leaves either the old file or the new
/// one, never a mix or a truncated file.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, then renames it over
    /// <paramref name="path"/>. Creates the directory if needed. On failure the temporary file is removed and any
    /// existing file at <paramref name="path"/> is untouched. The rename alone protects against the process
    /// dying; <paramref name="durable"/> also forces the bytes to the disk before the rename and the rename itself
    /// after it (the directory is synced), against power loss, at the cost of waiting for the disk.
    /// </summary>
    /// <remarks>
    /// The new file takes the mode of the one it replaces. A file its owner may not write is not replaced: an
    /// <see cref="UnauthorizedAccessException"/> says so. With <paramref name="keepBackup"/> the replaced file is
    /// renamed to <see cref="BackupPath"/> just before the new one is renamed in, so a crash between the two
    /// renames leaves the old generation whole there, and nothing is ever copied.
    /// </remarks>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool durable = true, bool keepBackup = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException($"'{path}' names a root, not a file.", nameof(path));
        Directory.CreateDirectory(directory);
        UnixFileMode? replacedMode = ModeOf(fullPath);
        if (replacedMode is { } mode && (mode & UnixFileMode.UserWrite) == 0)
        {
            throw new UnauthorizedAccessException($"'{fullPath}' is read-only (its owner may not write it), so it is not saved over.");
        }

        // Same directory, so the rename stays on one volume and is atomic; a unique name so two writers of the
        // same file cannot trample each other's temporary file.
        string tempPath = Path.Combine(directory, TemporaryPrefix(fullPath) + Guid.NewGuid().ToString("N") + TemporarySuffix);
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (replacedMode is { } kept && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, kept);
                stream.Write(bytes);
                stream.Flush(flushToDisk: durable);
            }
            if (keepBackup && replacedMode is not null) File.Move(fullPath, BackupPath(fullPath), overwrite: true);
            BetweenRenames?.Invoke(fullPath);
            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
        if (durable) SyncDirectory(directory);
    }

    /// <summary>Where a write with a backup keeps the file it replaced: "settings.json" keeps "settings.backup.json".</summary>
    public static string BackupPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(fullPath) ?? "",
            Path.GetFileNameWithoutExtension(fullPath) + ".backup" + Path.GetExtension(fullPath));
    }

    /// <summary>Whether <paramref name="path"/> is a file its owner may not write, which no store saves over.</summary>
    public static bool IsReadOnly(string path) => ModeOf(Path.GetFullPath(path)) is { } mode && (mode & UnixFileMode.UserWrite) == 0;

    /// <summary>
    /// Called with the file's path after the replaced file has been renamed to its backup and before the new
    /// one is renamed in; the crash test kills the process here.
    /// </summary>
    internal static Action<string>? BetweenRenames { get; set; }

    // The mode of the file there is, or null when there is none. Windows has no modes, only the read-only flag.
    private static UnixFileMode? ModeOf(string fullPath)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                var attributes = File.GetAttributes(fullPath);
                if ((attributes & FileAttributes.Directory) != 0) return null;
                return (attributes & FileAttributes.ReadOnly) != 0 ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            return File.Exists(fullPath) ? File.GetUnixFileMode(fullPath) : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte order mark, atomically.</summary>
    public static void WriteAllText(string path, string text, bool durable = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), durable);
    }

    /// <summary>
    /// Removes the temporary files that a crash between a write and its rename left beside
    /// <paramref name="path"/>; returns how many. Call it only while nothing else writes that file.
    /// Files that cannot be removed are left, with a warning.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(fullPath);
        if (directory is null || !Directory.Exists(directory)) return 0;

        string prefix = TemporaryPrefix(fullPath);
        int removed = 0;
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(directory, prefix + "*" + TemporarySuffix))
            {
                if (!IsOurTemporary(Path.GetFileName(candidate), prefix)) continue;
                try
                {
                    File.Delete(candidate);
                    removed++;
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not remove the stale temporary file '{candidate}': {exception.Message}");
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for stale temporary files in '{directory}': {exception.Message}");
        }
        if (removed > 0)
        {
            Log.Info($"Removed {removed.ToString(CultureInfo.InvariantCulture)} temporary file(s) an interrupted save of '{fullPath}' left behind.");
        }
        return removed;
    }

    private const string TemporarySuffix = ".tmp";
    private const int TemporaryIdLength = 32;

    private static string TemporaryPrefix(string fullPath) => "." + Path.GetFileName(fullPath) + ".";

    private static bool IsOurTemporary(string name, string prefix)
    {
        if (name.Length != prefix.Length + TemporaryIdLength + TemporarySuffix.Length) return false;
        foreach (char c in name.AsSpan(prefix.Length, TemporaryIdLength))
        {
            if (!char.IsAsciiHexDigitLower(c)) return false;
        }
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }

    // A rename is only durable once the directory that holds it is; Windows has no such step. A directory that
    // cannot be opened or a file system that cannot sync one leaves the rename to the system's own write-back;
    // only a failing disk counts as a failed write.
    private static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        int descriptor = NativeOpen(directory, ReadOnly);
        if (descriptor < 0) return;
        try
        {
            if (NativeFsync(descriptor) != 0 && Marshal.GetLastPInvokeError() == InputOutputError)
                throw new IOException($"The disk failed to sync '{directory}'.");
        }
        finally
        {
            _ = NativeClose(descriptor);
        }
    }

    private const int InputOutputError = 5;
    private const int ReadOnly = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int NativeFsync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int descriptor);
}
