/*
 * Starts the game headless through App.Run, or a Runtime directly for the content check, and
 * judges it by exit code, error text, log and the files left in a temporary data directory.
 * Runtime.Current, Assets.ContentRoot and Console.Error belong to the whole process, so the tests
 * check that the first two are null after a run or refusal and put the third back themselves.
 */
using Crudemont.Authoring;
using Derrick;

namespace Crudemont.Tests;

[Collection(Derrick.Testing.WholeProcess.Name)]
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
        // A regular file stands where a parent directory is needed, so "a-file/saves" cannot be
        // created.
        File.WriteAllText(data.File("a-file"), "");
        var errors = new StringWriter();

        int exitCode = App.Run(new CommandLineOptions(RunMode.Headless, 1, null, Path.Combine(data.File("a-file"), "saves")), errors, logToConsole: false);

        Assert.Equal(ExitCode.Failure, exitCode);
        string message = errors.ToString();
        // TrimEnd drops the closing line break, which Split would otherwise turn into a second,
        // empty entry.
        Assert.Single(message.TrimEnd().Split('\n'));
        Assert.Contains("Cannot create the data directory", message);
        Assert.Null(Runtime.Current);
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_costs_one_warning_and_the_game_plays_and_saves_with_its_log_on_standard_error()
    {
        using var data = new TempDirectory();
        // A directory holds the log's name, so no file can be opened there, while the rest of the
        // data directory stays writable.
        Directory.CreateDirectory(data.File("log.txt"));
        using var log = new LogCapture();
        var errors = new StringWriter();
        var standardError = new StringWriter();
        var realStandardError = Console.Error;
        // The redirect affects the whole process; the finally block undoes it even if App.Run
        // throws, or later tests would write into this buffer.
        Console.SetError(standardError);
        int exitCode;
        try
        {
            exitCode = App.Run(new CommandLineOptions(RunMode.Headless, 120, null, data.Path, FieldScene.Name), errors, logToConsole: false);
        }
        finally
        {
            Console.SetError(realStandardError);
        }

        Assert.Equal(ExitCode.Success, exitCode);
        Assert.Equal("", errors.ToString());
        string warning = Assert.Single(log.Problems);
        Assert.StartsWith($"Warning: Cannot write the log file '{data.File("log.txt")}': ", warning);
        Assert.Contains($"[Info] Crudemont {App.Version} starting", standardError.ToString());
        // The settings file shows that saving still worked without the log file.
        Assert.True(File.Exists(data.File("settings.json")));
    }

    [Fact]
    public void Broken_content_stops_the_start_naming_the_file_and_field_before_the_data_directory_is_touched()
    {
        using var data = new TempDirectory();
        using var content = new TempDirectory();
        // The folder's one file has an unknown type, so a single start must report both this error
        // and the missing required content.
        File.WriteAllText(content.File("Broken.json"), """{ "type": "NoSuchAssetType", "fields": {} }""");
        var options = new RuntimeOptions { DataDirectory = data.Path, ContentRoot = content.Path, ContentCheck = App.CheckContent, LogToConsole = false };

        // A throwing constructor leaves no object to dispose, so it has to clear the static state
        // checked below itself.
        var refused = Assert.Throws<ContentException>(() => new Runtime(options));

        Assert.Contains(refused.Errors, e => e.File == "Broken.json" && e.Field == "type" && e.Message.Contains("NoSuchAssetType"));
        // Every asset and font the game cannot run without is missing from this folder, and each is named.
        Assert.Equal([.. RequiredContent.All.Select(a => a.Path + ".json"), "Fonts/Bold.ttf", "Fonts/Regular.ttf"],
            refused.Errors.Where(e => e.Message.StartsWith("missing")).Select(e => e.File));
        // The directory is still empty, so the refusal came before any log or settings file was
        // written.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
        Assert.Null(Runtime.Current);
        Assert.Null(Assets.ContentRoot);
    }
}
