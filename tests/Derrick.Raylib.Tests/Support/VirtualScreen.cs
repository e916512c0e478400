using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Derrick.Raylib.Tests.Support;

/// <summary>
/// A display for windows opened inside the test process: the session's when there is one, otherwise a virtual
/// screen server started for the test and named in DISPLAY (both the managed and the native environment, since
/// the window library reads the native one).
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process? server;

    private VirtualScreen(Process? server)
    {
        this.server = server;
    }

    /// <summary>A display, or null with the reason there is none.</summary>
    public static VirtualScreen? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || DisplayAccess.HasDisplay)
        {
            return new VirtualScreen(null);
        }
        if (!DisplayAccess.IsOnPath("Xvfb"))
        {
            reason = "no display: DISPLAY is not set and Xvfb is not installed";
            return null;
        }
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: the server picks a free display and prints its number once it accepts connections.
        foreach (var argument in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1280x720x24" })
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int display))
        {
            process.Kill();
            process.Dispose();
            reason = "no display: the virtual screen server did not start";
            return null;
        }
        SetDisplay($":{display}");
        return new VirtualScreen(process);
    }

    /// <summary>A display, or the calling test is skipped with the reason there is none.</summary>
    public static VirtualScreen OpenOrSkip()
    {
        var screen = TryOpen(out string reason);
        if (screen == null)
        {
            Assert.Skip(reason);
        }
        return screen;
    }

    public void Dispose()
    {
        if (server == null)
        {
            return;
        }
        SetDisplay(null);
        server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null)
        {
            _ = UnsetEnvironment("DISPLAY");
        }
        else
        {
            _ = SetEnvironment("DISPLAY", value, 1);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
