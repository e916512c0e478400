/*
 * Checks how --record and --replay are read and refused, at two depths. Valid lines go to
 * CommandLine.Parse, whose options are compared directly; bad ones go through App.Execute, so the
 * exit code and the text on the error writer are checked as a user would meet them. Usage errors
 * and files that cannot be replayed have different exit codes.
 */
namespace Crudemont.Tests.Replays;

public sealed class ReplayCommandLineTests
{
    /// <summary>
    /// Splits on spaces with no quoting, so a path in the rows below must not contain one.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The rows cover a value after a space and after an equals sign. Frames stays 0 when --frames
    /// is not given, which is accepted headless if --replay or --autoplay with --minutes is there.
    /// </summary>
    [Theory]
    [InlineData("--record run.replay", RunMode.Play, 0, "run.replay", null)]
    [InlineData("--headless --frames 60 --record=out/run.replay --scene Field", RunMode.Headless, 60, "out/run.replay", null)]
    [InlineData("--replay run.replay", RunMode.Play, 0, null, "run.replay")]
    [InlineData("--headless --replay run.replay", RunMode.Headless, 0, null, "run.replay")]
    [InlineData("--headless --frames 30 --replay run.replay", RunMode.Headless, 30, null, "run.replay")]
    [InlineData("--headless --autoplay --minutes 2 --record run.replay", RunMode.Headless, 0, "run.replay", null)]
    public void Record_and_replay_take_their_file(string commandLine, RunMode mode, int frames, string? record, string? replay)
    {
        var result = CommandLine.Parse(Split(commandLine));

        Assert.True(result.IsValid, result.Error);
        Assert.Equal((mode, frames, record, replay), (result.Options!.Mode, result.Options.Frames, result.Options.RecordPath, result.Options.ReplayPath));
    }

    /// <summary>
    /// In the second row --headless must not be swallowed as the file name. The last row shows that
    /// recording alone does not give a headless run its length.
    /// </summary>
    [Theory]
    [InlineData("--record", "--record needs the file to record to")]
    [InlineData("--replay --headless", "--replay needs the recorded file to play")]
    [InlineData("--record a.replay --replay b.replay", "--record and --replay cannot be used together")]
    [InlineData("--replay a.replay --scene Field", "--replay cannot be used with --scene")]
    [InlineData("--headless --autoplay --replay a.replay", "--autoplay cannot be used with --replay")]
    [InlineData("--replay a.replay --debug", "--replay cannot be used with --debug")]
    [InlineData("--replay a.replay --replay b.replay", "--replay is given more than once")]
    [InlineData("--record a.replay --headless", "--headless needs --frames")]
    public void Bad_uses_of_record_and_replay_are_usage_errors(string commandLine, string message)
    {
        var errors = new StringWriter();

        int exitCode = App.Execute(Split(commandLine), new StringWriter(), errors);

        Assert.Equal(ExitCode.Usage, exitCode);
        Assert.Contains(message, errors.ToString());
    }

    [Fact]
    public void A_replay_file_that_is_missing_or_not_a_replay_stops_the_start_and_touches_no_data()
    {
        using var files = new TempDirectory();
        string data = files.File("data");
        string notReplay = files.File("notes.txt");
        File.WriteAllText(notReplay, "hello");

        // Passed as an array rather than through Split, because temporary paths may contain
        // spaces.
        foreach (var (file, reason) in new[] { (files.File("gone.replay"), "there is no such file"), (notReplay, "it is not a replay file") })
        {
            var errors = new StringWriter();
            int exitCode = App.Execute(["--headless", "--replay", file, "--data-dir", data], new StringWriter(), errors);

            Assert.Equal(ExitCode.Failure, exitCode);
            Assert.Equal($"Crudemont: Cannot replay '{file}': {reason}.", errors.ToString().TrimEnd());
        }
        // The replay file has to be checked before the data directory is set up, so a failed start
        // leaves nothing behind.
        Assert.False(Directory.Exists(data));
    }
}
