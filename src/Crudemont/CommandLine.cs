using System.Globalization;
using Derrick.Raylib;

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
public sealed record CommandLineOptions(RunMode Mode, int Frames = 0, string? ScreenshotPath = null, string? DataDir = null, string? Scene = null, WindowSize? WindowSize = null,
    bool Debug = false, string? RecordPath = null, string? ReplayPath = null,
    bool Autoplay = false, double? Minutes = null, string? ReportDir = null);

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height);

/// <summary>Options, or why the command line could not be understood.</summary>
public sealed record CommandLineResult(CommandLineOptions? Options, string? Error)
{
    public bool IsValid => Error is null;
}

/// <summary>Reads the game's command line.</summary>
public static class CommandLine
{
    /// <summary>Frames drawn before the picture is taken when --screenshot has no --frames.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Game minutes a headless autoplay run lasts at most when neither --minutes nor --frames bounds it.</summary>
    public const double DefaultAutoplayMinutes = 60;

    /// <summary>The longest headless autoplay run --minutes accepts: a day of game time.</summary>
    public const double MostMinutes = 24 * 60;

    /// <summary>The largest window side --window accepts, in pixels.</summary>
    public const int MaximumWindowSide = 16384;

    public const string Usage = """
        Usage: Crudemont [options]
               (from the repository: dotnet run --project src/Crudemont -- [options])

        With no options the game opens its window and plays until the window is closed.
        In the game, Esc pauses and opens the menu (volume, interface scale, full screen, reset
        progress, quit); F11 switches full screen.

        Options:
          --headless            Run without a window (needs --frames).
          --screenshot FILE     Open the window, draw the frames, save the last one as a PNG to FILE
                                (--frames defaults to 60).
          --frames N            How many frames to run (a whole number, 1 or more); only with
                                --headless or --screenshot. Headless frames are 1/60 s each.
          --data-dir DIR        Keep saves, settings and the log in DIR instead of the user's
                                data directory.
          --scene NAME          Start in the scene NAME instead of the splash screen, which shows
                                the logos and goes on to the field (Field is the
                                field; Showcase shows the engine's shapes, labels and interface
                                parts; Joystick walks the player with the on-screen joystick,
                                the mouse or WASD).
          --window WxH          Open the window W pixels wide and H high (e.g. 540x960);
                                at least 320x180. Not with --headless.
          --debug               Switch on the developer tools: the debug panel (open at start;
                                F2 closes and opens it), the cheat keys F5-F10, 1 spawns a worker,
                                H shows the recording hand (Shift moves it to the mouse).
          --record FILE         Keep the run's input, frame times and random seed in FILE, to be
                                played again with --replay.
          --replay FILE         Play the run recorded in FILE again, to the same state; the input
                                of the window is ignored meanwhile (Esc quits). It starts as the
                                recording did, so not with --scene or --debug; with --headless,
                                --frames may be left out to play the whole recording.
          --autoplay            Let the built-in player play from where the data directory stands,
                                in the window at normal speed or with --headless as fast as the
                                machine allows; a short balance report is printed at the end.
          --minutes N           With --headless --autoplay: stop after N minutes of game time
                                (default 60) or once the whole field is open.
          --report DIR          With --autoplay: also write the report to DIR as purchases.csv,
                                money.csv and the chart money.png.
          --version             Print the version and exit.
          -h, --help            Show this help and exit.

        Exit codes: 0 done, 1 could not start (content missing or broken, data directory
        not creatable or in use by another game, an output path onto its files, window),
        failed while running, or could not save when quitting, 2 bad command line.

        """;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool headless = false;
        int? frames = null;
        string? screenshot = null;
        string? dataDir = null;
        string? scene = null;
        WindowSize? window = null;
        bool debug = false;
        string? record = null;
        string? replay = null;
        bool autoplay = false;
        double? minutes = null;
        string? reportDir = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (name is "-h" or "--help" or "--version")
            {
                if (inlineValue != null)
                {
                    return Fail($"{name} takes no value.");
                }
                return new CommandLineResult(new CommandLineOptions(name == "--version" ? RunMode.Version : RunMode.Help), null);
            }
            if (name is not ("--headless" or "--screenshot" or "--frames" or "--data-dir" or "--scene" or "--window" or "--debug" or "--record" or "--replay" or "--autoplay" or "--minutes" or "--report"))
            {
                return Fail(arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.");
            }
            if (!seen.Add(name))
            {
                return Fail($"{name} is given more than once.");
            }

            switch (name)
            {
                case "--headless":
                    if (inlineValue != null)
                    {
                        return Fail("--headless takes no value.");
                    }
                    headless = true;
                    break;

                case "--debug":
                    if (inlineValue != null)
                    {
                        return Fail("--debug takes no value.");
                    }
                    debug = true;
                    break;

                case "--autoplay":
                    if (inlineValue != null)
                    {
                        return Fail("--autoplay takes no value.");
                    }
                    autoplay = true;
                    break;

                case "--minutes":
                {
                    string? text = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
                    if (text == null)
                    {
                        return Fail("--minutes needs a number of minutes.");
                    }
                    if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double count) || count <= 0 || count > MostMinutes)
                    {
                        return Fail($"--minutes needs a number of minutes above 0 and at most {MostMinutes}, not '{text}'.");
                    }
                    minutes = count;
                    break;
                }

                case "--report":
                {
                    reportDir = ValueOf(args, ref i, inlineValue);
                    if (reportDir == null)
                    {
                        return Fail("--report needs a directory.");
                    }
                    break;
                }

                case "--frames":
                {
                    // Taken whatever it looks like, so "--frames -1" is reported as a bad number, not a missing one.
                    string? text = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
                    if (text == null)
                    {
                        return Fail("--frames needs a number of frames.");
                    }
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
                    {
                        return Fail($"--frames needs a whole number of 1 or more, not '{text}'.");
                    }
                    frames = count;
                    break;
                }

                case "--screenshot":
                {
                    string? file = ValueOf(args, ref i, inlineValue);
                    if (file == null)
                    {
                        return Fail("--screenshot needs the PNG file to write.");
                    }
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return Fail($"--screenshot writes a PNG; give a file name ending in .png, not '{file}'.");
                    }
                    screenshot = file;
                    break;
                }

                case "--data-dir":
                {
                    string? directory = ValueOf(args, ref i, inlineValue);
                    if (directory == null)
                    {
                        return Fail("--data-dir needs a directory.");
                    }
                    dataDir = directory;
                    break;
                }

                case "--scene":
                {
                    scene = ValueOf(args, ref i, inlineValue);
                    if (scene == null)
                    {
                        return Fail("--scene needs the name of a scene.");
                    }
                    break;
                }

                case "--record":
                {
                    record = ValueOf(args, ref i, inlineValue);
                    if (record == null)
                    {
                        return Fail("--record needs the file to record to.");
                    }
                    break;
                }

                case "--replay":
                {
                    replay = ValueOf(args, ref i, inlineValue);
                    if (replay == null)
                    {
                        return Fail("--replay needs the recorded file to play.");
                    }
                    break;
                }

                case "--window":
                {
                    string? text = ValueOf(args, ref i, inlineValue);
                    if (text == null)
                    {
                        return Fail("--window needs a size such as 1280x720.");
                    }
                    if (!TryParseWindowSize(text, out var size))
                    {
                        return Fail($"--window needs a size WxH from {WindowHost.MinimumWidth}x{WindowHost.MinimumHeight} to {MaximumWindowSide}x{MaximumWindowSide}, not '{text}'.");
                    }
                    window = size;
                    break;
                }
            }
        }

        if (record != null && replay != null)
        {
            return Fail("--record and --replay cannot be used together: a replay plays a recording, it does not make one.");
        }
        if (replay != null && (scene != null || debug))
        {
            return Fail($"--replay cannot be used with {(scene != null ? "--scene" : "--debug")}: a replay starts the way its recording did.");
        }
        if (replay != null && autoplay)
        {
            return Fail("--autoplay cannot be used with --replay: a replay plays the recorded input.");
        }
        if (minutes != null && !(headless && autoplay))
        {
            return Fail("--minutes only goes with --headless --autoplay.");
        }
        if (minutes != null && frames != null)
        {
            return Fail("--minutes and --frames cannot be used together: give one bound.");
        }
        if (reportDir != null && !autoplay)
        {
            return Fail("--report only goes with --autoplay: it is the built-in player's report.");
        }
        if (headless && screenshot != null)
        {
            return Fail("--headless and --screenshot cannot be used together: a screenshot needs the window.");
        }
        if (headless && window != null)
        {
            return Fail("--headless and --window cannot be used together: there is no window to size.");
        }
        if (headless && autoplay)
        {
            return Ok(new CommandLineOptions(RunMode.Headless, frames ?? 0, null, dataDir, scene, Debug: debug, RecordPath: record, Autoplay: true,
                Minutes: frames == null ? minutes ?? DefaultAutoplayMinutes : null, ReportDir: reportDir));
        }
        if (headless)
        {
            return frames != null || replay != null
                ? Ok(new CommandLineOptions(RunMode.Headless, frames ?? 0, null, dataDir, scene, Debug: debug, RecordPath: record, ReplayPath: replay))
                : Fail("--headless needs --frames N: a run without a window has to know when to stop.");
        }
        if (screenshot != null)
        {
            return Ok(new CommandLineOptions(RunMode.Screenshot, frames ?? DefaultScreenshotFrames, screenshot, dataDir, scene, window, debug, record, replay, autoplay, ReportDir: reportDir));
        }
        if (frames != null)
        {
            return Fail("--frames only goes with --headless or --screenshot.");
        }
        return Ok(new CommandLineOptions(RunMode.Play, 0, null, dataDir, scene, window, debug, record, replay, autoplay, ReportDir: reportDir));
    }

    /// <summary>"WxH" in whole pixels (an "x" or "X" between), within the window's smallest and largest size.</summary>
    private static bool TryParseWindowSize(string text, out WindowSize size)
    {
        size = default;
        int separator = text.IndexOfAny(['x', 'X']);
        if (separator < 0 ||
            !int.TryParse(text.AsSpan(0, separator), NumberStyles.None, CultureInfo.InvariantCulture, out int width) ||
            !int.TryParse(text.AsSpan(separator + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height) ||
            width is < WindowHost.MinimumWidth or > MaximumWindowSide ||
            height is < WindowHost.MinimumHeight or > MaximumWindowSide)
        {
            return false;
        }
        size = new WindowSize(width, height);
        return true;
    }

    /// <summary>The option's value, or null when it is missing, empty, or the next argument is another option.</summary>
    private static string? ValueOf(IReadOnlyList<string> args, ref int i, string? inlineValue)
    {
        if (inlineValue != null)
        {
            return string.IsNullOrWhiteSpace(inlineValue) ? null : inlineValue;
        }
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
        {
            return null;
        }
        return args[++i];
    }

    private static CommandLineResult Ok(CommandLineOptions options) => new(options, null);

    private static CommandLineResult Fail(string error) => new(null, error);
}
