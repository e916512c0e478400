namespace Derrick;

/// <summary>The desktop operating system the game runs on.</summary>
public enum PlatformId
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
}
