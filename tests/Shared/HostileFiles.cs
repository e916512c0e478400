using System.Diagnostics;

namespace Derrick.Testing;

/// <summary>Files that are not what a reader expects: pipes nobody writes to, endless devices, sparse giants.</summary>
internal static class HostileFiles
{
    /// <summary>A named pipe at <paramref name="path"/>; opening it for reading waits for a writer that never comes.</summary>
    public static void Pipe(string path)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Named pipes are made with mkfifo.");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>A link at <paramref name="path"/> to the device that gives zeros for ever.</summary>
    public static void EndlessZeros(string path)
    {
        Assert.SkipUnless(File.Exists("/dev/zero"), "Needs /dev/zero.");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, "/dev/zero");
    }

    /// <summary>A file of <paramref name="bytes"/> that takes no room on disk.</summary>
    public static void Sparse(string path, long bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.SetLength(bytes);
    }

    /// <summary>Runs <paramref name="action"/>, failing the test instead of hanging it when it takes longer than <paramref name="seconds"/>.</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> action)
    {
        var run = Task.Run(action);
        Assert.True(run.Wait(TimeSpan.FromSeconds(seconds)), $"Did not finish within {seconds} s: a read is stuck.");
        return run.Result;
    }
}
