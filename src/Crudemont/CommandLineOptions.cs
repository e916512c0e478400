using Derrick;

namespace Crudemont;

/// <summary>What the game was asked to do.</summary>
public enum RunMode
{
    /// <summary>Play in a window until it is closed.</summary>
    Play,

    /// <summary>Run a number of frames with no window, then exit.</summary>
    Headless,

    /// <summary>Draw a number of frames in a window and save the last one as a PNG.</summary>
    Screenshot,

    /// <summary>Print the usage and exit.</summary>
    Help,

    /// <summary>Print the game's name and version and exit.</summary>
    Version,
}

/// <summary>The parsed command line.</summary>
/// <param name="Frames">Frames to run; 0 = until the window closes (play), or until the replay ends (headless).</param>
/// <param name="DataDir">The data directory given with --data-dir; null = the platform's.</param>
/// <param name="Scene">The scene to start in, given with --scene; null = the first scene of the build (the splash).</param>
/// <param name="WindowSize">The window's size in pixels, given with --window; null = the default size.</param>
/// <param name="Debug">Whether the developer tools of --debug are placed (the debug panel starts open).</param>
/// <param name="RecordPath">The replay file --record writes the run to; null records nothing.</param>
/// <param name="ReplayPath">The replay file --replay plays; null plays live.</param>
/// <param name="Autoplay">Whether the built-in player of --autoplay plays.</param>
/// <param name="Minutes">The game minutes a headless autoplay run lasts at most (--minutes); null = bounded by frames.</param>
/// <param name="ReportDir">Where --report writes the autoplay report's CSV files and chart; null = printed only.</param>
/// <param name="Quality">The picture quality for this run only (--quality); null = the player's setting.</param>
public sealed record CommandLineOptions(RunMode Mode, int Frames = 0, string? ScreenshotPath = null, string? DataDir = null, string? Scene = null, WindowSize? WindowSize = null,
    bool Debug = false, string? RecordPath = null, string? ReplayPath = null,
    bool Autoplay = false, double? Minutes = null, string? ReportDir = null, QualitySetting? Quality = null);

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height);

/// <summary>Options, or why the command line could not be understood.</summary>
public sealed record CommandLineResult(CommandLineOptions? Options, string? Error)
{
    public bool IsValid => Error is null;
}
