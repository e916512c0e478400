using System.Text.RegularExpressions;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Replays;

/// <summary>
/// A few minutes of the game played by its autoplay through keys and clicks and recorded, then replayed by the
/// game's own headless run into a fresh data directory: the store, the save and the game's events come out the same,
/// also across a restart after time away.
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

    [Fact]
    public void A_run_that_crossed_a_restart_an_hour_later_replays_to_the_same_files_pallets_and_all()
    {
        string first = files.File("first.replay");
        string second = files.File("second.replay");
        string played = files.File("played");
        string replayed = files.File("replayed");
        PlayAndRecord(played, first, minutes: 2);
        string away = AnHourEarlier(played, expected: null);
        PlayAndRecord(played, second, minutes: 1);
        Assert.Contains("[AwayProduction] Away ", File.ReadAllText(Path.Combine(played, "log.txt")));

        Replay(first, replayed);
        // The replay kept the recorded clock, so its last commit is the recording's, and an hour goes by alike.
        AnHourEarlier(replayed, expected: away);
        Replay(second, replayed);

        Assert.Contains("[AwayProduction] Away ", File.ReadAllText(Path.Combine(replayed, "log.txt")));
        Assert.Equal(GameEvents(played), GameEvents(replayed));
        foreach (string file in new[] { "settings.json", "SaveGame.json" })
        {
            Assert.Equal(File.ReadAllText(Path.Combine(played, file)), File.ReadAllText(Path.Combine(replayed, file)));
        }
    }

    private static void Replay(string recording, string dataDirectory)
    {
        var errors = new StringWriter();
        Assert.Equal(ExitCode.Success, App.Run(new CommandLineOptions(RunMode.Headless, 0, null, dataDirectory, ReplayPath: recording), errors, logToConsole: false));
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// Moves the last commit's time in the data directory's store an hour back, as an hour away does, through the
    /// store itself so the file stays one it wrote; returns the new time. <paramref name="expected"/>, when given, is
    /// what the moved time must come out as.
    /// </summary>
    private static string AnHourEarlier(string dataDirectory, string? expected)
    {
        SettingsStore.Open(Path.Combine(dataDirectory, "settings.json"));
        try
        {
            string stamp = SettingsStore.GetString(AwayProduction.LastCommitKey);
            Assert.True(AwayProduction.TryParseStamp(stamp, out var time), $"the last commit's time is '{stamp}'");
            string earlier = AwayProduction.Stamp(time.AddHours(-1));
            if (expected != null)
            {
                Assert.Equal(expected, earlier);
            }
            SettingsStore.SetString(AwayProduction.LastCommitKey, earlier);
            return earlier;
        }
        finally
        {
            SettingsStore.Close();
        }
    }

    /// <summary>Plays from a fresh start with the game's autoplay, recording every frame, as --autoplay --record does.</summary>
    private static void PlayAndRecord(string dataDirectory, string recording, double minutes = GameMinutesPlayed)
    {
        var errors = new StringWriter();
        var options = new CommandLineOptions(RunMode.Headless, 0, null, dataDirectory, RecordPath: recording, Autoplay: true, Minutes: minutes);
        Assert.Equal(ExitCode.Success, App.Run(options, errors, logToConsole: false));
        Assert.Equal("", errors.ToString());
    }

    /// <summary>The events file's lines without their wall-clock stamps.</summary>
    private static List<string> GameEvents(string dataDirectory) =>
        File.ReadAllLines(Path.Combine(dataDirectory, "events.jsonl")).Select(line => TimeStamp().Replace(line, "")).ToList();

    [GeneratedRegex("\"time\":\"[^\"]*\",?")]
    private static partial Regex TimeStamp();
}
