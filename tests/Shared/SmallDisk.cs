using System.Diagnostics;

namespace Derrick.Testing;

/// <summary>
/// A real disk of one megabyte (a tmpfs) that a test fills to the last byte, unmounted on dispose. Mounting needs
/// a machine that lets the tests do it (Linux, as root); elsewhere the test is skipped, saying why.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk Mount(string path)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "A small disk is made with a tmpfs mount.");
        Directory.CreateDirectory(path);
        using var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=1m", "tmpfs", path]) { RedirectStandardError = true, UseShellExecute = false })!;
        string problem = mount.StandardError.ReadToEnd().Trim();
        mount.WaitForExit();
        Assert.SkipUnless(mount.ExitCode == 0, $"This machine does not let the tests mount a small disk: {problem}");
        return new SmallDisk(path);
    }

    /// <summary>Writes a file until the disk has no room left.</summary>
    public void Fill()
    {
        using var fill = new FileStream(System.IO.Path.Combine(Path, "fill"), FileMode.Create);
        var block = new byte[16 * 1024];
        try
        {
            while (true)
            {
                fill.Write(block);
                fill.Flush();
            }
        }
        catch (IOException)
        {
            // No room left: what the test wanted.
        }
    }

    public void Dispose()
    {
        using var unmount = Process.Start(new ProcessStartInfo("umount", ["-l", Path]) { UseShellExecute = false })!;
        unmount.WaitForExit();
    }
}
