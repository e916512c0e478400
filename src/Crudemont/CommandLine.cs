/*
 * Turns the argument list into either the options for a run or a single error message. The Options
 * table drives both directions: UsageText prints its entries as the help, and Parse looks each
 * argument up in it. For each entry found, Parse works out the value and passes it to the entry's
 * reader, which stores it in a shared GivenOptions or returns why it is refused. The first refusal
 * ends the reading. Once the arguments run out, GivenOptions.Resolve makes the result. To add an
 * option, add a table entry and, when its value needs checking, a Read method.
 */
using System.Globalization;
using System.Text;
using Derrick;
using Derrick.Raylib;

namespace Crudemont;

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

    // Where each option's help starts in the usage.
    private const int HelpColumn = 24;

    /// <summary>
    /// The text ends in a line break after "Options:", so the first option starts on a line of its
    /// own.
    /// </summary>
    private const string UsageHead = """
        Usage: Crudemont [options]
               (from the repository: dotnet run --project src/Crudemont -- [options])

        With no options the game opens its window and plays until the window is closed.
        In the game, Esc pauses and opens the menu (volume, interface scale, full screen, quality,
        reset progress, quit); F11 switches full screen.

        Options:

        """;

    /// <summary>
    /// The empty first line sets the exit codes apart from the last option, whose help already ends
    /// in a line break.
    /// </summary>
    private const string UsageTail = """

        Exit codes: 0 done, 1 could not start (content missing or broken, data directory
        not creatable or in use by another game, an output path onto its files, window),
        failed while running, or could not save when quitting, 2 bad command line.

        """;

    // Every option, in the order the usage lists them.
    private static readonly IReadOnlyList<CommandLineOption> Options =
    [
        CommandLineOption.Flag("--headless", given => given.Headless = true,
            "Run without a window (needs --frames)."),
        CommandLineOption.Checked("--screenshot", "FILE", "the PNG file to write", ReadScreenshot,
            "Open the window, draw the frames, save the last one as a PNG to FILE",
            $"(--frames defaults to {DefaultScreenshotFrames})."),
        CommandLineOption.Number("--frames", "N", "a number of frames", ReadFrames,
            "How many frames to run (a whole number, 1 or more); only with",
            "--headless or --screenshot. Headless frames are 1/60 s each."),
        CommandLineOption.Valued("--data-dir", "DIR", "a directory", (given, directory) => given.DataDir = directory,
            "Keep saves, settings and the log in DIR instead of the user's",
            "data directory."),
        CommandLineOption.Valued("--scene", "NAME", "the name of a scene", (given, scene) => given.Scene = scene,
            "Start in the scene NAME instead of the splash screen, which shows",
            "the logos and goes on to the field (Field is the",
            "field; Showcase shows the engine's shapes, labels and interface",
            "parts; Joystick walks the player with the on-screen joystick,",
            "the mouse or WASD)."),
        CommandLineOption.Checked("--window", "WxH", "a size such as 1280x720", ReadWindow,
            "Open the window W pixels wide and H high (e.g. 540x960);",
            $"at least {WindowHost.MinimumWidth}x{WindowHost.MinimumHeight}. Not with --headless."),
        CommandLineOption.Checked("--quality", "Q", "auto, high or low", ReadQuality,
            "Draw at quality auto, high or low for this run, whatever the",
            "menu's setting. Not with --headless."),
        CommandLineOption.Flag("--debug", given => given.Debug = true,
            "Switch on the developer tools: the debug panel (open at start;",
            "F2 closes and opens it), the cheat keys F5-F10, 1 spawns a worker,",
            "H shows the recording hand (Shift moves it to the mouse)."),
        CommandLineOption.Valued("--record", "FILE", "the file to record to", (given, file) => given.Record = file,
            "Keep the run's input, frame times and random seed in FILE, to be",
            "played again with --replay."),
        CommandLineOption.Valued("--replay", "FILE", "the recorded file to play", (given, file) => given.Replay = file,
            "Play the run recorded in FILE again, to the same state; the input",
            "of the window is ignored meanwhile (Esc quits). It starts as the",
            "recording did, so not with --scene or --debug; with --headless,",
            "--frames may be left out to play the whole recording."),
        CommandLineOption.Flag("--autoplay", given => given.Autoplay = true,
            "Let the built-in player play from where the data directory stands,",
            "in the window at normal speed or with --headless as fast as the",
            "machine allows; a short balance report is printed at the end."),
        CommandLineOption.Number("--minutes", "N", "a number of minutes", ReadMinutes,
            "With --headless --autoplay: stop after N minutes of game time",
            $"(default {DefaultAutoplayMinutes}) or once the whole field is open."),
        CommandLineOption.Valued("--report", "DIR", "a directory", (given, directory) => given.ReportDir = directory,
            "With --autoplay: also write the report to DIR as purchases.csv,",
            "money.csv and the chart money.png."),
        CommandLineOption.Ending(RunMode.Version, ["--version"],
            "Print the version and exit."),
        CommandLineOption.Ending(RunMode.Help, ["-h", "--help"],
            "Show this help and exit."),
    ];

    /// <summary>What --help prints, and a usage error after its message.</summary>
    public static string Usage { get; } = UsageText();

    /// <summary>
    /// Reads the arguments from left to right and stops at the first problem, so their order
    /// decides the outcome: "--help --bogus" shows the help, while "--bogus --help" reports the
    /// unknown option. The list itself must not be null; an empty one goes straight to Resolve.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var given = new GivenOptions();
        // Holds table entries rather than spellings, so "--frames 5 --frames=6" counts as the same
        // option given twice.
        var seen = new HashSet<CommandLineOption>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            // Only the first "=" splits, so "--data-dir=a=b" gives the value "a=b". The equals
            // sign must come after at least one character of name; "--=x" stays whole and is
            // reported as unknown, as is "-h=1", which has a single dash.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            var option = Find(name);
            if (option == null)
            {
                return Fail(arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.");
            }
            // Help and version return here, before Resolve, so the arguments after them are not
            // read and the options before them are dropped.
            if (option.Ends is { } mode)
            {
                return inlineValue != null ? Fail($"{name} takes no value.") : new CommandLineResult(new CommandLineOptions(mode), null);
            }
            if (!seen.Add(option))
            {
                return Fail($"{name} is given more than once.");
            }

            string? value = null;
            if (option.Argument == null)
            {
                // A flag refuses even an empty value: "--debug=" has an inline value of "", which
                // is not null.
                if (inlineValue != null)
                {
                    return Fail($"{name} takes no value.");
                }
            }
            else
            {
                // Both ways of taking the next argument move i past it, so the loop does not read
                // the value again as an option. A number option accepts whatever follows, so
                // "--frames -1" reaches ReadFrames and gets its message about whole numbers;
                // "--data-dir --debug" counts as a missing value instead.
                value = option.TakesAnyValue ? inlineValue ?? (i + 1 < args.Count ? args[++i] : null) : ValueOf(args, ref i, inlineValue);
                if (value == null)
                {
                    return Fail($"{name} needs {option.Needs}.");
                }
            }
            if (option.Take(given, value) is { } refused)
            {
                return Fail(refused);
            }
        }
        // The loop judges each option alone; a pair such as --window with --headless passes
        // through it.
        return given.Resolve();
    }

    /// <summary>
    /// Matches a whole spelling, case included: "--Frames" and "--frame" both find nothing.
    /// </summary>
    private static CommandLineOption? Find(string name)
    {
        foreach (var option in Options)
        {
            if (Array.IndexOf(option.Names, name) >= 0)
            {
                return option;
            }
        }
        return null;
    }

    /// <summary>
    /// Runs from the initializer of Usage. Static initializers run in the order they are written,
    /// so Usage must stay below Options, or the table would still be null here.
    /// </summary>
    private static string UsageText()
    {
        var usage = new StringBuilder(UsageHead);
        foreach (var option in Options)
        {
            // Two spaces and a label padded to 22 make the 24 columns at which the help starts.
            // PadRight never shortens, so a label of 22 characters or more would run straight into
            // its help.
            usage.Append("  ").Append(option.Label.PadRight(HelpColumn - 2));
            for (int line = 0; line < option.Help.Length; line++)
            {
                usage.Append(line == 0 ? "" : new string(' ', HelpColumn)).Append(option.Help[line]).Append('\n');
            }
        }
        return usage.Append(UsageTail).ToString();
    }

    /// <summary>
    /// Judges the name alone and touches no file: "shot.PNG" passes, "shot.jpg" is refused.
    /// </summary>
    private static string? ReadScreenshot(GivenOptions given, string file)
    {
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot writes a PNG; give a file name ending in .png, not '{file}'.";
        }
        given.Screenshot = file;
        return null;
    }

    private static string? ReadFrames(GivenOptions given, string text)
    {
        // NumberStyles.None allows no sign, space or decimal point, so "+5" and "1.5" fail to
        // parse. So does 2147483648, which overflows an int, while "0" parses and is then caught
        // by the lower bound.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
        {
            return $"--frames needs a whole number of 1 or more, not '{text}'.";
        }
        given.Frames = count;
        return null;
    }

    private static string? ReadMinutes(GivenOptions given, string text)
    {
        // The invariant culture makes the point the decimal sign on every machine: "2.5" is
        // accepted, "2,5" and "1e3" are not. The upper bound is inclusive, so "1440" still passes.
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double count) || count <= 0 || count > MostMinutes)
        {
            return $"--minutes needs a number of minutes above 0 and at most {MostMinutes}, not '{text}'.";
        }
        given.Minutes = count;
        return null;
    }

    /// <summary>
    /// The accepted spellings are decided by GraphicsQuality.TryParse; a new one there also needs
    /// adding to this message and to the option's help.
    /// </summary>
    private static string? ReadQuality(GivenOptions given, string text)
    {
        if (!GraphicsQuality.TryParse(text, out var setting))
        {
            return $"--quality needs auto, high or low, not '{text}'.";
        }
        given.Quality = setting;
        return null;
    }

    private static string? ReadWindow(GivenOptions given, string text)
    {
        // A malformed size and one out of range get the same message, which therefore states both
        // the form and the limits.
        if (!TryParseWindowSize(text, out var size))
        {
            return $"--window needs a size WxH from {WindowHost.MinimumWidth}x{WindowHost.MinimumHeight} to {MaximumWindowSide}x{MaximumWindowSide}, not '{text}'.";
        }
        given.Window = size;
        return null;
    }

    /// <summary>"WxH" in whole pixels (an "x" or "X" between), within the window's smallest and largest size.</summary>
    private static bool TryParseWindowSize(string text, out WindowSize size)
    {
        size = default;
        int separator = text.IndexOfAny(['x', 'X']);
        // The separator test must come first, as slicing with -1 would throw. For "540x960" the
        // separator is 3, leaving 540 and 960; "x960" fails on its empty width and "540x960x2" on
        // the height "960x2". Both limits are inclusive.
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
        // An inline value may begin with dashes, as the "=" leaves no doubt that it belongs to the
        // option: "--data-dir=--x" gives "--x".
        if (inlineValue != null)
        {
            return string.IsNullOrWhiteSpace(inlineValue) ? null : inlineValue;
        }
        // The bounds test guards the two reads after it. Only a double dash marks the next
        // argument as an option, so "--data-dir -h" takes "-h" as the directory.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
        {
            return null;
        }
        return args[++i];
    }

    /// <summary>
    /// A null Options with an Error set is what makes IsValid false.
    /// </summary>
    private static CommandLineResult Fail(string error) => new(null, error);
}
