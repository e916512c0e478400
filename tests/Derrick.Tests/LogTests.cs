using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Derrick.Tests;

// The log's fallback writes to the process's standard error, which these tests replace.
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class LogTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("derrick-log-").FullName;
    /// <summary>
    /// Filled only in tests that subscribe Record.
    /// </summary>
    private readonly List<(LogLevel Level, string Message, string Stack)> received = [];

    public LogTests()
    {
        // Drops subscribers and any open file before the test. The console is switched off after
        // the reset, so the flag is off whatever the reset does to it.
        Log.Reset();
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        // Has to come before the delete: it closes the log file, and Windows refuses to delete a
        // file that is open without delete sharing.
        Log.Reset();
        Log.ConsoleEnabled = false;
        Directory.Delete(directory, recursive: true);
    }

    private void Record(LogLevel level, string message, string stack) => received.Add((level, message, stack));

    [Fact]
    public void Messages_reach_a_subscriber_in_order_with_the_caller_stack_for_warnings_and_errors()
    {
        Log.MessageLogged += Record;

        Log.Info("pump started");
        Log.Warning("pressure high");
        Log.Error("pipe burst");

        Assert.Equal(
            [(LogLevel.Info, "pump started"), (LogLevel.Warning, "pressure high"), (LogLevel.Error, "pipe burst")],
            received.Select(r => (r.Level, r.Message)));
        // An info message comes with an empty stack; only the two after it are expected to carry
        // one.
        Assert.Equal("", received[0].Stack);
        foreach (var (_, _, stack) in received.Skip(1))
        {
            Assert.Contains(nameof(Messages_reach_a_subscriber_in_order_with_the_caller_stack_for_warnings_and_errors), stack);
            // The logger's own frames must be cut away, so that the stack begins in the code that
            // logged.
            Assert.DoesNotContain("Derrick.Log.", stack);
        }
    }

    [Fact]
    public void A_throwing_subscriber_is_reported_on_the_console_and_the_others_still_hear_every_message()
    {
        var after = new List<string>();
        Log.MessageLogged += Record;
        // Placed between two working subscribers, so the test covers one called before the failure
        // and one called after it.
        Log.MessageLogged += (_, _, _) => throw new InvalidOperationException("debug console broke");
        Log.MessageLogged += (_, message, _) => after.Add(message);

        var (stdout, stderr) = CaptureConsole(() =>
        {
            Log.Info("one");
            Log.Error("two");
        });

        Assert.Equal(["one", "two"], received.Select(r => r.Message));
        Assert.Equal(["one", "two"], after);
        Assert.Equal("[Info] one" + Environment.NewLine, stdout);
        // One complaint for each of the two messages: a subscriber that throws stays subscribed
        // and is called again for the next message. The exact check on stdout also shows that the
        // complaints do not go there.
        Assert.Equal(2, CountOf("debug console broke", stderr));
        Assert.Contains("[Error] two" + Environment.NewLine, stderr);
    }

    [Fact]
    public void Console_sink_sends_info_to_stdout_and_problems_to_stderr_and_can_be_switched_off()
    {
        var (stdout, stderr) = CaptureConsole(() =>
        {
            Log.Info("tick");
            Log.Warning("low oil");
            Log.Error("no oil");
            // The switch takes effect from the next message, so "silenced" must appear in neither
            // stream.
            Log.ConsoleEnabled = false;
            Log.Error("silenced");
        });

        Assert.Equal("[Info] tick" + Environment.NewLine, stdout);
        Assert.Equal("[Warning] low oil" + Environment.NewLine + "[Error] no oil" + Environment.NewLine, stderr);
    }

    [Fact]
    public void A_subscriber_that_logs_is_not_called_again_for_its_own_message()
    {
        int calls = 0;
        Log.MessageLogged += (_, message, _) =>
        {
            calls++;
            // Logging from inside a handler would call the handler again without end if nested
            // messages were delivered to it. The count of 1 shows that this warning does not come
            // back.
            Log.Warning("echo of " + message);
        };

        Log.Info("hello");

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Removing_a_subscriber_keeps_the_others_in_order_and_reset_removes_all()
    {
        var calls = new List<string>();
        Action<LogLevel, string, string> first = (_, _, _) => calls.Add("first");
        Action<LogLevel, string, string> second = (_, _, _) => calls.Add("second");
        Action<LogLevel, string, string> third = (_, _, _) => calls.Add("third");
        Log.MessageLogged += first;
        Log.MessageLogged += second;
        Log.MessageLogged += third;

        Log.MessageLogged -= second;
        Log.Info("a");
        Assert.Equal(["first", "third"], calls);

        Log.Reset();
        Log.Info("b");
        // The list keeps growing through the test, so an unchanged list means that "b" reached
        // nobody.
        Assert.Equal(["first", "third"], calls);
    }

    [Fact]
    public void File_sink_flushes_each_line_and_keeps_the_previous_run_beside_the_new_file()
    {
        // The "logs" folder does not exist yet, so OpenFile has to create it.
        string path = Path.Combine(directory, "logs", "log.txt");

        Log.OpenFile(path);
        Log.Info("first run");
        Log.Error("first run failed");
        // Read while the sink is open: what a crash right now would leave behind.
        string[] whileOpen = ReadShared(path);
        Log.CloseFile();
        Log.Info("after close");

        // Two lines, because ReadShared leaves out the stack lines that the error also wrote.
        Assert.Equal(2, whileOpen.Length);
        Assert.EndsWith(" [Info] first run", whileOpen[0]);
        Assert.EndsWith(" [Error] first run failed", whileOpen[1]);
        // Errors carry their stack into the file, indented under the message.
        string[] firstRun = File.ReadAllLines(path);
        Assert.Contains(firstRun, line => line.StartsWith("  at ") && line.Contains(nameof(LogTests)));
        Assert.DoesNotContain(firstRun, line => line.Contains("after close"));

        // Opening the same path again moves the earlier file to log-previous.txt and starts an
        // empty one. The old content is compared line by line further down.
        Log.OpenFile(path);
        Log.Warning("second run");
        Assert.Equal(path, Log.FilePath);
        Log.Reset();
        Log.Warning("after reset");

        Assert.Null(Log.FilePath);
        Assert.Equal(firstRun, File.ReadAllLines(Path.Combine(directory, "logs", "log-previous.txt")));
        string[] secondRun = File.ReadAllLines(path);
        // A single line shows three things: the first run is gone from this file, Reset closed it
        // before the last warning, and a warning's stack goes to subscribers but not into the
        // file.
        Assert.Single(secondRun);
        Assert.EndsWith(" [Warning] second run", secondRun[0]);
    }

    [Fact]
    public void A_caught_exception_carries_its_own_stack_to_subscribers_and_the_file()
    {
        string path = Path.Combine(directory, "log.txt");
        Log.OpenFile(path);
        Log.MessageLogged += Record;
        Exception caught;
        try
        {
            ThrowDeepInThePump();
            // Reached only if the call above fails to throw. The catch does not match this type,
            // so the test would fail; it also lets the compiler see that caught is assigned after
            // the try.
            throw new UnreachableException();
        }
        catch (InvalidOperationException exception)
        {
            caught = exception;
        }

        Log.Exception(caught);
        Log.CloseFile();

        var (level, message, stack) = Assert.Single(received);
        Assert.Equal((LogLevel.Exception, "InvalidOperationException: valve stuck"), (level, message));
        // The text is the exception's own trace plus a line feed, not the stack of the code that
        // called Log.Exception.
        Assert.Equal(caught.StackTrace + "\n", stack);
        Assert.Contains(nameof(ThrowDeepInThePump), stack);
        string[] lines = File.ReadAllLines(path);
        Assert.EndsWith(" [Exception] InvalidOperationException: valve stuck", lines[0]);
        // The trace may use CRLF while ReadAllLines strips line ends, so the carriage returns are
        // trimmed before comparing. The first line of the file is the message and is skipped.
        Assert.Equal(caught.StackTrace!.Split('\n').Select(line => line.TrimEnd('\r')), lines.Skip(1));
    }

    /// <summary>
    /// Inlining could remove this method's frame from the trace, and the test looks for its name
    /// there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowDeepInThePump() => throw new InvalidOperationException("valve stuck");

    [Fact]
    public void With_no_subscribers_and_sinks_off_logging_allocates_nothing()
    {
        const string message = "hot path";
        // Run once before measuring, so that one-time costs of the first call are not counted.
        Log.Warning(message);
        Log.Error(message);

        // Counts this thread alone, so work on other threads cannot disturb the result. Warnings
        // and errors must reach zero too, which means no stack may be captured when nobody would
        // receive it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Log.Info(message);
            Log.Warning(message);
            Log.Error(message);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("the log file is a folder", false)]
    [InlineData("the log file is a folder", true)]
    [InlineData("the previous run's log is a folder", false)]
    [InlineData("the previous run's log is a folder", true)]
    public void A_log_file_that_cannot_be_made_is_warned_about_once_and_every_line_goes_to_standard_error_instead(string problem, bool consoleOn)
    {
        string path = Path.Combine(directory, "log.txt");
        if (problem == "the log file is a folder")
        {
            // A folder with the file's name makes opening fail without relying on permissions or a
            // full disk.
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(path, "last run");
            // Here the log path itself is usable, but the earlier log cannot be moved aside
            // because its target name is taken by a folder.
            Directory.CreateDirectory(Log.PreviousRunPath(path));
        }
        // Subscribed before the file is opened, since the warning is raised during OpenFile.
        Log.MessageLogged += Record;
        bool opened = true;

        var (stdout, stderr) = CaptureConsole(() =>
        {
            opened = Log.OpenFile(path);
            Log.Info("pump started");
            Log.Error("pipe burst");
        }, consoleOn);

        Assert.False(opened);
        Assert.Null(Log.FilePath);
        var warning = Assert.Single(received, r => r.Level == LogLevel.Warning);
        Assert.StartsWith($"Cannot write the log file '{path}': ", warning.Message);
        Assert.EndsWith("; the log goes to standard error instead.", warning.Message);
        Assert.Equal(1, CountOf("Cannot write the log file", stderr));
        // Once each, whether the console shows it already or the fallback does.
        Assert.Equal(1, CountOf("[Info] pump started", stdout + stderr));
        Assert.Equal(1, CountOf("[Error] pipe burst", stderr));
        if (problem != "the log file is a folder")
        {
            // When the previous log cannot be moved aside, it must be left as it was and not
            // overwritten.
            Assert.Equal("last run", File.ReadAllText(path));
        }
    }

    [Fact]
    public void A_log_file_that_fails_mid_run_is_reported_once_and_the_lines_go_on_on_standard_error()
    {
        string path = Path.Combine(directory, "log.txt");
        Log.OpenFile(path);
        Log.Info("written");
        // AutoFlush sends each line to the stream at once, so the first message after the swap
        // already hits the error and is not left in a buffer.
        ReplaceFileWriter(new StreamWriter(new FullDisk()) { AutoFlush = true });

        var (_, stderr) = CaptureConsole(() =>
        {
            Log.Info("the line that hit the full disk");
            Log.Warning("pressure high");
            Log.Error("pipe burst");
        }, consoleOn: false);

        Assert.Null(Log.FilePath);
        Assert.Equal(1, CountOf($"Stopped writing the log file '{path}' (No space left on device); the log goes on on standard error.", stderr));
        // The line whose write failed must not be lost: it is written again on standard error,
        // once. The console is off, so this text can only come from the fallback.
        Assert.Equal(1, CountOf("[Info] the line that hit the full disk", stderr));
        Assert.Equal(1, CountOf("[Warning] pressure high", stderr));
        Assert.Equal(1, CountOf("[Error] pipe burst", stderr));
        Assert.EndsWith(" [Info] written", Assert.Single(File.ReadAllLines(path)));
    }

    /// <summary>Puts a writer in place of the open log file's, as if the disk under the file had filled up.</summary>
    private static void ReplaceFileWriter(StreamWriter writer)
    {
        ((StreamWriter)ServiceState.Get(typeof(Log), "fileWriter")!).Dispose();
        ServiceState.Set(typeof(Log), "fileWriter", writer);
    }

    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, so it does not matter which one the StreamWriter flushes through.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    private static (string Stdout, string Stderr) CaptureConsole(Action action, bool consoleOn = true)
    {
        var (oldOut, oldError) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        // Set after the writers are swapped, so output made by the action lands in the captured
        // text.
        Log.ConsoleEnabled = consoleOn;
        try
        {
            action();
        }
        finally
        {
            // The console goes back to off, as the constructor left it, even when the action
            // throws, and the real writers are restored for later tests.
            Log.ConsoleEnabled = false;
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
        return (stdout.ToString(), stderr.ToString());
    }

    private static string[] ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader has to share write access;
        // on Windows the open would fail without it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(line => !line.StartsWith("  at ")).ToArray();
    }

    /// <summary>
    /// Counts matches that do not overlap, as each search starts after the last match: "aa" is
    /// found once in "aaa". The needle must not be empty, or the position would not move on.
    /// </summary>
    private static int CountOf(string needle, string haystack)
    {
        int count = 0;
        for (int i = haystack.IndexOf(needle, StringComparison.Ordinal); i >= 0;
             i = haystack.IndexOf(needle, i + needle.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }
}
