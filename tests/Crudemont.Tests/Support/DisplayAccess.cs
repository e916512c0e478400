namespace Crudemont.Tests.Support;

/// <summary>How a test can show the game's window: the session's display, a virtual screen, or not at all.</summary>
internal static class DisplayAccess
{
    public const string VirtualScreen = "-screen 0 1280x720x24";

    /// <summary>
    /// The command to put in front of the game so it has a display: none when one is set (or the system needs
    /// none), xvfb-run when it is installed; null when there is no way to show a window.
    /// </summary>
    public static IReadOnlyList<string>? WrapperForGame()
    {
        if (!OperatingSystem.IsLinux() || HasDisplay)
        {
            return [];
        }
        return GameProcess.IsOnPath("xvfb-run") ? ["xvfb-run", "-a", "-s", VirtualScreen] : null;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
