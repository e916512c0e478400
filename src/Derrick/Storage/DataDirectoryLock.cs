namespace Derrick;

/// <summary>
/// One running game per data directory: an exclusive lock held by the operating system on a lock file in the
/// directory, for as long as the game runs. The system drops it when the process ends however it ends, so a crash
/// never leaves a stale lock behind, and the file itself stays (removing it could let two games lock two files).
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The phrase a refused start is reported with.</summary>
    public const string HeldMessage = "another game is running on this data directory";

    private readonly FileStream file;

    private DataDirectoryLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the lock on <paramref name="lockPath"/>, making the file when it is not there; an existing file is
    /// opened, never written.
    /// </summary>
    /// <exception cref="DataDirectoryException">Another process holds the lock, or the lock file cannot be had.</exception>
    public static DataDirectoryLock Take(string lockPath)
    {
        string directory = Path.GetDirectoryName(lockPath) ?? ".";
        var kind = FileKinds.Of(lockPath);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new DataDirectoryException($"Cannot start: the lock file '{lockPath}' is {FileKinds.Describe(kind)}, not a regular file; it was left alone.");
        }
        try
        {
            // No sharing: on Unix the runtime takes an exclusive advisory lock on the open file (flock), which a
            // second process asking the same is refused at once.
            return new DataDirectoryLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException exception) when (IsHeldElsewhere(exception))
        {
            throw new DataDirectoryException($"Cannot start: {HeldMessage} ({directory}); the running game keeps it until it ends.", exception);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"Cannot start: the lock file '{lockPath}' cannot be made ({exception.Message}).", exception);
        }
    }

    public void Dispose() => file.Dispose();

    // How the system says the lock is taken: "would block" (11 on Linux, 35 on macOS) or a sharing violation (Windows).
    // Anything else (a read-only disk, no room for the file) is not another game.
    private static bool IsHeldElsewhere(IOException exception) => exception.HResult is 11 or 35 or unchecked((int)0x80070020);
}
