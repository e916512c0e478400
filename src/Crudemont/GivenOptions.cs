/*
 * Collects command-line options one property at a time, then turns them into a single result.
 * Resolve is meant to run after the last property is set, because the rules compare options with
 * each other and a check made earlier could miss a conflict. It tries the rules first and derives
 * the run mode, frame count and game-time bound only when none is broken, so that later code can
 * rely on the combinations the rules exclude.
 */
using Derrick;

namespace Crudemont;

/// <summary>The options read from a command line, checked against each other once all of them are read.</summary>
internal sealed class GivenOptions
{
    // In the order they are checked: the first broken one is the error reported.
    private static readonly IReadOnlyList<(Func<GivenOptions, bool> Breaks, string Message)> Rules =
    [
        (given => given.Record != null && given.Replay != null,
            "--record and --replay cannot be used together: a replay plays a recording, it does not make one."),
        (given => given.Replay != null && given.Scene != null,
            "--replay cannot be used with --scene: a replay starts the way its recording did."),
        (given => given.Replay != null && given.Debug,
            "--replay cannot be used with --debug: a replay starts the way its recording did."),
        (given => given.Replay != null && given.Autoplay,
            "--autoplay cannot be used with --replay: a replay plays the recorded input."),
        (given => given.Minutes != null && !(given.Headless && given.Autoplay),
            "--minutes only goes with --headless --autoplay."),
        (given => given.Minutes != null && given.Frames != null,
            "--minutes and --frames cannot be used together: give one bound."),
        (given => given.ReportDir != null && !given.Autoplay,
            "--report only goes with --autoplay: it is the built-in player's report."),
        (given => given.Headless && given.Screenshot != null,
            "--headless and --screenshot cannot be used together: a screenshot needs the window."),
        (given => given.Headless && given.Window != null,
            "--headless and --window cannot be used together: there is no window to size."),
        (given => given.Headless && given.Quality != null,
            "--headless and --quality cannot be used together: there is no picture to draw."),
        (given => given.Headless && !given.Autoplay && given.Frames == null && given.Replay == null,
            "--headless needs --frames N: a run without a window has to know when to stop."),
        (given => !given.Headless && given.Screenshot == null && given.Frames != null,
            "--frames only goes with --headless or --screenshot."),
    ];

    public bool Headless { get; set; }

    /// <summary>
    /// Null means not given, which the rules must be able to tell from a number; defaults are
    /// therefore filled in by Resolve, not here.
    /// </summary>
    public int? Frames { get; set; }

    public string? Screenshot { get; set; }

    public string? DataDir { get; set; }

    public string? Scene { get; set; }

    public WindowSize? Window { get; set; }

    public QualitySetting? Quality { get; set; }

    public bool Debug { get; set; }

    public string? Record { get; set; }

    public string? Replay { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>
    /// Stays null until given: a default placed here would make --headless --autoplay --frames 600
    /// break the rule against two bounds.
    /// </summary>
    public double? Minutes { get; set; }

    public string? ReportDir { get; set; }

    /// <summary>The options these make together, or the first rule they break.</summary>
    public CommandLineResult Resolve()
    {
        // Stops at the first match: --replay with both --scene and --debug breaks two rules, but
        // only the --scene message is returned.
        foreach (var (breaks, message) in Rules)
        {
            if (breaks(this))
            {
                return new CommandLineResult(null, message);
            }
        }
        // The order of these tests decides nothing, since a rule has already refused --headless
        // with --screenshot. Replay, recording and autoplay are no modes of their own; they travel
        // beside the mode.
        var mode = Headless ? RunMode.Headless : Screenshot != null ? RunMode.Screenshot : RunMode.Play;
        // A headless replay or autoplay without --frames gets 0 here, as does a played window.
        int frames = Frames ?? (mode == RunMode.Screenshot ? CommandLine.DefaultScreenshotFrames : 0);
        // A headless autoplay run not bounded by frames is bounded by game time.
        double? minutes = Headless && Autoplay && Frames == null ? Minutes ?? CommandLine.DefaultAutoplayMinutes : null;
        // Passes the local minutes, which may hold the default, rather than the Minutes property.
        return new CommandLineResult(
            new CommandLineOptions(mode, frames, Screenshot, DataDir, Scene, Window, Debug, Record, Replay, Autoplay, minutes, ReportDir, Quality), null);
    }
}
