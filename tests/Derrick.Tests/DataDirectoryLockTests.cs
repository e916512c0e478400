using System.Diagnostics;
using Derrick.Testing;

namespace Derrick.Tests;

/// <summary>One running game per data directory: the lock another process holds, and what happens when that process dies.</summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    private string LockPath => data.File("game.lock");

    [Fact]
    public void A_lock_another_process_holds_refuses_the_start_and_its_death_frees_it_at_once()
    {
        Assert.SkipUnless(File.Exists("/usr/bin/flock"), "Another process takes the lock with the flock tool.");
        // The same kind of lock the runtime takes, held by a process that would keep it for a minute (its command
        // does not inherit it, so the holder alone has it).
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["--exclusive", "--close", LockPath, "sleep", "60"]) { UseShellExecute = false })!;
        var clock = Stopwatch.StartNew();
        while (!IsHeld())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the other process never took the lock");
            Thread.Sleep(10);
        }

        var refused = Assert.Throws<DataDirectoryException>(() => new Runtime(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false }));
        Assert.Contains(DataDirectoryLock.HeldMessage, refused.Message);
        Assert.Equal(["game.lock"], Directory.EnumerateFileSystemEntries(data.Path).Select(Path.GetFileName));
        Assert.Null(Runtime.Current);

        // A crash: the system drops the lock with the process, so nothing stale is left to clear.
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        using (var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false }))
        {
            Assert.True(IsHeld(), "a running runtime does not hold the lock");
        }
        Assert.False(IsHeld(), "a disposed runtime still holds the lock");
    }

    [Fact]
    public void A_lock_file_that_is_no_file_is_left_alone_and_refuses_the_start()
    {
        HostileFiles.Pipe(LockPath);

        var refused = HostileFiles.WithinSeconds(10, () => Assert.Throws<DataDirectoryException>(() => DataDirectoryLock.Take(LockPath)));

        Assert.Contains("is a FIFO, not a regular file", refused.Message);
        Assert.Equal(FileKind.Fifo, FileKinds.Of(LockPath));
    }

    private bool IsHeld()
    {
        try
        {
            DataDirectoryLock.Take(LockPath).Dispose();
            return false;
        }
        catch (DataDirectoryException exception) when (exception.Message.Contains(DataDirectoryLock.HeldMessage, StringComparison.Ordinal))
        {
            return true;
        }
    }
}
