using Crudemont.Tests.Support;
using Derrick;

namespace Crudemont.Tests;

public sealed class HeadlessGameTests
{
    [Fact]
    public void The_app_runs_600_headless_frames_and_exits_cleanly()
    {
        using var data = new TempDirectory();
        using var log = new LogCapture();
        var errors = new StringWriter();

        int exitCode = App.Run(new CommandLineOptions(RunMode.Headless, 600, null, data.Path), errors, logToConsole: false);

        Assert.Equal(ExitCode.Success, exitCode);
        Assert.Equal("", errors.ToString());
        Assert.Empty(log.Problems);
        Assert.Contains(log.Entries, e => e.Message == $"Crudemont {App.Version} starting; data directory: {data.Path}");
        // The log file in the data directory has the same start line.
        Assert.Contains($"Crudemont {App.Version} starting", File.ReadAllText(data.File("log.txt")));
        Assert.Null(Runtime.Current);
    }

    [Fact]
    public void An_uncreatable_data_directory_fails_with_one_line_and_exit_code_1()
    {
        using var data = new TempDirectory();
        File.WriteAllText(data.File("a-file"), "");
        var errors = new StringWriter();

        int exitCode = App.Run(new CommandLineOptions(RunMode.Headless, 1, null, Path.Combine(data.File("a-file"), "saves")), errors, logToConsole: false);

        Assert.Equal(ExitCode.Failure, exitCode);
        string message = errors.ToString();
        Assert.Single(message.TrimEnd().Split('\n'));
        Assert.Contains("Cannot create the data directory", message);
        Assert.Null(Runtime.Current);
    }

    [Fact]
    public void Broken_content_is_reported_with_file_and_field_and_play_does_not_start()
    {
        using var data = new TempDirectory();
        Directory.CreateDirectory(data.File("Content"));
        File.WriteAllText(data.File("Content/Broken.json"), """{ "type": "NoSuchAssetType", "fields": {} }""");
        using var runtime = TestRuntime.Open(data, data.File("Content"));
        var errors = new StringWriter();

        Assert.False(App.ValidateContent(errors));
        Assert.Contains("Broken.json", errors.ToString());
        Assert.Contains("NoSuchAssetType", errors.ToString());
        Assert.Contains("NoSuchAssetType", File.ReadAllText(data.File("log.txt")));
    }
}
