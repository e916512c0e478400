namespace Derrick.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowSettings
{
    /// <summary>The window's title; null for the runtime's application name.</summary>
    public string? Title { get; init; }

    public int Width { get; init; } = Screen.DefaultWidth;

    public int Height { get; init; } = Screen.DefaultHeight;

    /// <summary>Frame-rate cap; vertical sync applies as well where the driver offers it.</summary>
    public int TargetFramesPerSecond { get; init; } = 60;

    /// <summary>Asks for 4× multisampling; the window still opens where it is not available.</summary>
    public bool Multisampling { get; init; } = true;
}
