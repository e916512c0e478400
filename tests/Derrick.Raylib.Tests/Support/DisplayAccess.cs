namespace Derrick.Raylib.Tests.Support;

/// <summary>How a test can show a window: the session's display, a virtual screen, or not at all.</summary>
internal static class DisplayAccess
{
    public const string VirtualScreen = "-screen 0 1280x720x24";

    /// <summary>
    /// The command to put in front of a program started by a test so it has a display: none when one is set (or the system needs
    /// none), xvfb-run when it is installed; null when there is no way to show a window.
    /// </summary>
    public static IReadOnlyList<string>? WrapperForProcess()
    {
        if (!OperatingSystem.IsLinux() || HasDisplay)
        {
            return [];
        }
        return IsOnPath("xvfb-run") ? ["xvfb-run", "-a", "-s", VirtualScreen] : null;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool IsOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, program)))
            {
                return true;
            }
        }
        return false;
    }
}
