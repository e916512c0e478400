using System.Text.RegularExpressions;

namespace Crudemont.Tests.Replays;

/// <summary>
/// A few minutes of the game played by its autoplay through keys and clicks and recorded, then replayed by the
/// game's own headless run into a fresh data directory: the store, the save and the game's events come out the same.
/// </summary>
public sealed partial class ReplayRunTests : IDisposable
{
    private const double GameMinutesPlayed = 4;

    private readonly TempDirectory files = new();

    public void Dispose() => files.Dispose();

    [Fact]
    public void A_replayed_run_ends_with_the_same_store_save_and_events_as_the_recorded_one()
    {
        string recording = files.File("run.replay");
        string played = files.File("played");
        string replayed = files.File("replayed");
        PlayAndRecord(played, recording);

        var errors = new StringWriter();
        int exitCode = App.Run(new CommandLineOptions(RunMode.Headless, 0, null, replayed, ReplayPath: recording), errors, logToConsole: false);

        Assert.Equal(ExitCode.Success, exitCode);
        Assert.Equal("", errors.ToString());
        var events = GameEvents(played);
        // The run got somewhere: past the tutorial's first steps and into spending.
        Assert.True(events.Count > 20, string.Join("\n", events));
        Assert.Equal(events, GameEvents(replayed));
        foreach (string file in new[] { "settings.json", "SaveGame.json" })
        {
            Assert.Equal(File.ReadAllText(Path.Combine(played, file)), File.ReadAllText(Path.Combine(replayed, file)));
        }
    }

    /// <summary>Plays from a fresh start with the game's autoplay, recording every frame, as --autoplay --record does.</summary>
    private static void PlayAndRecord(string dataDirectory, string recording)
    {
        var errors = new StringWriter();
        var options = new CommandLineOptions(RunMode.Headless, 0, null, dataDirectory, RecordPath: recording, Autoplay: true, Minutes: GameMinutesPlayed);
        Assert.Equal(ExitCode.Success, App.Run(options, errors, logToConsole: false));
        Assert.Equal("", errors.ToString());
    }

    /// <summary>The events file's lines without their wall-clock stamps.</summary>
    private static List<string> GameEvents(string dataDirectory) =>
        File.ReadAllLines(Path.Combine(dataDirectory, "events.jsonl")).Select(line => TimeStamp().Replace(line, "")).ToList();

    [GeneratedRegex("\"time\":\"[^\"]*\",?")]
    private static partial Regex TimeStamp();
}
