using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont.Publisher;

namespace Crudemont.Tests.Durability;

/// <summary>
/// The real game started as its own process against what a player's machine can hold in the way of its files: an
/// events file or a replay that is no file, a second game on the same data directory, an output path onto the
/// progress, a disk that fails at the quit, a stop signal in the middle of the start. Each start must end in
/// bounded time, say what it refused, and leave the progress on disk as it was.
/// </summary>
public sealed class HostileStartTests(ITestOutputHelper output) : IDisposable
{
    private const long MostPeakBytes = 512L * 1024 * 1024;
    private static readonly TimeSpan MostStart = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan MostStop = TimeSpan.FromSeconds(2);

    private readonly TempDirectory files = new();

    public void Dispose() => files.Dispose();

    private string Data => files.File("data");

    public static TheoryData<string> NotFiles => ["a FIFO", "a link to /dev/zero", "a folder"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void An_events_file_that_is_no_file_is_left_alone_by_name_and_the_game_plays_on(string hostile)
    {
        Play(Data);
        string events = Path.Combine(Data, PublisherSdk.EventsFileName);
        File.Delete(events);
        Make(events, hostile);
        string before = DataSnapshot.Of(Data).Single(entry => entry.StartsWith(PublisherSdk.EventsFileName, StringComparison.Ordinal));

        var start = Bounded($"events file as {hostile}", GameArguments(Data));

        Assert.Equal(ExitCode.Success, start.ExitCode);
        Assert.Contains($"The event file '{events}' is ", start.Output);
        Assert.Equal(before, DataSnapshot.Of(Data).Single(entry => entry.StartsWith(PublisherSdk.EventsFileName, StringComparison.Ordinal)));
        Assert.True(File.Exists(Path.Combine(Data, "settings.json")), "the progress was not saved beside the refused events file");
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_log_file_that_is_no_file_is_left_alone_and_the_log_goes_to_standard_error(string hostile)
    {
        Play(Data);
        string log = Path.Combine(Data, "log.txt");
        File.Delete(log);
        Make(log, hostile);
        string before = DataSnapshot.Of(Data).Single(entry => entry.StartsWith("log.txt", StringComparison.Ordinal));

        var start = Bounded($"log file as {hostile}", GameArguments(Data));

        Assert.Equal(ExitCode.Success, start.ExitCode);
        Assert.Contains($"Cannot write the log file '{log}': it is ", start.Output);
        Assert.Equal(before, DataSnapshot.Of(Data).Single(entry => entry.StartsWith("log.txt", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string> NotReplays => new()
    {
        // what --replay is given, what the refusal says
        { "a FIFO", "it is a FIFO, not a regular file" },
        { "/dev/zero", "it is a character device, not a regular file" },
        { "/dev/urandom", "it is a character device, not a regular file" },
        { "a folder", "it is a directory, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(NotReplays))]
    public void A_replay_that_is_no_file_is_refused_in_bounded_time_and_memory_and_touches_no_data(string hostile, string reason)
    {
        Play(Data);
        string replay = hostile.StartsWith('/') ? hostile : files.File("run.replay");
        if (!hostile.StartsWith('/'))
        {
            Make(replay, hostile);
        }
        var before = DataSnapshot.Of(Data);

        var start = Bounded($"--replay {hostile}", ["--headless", "--replay", replay, "--data-dir", Data]);

        Assert.Equal(ExitCode.Failure, start.ExitCode);
        Assert.Contains($"Cannot replay '{replay}': {reason}", start.Output);
        Assert.Equal(before, DataSnapshot.Of(Data));
    }

    private const string OwnFile = "the data directory's own '";

    public static TheoryData<string, string> RefusedOutputs => new()
    {
        // the output, what the refusal says
        { "--record settings.json", OwnFile },
        { "--record a link to settings.json", OwnFile },
        { "--record a hard link to SaveGame.json", OwnFile },
        { "--record settings.json of a data directory not made yet", OwnFile },
        { "--screenshot a link to log.txt", OwnFile },
        { "--report a folder whose money.csv links to settings.json", OwnFile },
        // Opening these for writing would block (a FIFO), fail late (a folder) or write into a device.
        { "--record onto a FIFO", "' is a FIFO, not a regular file" },
        { "--record onto a folder", "' is a directory, not a regular file" },
        { "--screenshot onto a FIFO", "' is a FIFO, not a regular file" },
        { "--screenshot onto a link to /dev/zero", "' is a character device, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(RefusedOutputs))]
    public void An_output_path_onto_the_data_directorys_files_or_onto_no_file_is_refused_before_anything_is_opened(string hostile, string refusal)
    {
        string data = hostile.EndsWith("not made yet", StringComparison.Ordinal) ? files.File("fresh") : Data;
        if (data == Data)
        {
            Play(Data);
        }
        string settings = Path.Combine(data, "settings.json");
        string[] arguments = hostile switch
        {
            "--record a link to settings.json" => ["--headless", "--frames", "30", "--record", Linked(files.File("run.replay"), settings)],
            "--record a hard link to SaveGame.json" => ["--headless", "--frames", "30", "--record", HardLinked(files.File("run.replay"), Path.Combine(Data, "SaveGame.json"))],
            "--screenshot a link to log.txt" => ["--screenshot", Linked(files.File("shot.png"), Path.Combine(Data, "log.txt"))],
            "--report a folder whose money.csv links to settings.json" => ["--headless", "--autoplay", "--frames", "30", "--report", ReportFolderLinkedTo(settings)],
            _ when hostile.Split(" onto ") is [var option, var standIn] =>
                [.. option == "--record" ? (string[])["--headless", "--frames", "30"] : [], option, Made(files.File(option == "--record" ? "run.replay" : "shot.png"), standIn)],
            _ => ["--headless", "--frames", "30", "--record", settings],
        };
        var before = DataSnapshot.Of(data);

        var start = Bounded(hostile, [.. arguments, "--data-dir", data]);

        Assert.Equal(ExitCode.Failure, start.ExitCode);
        Assert.Contains(hostile.Split(' ')[0] + " '", start.Output);
        Assert.Contains(refusal, start.Output);
        Assert.Equal(before, DataSnapshot.Of(data));
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_is_refused_and_the_first_keeps_its_progress()
    {
        // A minute: the tutorial is done and a tag bought, and no hauler is hired yet, who would earn while the
        // first game idles and so change the progress this test expects to find as it was.
        Assert.Equal(ExitCode.Success, Bounded("a minute of autoplay", AutoplayFor(Data, minutes: 1)).ExitCode);
        var progress = Progress();
        Assert.NotEqual("0", progress.Tutorial);
        string lastLog = File.ReadAllText(Path.Combine(Data, "log.txt"));
        using var first = new RunningGame(PlayOn(Data));
        try
        {
            WaitForPlay(first, Data, lastLog);
            string logs = File.ReadAllText(Path.Combine(Data, "log-previous.txt"));

            var second = Bounded("a second game", GameArguments(Data));

            Assert.Equal(ExitCode.Failure, second.ExitCode);
            Assert.Contains("another game is running on this data directory", second.Output);
            // The second did not move the logs aside, as a start does.
            Assert.Equal(logs, File.ReadAllText(Path.Combine(Data, "log-previous.txt")));
            Assert.False(first.HasExited, "the first game stopped when the second was refused");
        }
        finally
        {
            first.Terminate();
            Assert.True(first.WaitForExit(MostStart), "the first game did not end on SIGTERM");
        }
        output.WriteLine(first.Errors);
        Assert.Contains("Stopped after ", first.Errors);
        Assert.Equal(progress, Progress());
    }

    public static TheoryData<int> StopMoments => [0, 100, 250, 500, 1000];

    [Theory]
    [MemberData(nameof(StopMoments))]
    public void A_stop_signal_at_any_moment_of_the_start_ends_the_game_within_2_s_and_leaves_whole_files(int afterMilliseconds)
    {
        Play(Data);
        using var game = new RunningGame(PlayOn(Data));
        Thread.Sleep(afterMilliseconds);
        var clock = Stopwatch.StartNew();
        game.Terminate();
        bool ended = game.WaitForExit(MostStop);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"SIGTERM {afterMilliseconds} ms after the spawn: ended after {clock.ElapsedMilliseconds} ms, exit {(ended ? game.ExitCode : -1)}"));

        Assert.True(ended, $"the game did not end within {MostStop.TotalSeconds} s of SIGTERM");
        // Whatever moment it stopped at, the progress on disk is a whole file the store reads.
        SettingsFile.Read(Path.Combine(Data, "settings.json"));
        Assert.Empty(Directory.EnumerateFiles(Data, "*.tmp"));
    }

    [Fact]
    public void A_stop_signal_while_the_start_is_held_up_ends_the_game_within_2_s_without_saving()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The window is held up by a display server that never answers.");
        Play(Data);
        var before = DataSnapshot.Of(Data).Where(entry => !entry.StartsWith("log", StringComparison.Ordinal)).ToList();
        // A display server that takes the connection and never answers: opening the window waits for good.
        using var silentDisplay = new TcpListener(IPAddress.Loopback, 0);
        silentDisplay.Start();
        int port = ((IPEndPoint)silentDisplay.LocalEndpoint).Port;
        Assert.SkipUnless(port > 6000, $"No display number is free for port {port}.");
        var display = new Dictionary<string, string> { ["DISPLAY"] = string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{port - 6000}") };
        using var game = new RunningGame(display, "--scene", "Field", "--data-dir", Data);
        WaitFor(() => silentDisplay.Pending() || game.HasExited, "the game to call the display");
        Assert.SkipWhen(game.HasExited, $"This machine's window library did not call the display: {game.Errors}");
        using var connection = silentDisplay.AcceptSocket();
        Thread.Sleep(500);
        Assert.False(game.HasExited, $"the game did not wait for the display: {game.Errors}");

        var clock = Stopwatch.StartNew();
        game.Terminate();
        bool ended = game.WaitForExit(MostStop);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ended {ended} after {clock.ElapsedMilliseconds} ms"));

        Assert.True(ended, $"the game held up at its start did not end within {MostStop.TotalSeconds} s of SIGTERM");
        Assert.Equal(ExitCode.Failure, game.ExitCode);
        Assert.Contains("it ends without saving", File.ReadAllText(Path.Combine(Data, "log.txt")));
        Assert.Equal(before, DataSnapshot.Of(Data).Where(entry => !entry.StartsWith("log", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void A_quit_whose_save_fails_says_so_and_exits_1()
    {
        Play(Data);
        string lastLog = File.ReadAllText(Path.Combine(Data, "log.txt"));
        using var game = new RunningGame(AutoplayFor(Data, minutes: 10));
        WaitForPlay(game, Data, lastLog);
        // A write failure the disk would give: each store's file replaced by a folder that a rename cannot replace.
        foreach (string store in (string[])["settings.json", "SaveGame.json"])
        {
            string path = Path.Combine(Data, store);
            File.Delete(path);
            Directory.CreateDirectory(Path.Combine(path, "in the way"));
        }
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the built-in player did not end its ten minutes");
        output.WriteLine(game.Errors);

        Assert.Equal(ExitCode.Failure, game.ExitCode);
        Assert.Contains("Money by the minute", game.Output);
        Assert.Contains("Crudemont: The game could not save when quitting", game.Errors);
        Assert.Contains("The game could not save when quitting", File.ReadAllText(Path.Combine(Data, "log.txt")));
    }

    [Fact]
    public void A_quit_onto_a_full_disk_says_so_and_exits_1()
    {
        using var disk = SmallDisk.Mount(files.File("disk"));
        string data = Path.Combine(disk.Path, "data");
        using var game = new RunningGame(AutoplayFor(data, minutes: 10));
        WaitFor(() => File.Exists(Path.Combine(data, "settings.json")) || game.HasExited, "the game to save");
        disk.Fill();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the built-in player did not end its ten minutes");
        output.WriteLine(game.Errors);

        Assert.Equal(ExitCode.Failure, game.ExitCode);
        Assert.Contains("Crudemont: The game could not save when quitting", game.Errors);
        Assert.Contains("No space left on device", game.Errors);
    }

    /// <summary>The built-in player for <paramref name="minutes"/> of game time (a few seconds), ending with exit 0 and its report.</summary>
    private static string[] AutoplayFor(string data, int minutes) =>
        ["--headless", "--autoplay", "--minutes", minutes.ToString(CultureInfo.InvariantCulture), "--data-dir", data];

    private static string[] GameArguments(string data) => GameStart.FieldArguments(data);

    /// <summary>A run of the field that goes on until it is stopped (and then says after how many frames, exit 1).</summary>
    private static string[] PlayOn(string data) => ["--headless", "--frames", "100000000", "--scene", "Field", "--data-dir", data];

    /// <summary>What the settings on disk say of the player's progress: the tutorial's step, the city's level and the money.</summary>
    private (string? Tutorial, string? City, string? Money) Progress()
    {
        var settings = SettingsFile.Read(Path.Combine(Data, "settings.json"));
        string? Int(string key) => settings.ValueOf(new CrashRig.TrackedKey(key, CrashRig.EntryKind.Int, key));
        return (Int("Plumo.Tutorials.IsDone"), Int("Plumo.Upgrade.LevelCityUpgrade"), Int("Bank_Money"));
    }

    /// <summary>A data directory a real start has filled: settings, save, events and log.</summary>
    private void Play(string data) => Assert.Equal(ExitCode.Success, Bounded("the first start", GameArguments(data)).ExitCode);

    private GameStart.Result Bounded(string hostile, string[] arguments) => GameStart.Bounded(output, hostile, arguments, MostStart, MostPeakBytes);

    private static void Make(string path, string hostile)
    {
        switch (hostile)
        {
            case "a FIFO": HostileFiles.Pipe(path); break;
            case "a link to /dev/zero": HostileFiles.EndlessZeros(path); break;
            default: Directory.CreateDirectory(path); break;
        }
    }

    private static string Made(string path, string hostile)
    {
        Make(path, hostile);
        return path;
    }

    private static string Linked(string link, string target)
    {
        File.CreateSymbolicLink(link, target);
        return link;
    }

    private string ReportFolderLinkedTo(string target)
    {
        string folder = files.File("report");
        Directory.CreateDirectory(folder);
        Linked(Path.Combine(folder, "money.csv"), target);
        return folder;
    }

    private static string HardLinked(string link, string target)
    {
        Assert.Equal(0, HardLink(target, link));
        return link;
    }

    /// <summary>Waits until <paramref name="game"/> has begun to play: its own log (not the last run's) has its first frame's lines.</summary>
    private void WaitForPlay(RunningGame game, string data, string lastLog)
    {
        string log = Path.Combine(data, "log.txt");
        WaitFor(() => game.HasExited || (File.ReadAllText(log) is var text && text != lastLog && text.Contains("KPIs", StringComparison.Ordinal)), "the game to play");
        Assert.False(game.HasExited, $"the game ended before it played: {game.Errors}");
    }

    private void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!Safely(condition))
        {
            Assert.True(clock.Elapsed < MostStart, $"gave up waiting for {what}");
            Thread.Sleep(20);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"waited {clock.ElapsedMilliseconds} ms for {what}"));
    }

    // A file may be between its move aside and its new copy, or (the settings) be read as it is renamed in.
    private static T? Safely<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception exception) when (exception is IOException or System.Text.Json.JsonException)
        {
            return default;
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int HardLink(string existing, string link);
}
