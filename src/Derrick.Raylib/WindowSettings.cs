namespace Derrick.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowSettings
{
    /// <summary>The window's title; null for the runtime's application name.</summary>
    public string? Title { get; init; }

    public int Width { get; init; } = Screen.DefaultWidth;

    public int Height { get; init; } = Screen.DefaultHeight;

    /// <summary>
    /// Where the window's top-left corner goes on the desktop; null lets the system place it. A position that
    /// is on no monitor now is ignored.
    /// </summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>
    /// Whether the place and size are remembered ones, which the monitors may no longer hold: the window then opens
    /// small, and is moved and shrunk onto a monitor (<see cref="WindowPlacement.FittedOnto"/>) before it shows,
    /// with a warning when it had to be. Needs a <see cref="Position"/>.
    /// </summary>
    public bool FitToMonitor { get; init; }

    /// <summary>A PNG shown as the window's icon; null, or a file that cannot be read, keeps the system's.</summary>
    public string? IconPath { get; init; }

    /// <summary>Frame-rate cap; vertical sync applies as well where the driver offers it.</summary>
    public int TargetFramesPerSecond { get; init; } = 60;

    /// <summary>Asks for 4× multisampling; the window still opens where it is not available.</summary>
    public bool Multisampling { get; init; } = true;
}
