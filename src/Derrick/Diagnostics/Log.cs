using System.Diagnostics;
using System.Text;

namespace Derrick;

/// <summary>
/// The engine's log. Messages go to the console (stdout for info, stderr for warnings and errors), to an optional
/// file, and to <see cref="MessageLogged"/> subscribers such as the debug console. Safe to call from any thread.
/// </summary>
/// <remarks>
/// With no subscribers and both sinks off a call returns before doing any work, so leaving log calls on hot paths
/// costs only the message the caller built.
/// <para>
/// The log never stops the game: a file that cannot be opened, or that fails later (a full disk), is reported
/// once on standard error, and from then on the lines the file would have had go to standard error instead
/// (when the console is on it shows them already).
/// </para>
/// </remarks>
public static class Log
{
    private static State S => RuntimeState<State>.Current;

    private static readonly Action<LogLevel, string, string>[] NoSubscribers = [];


    // Copy-on-write so a call can walk the subscribers without a lock or the allocation of an invocation list.
    // Set when the file could not be opened or stopped taking lines.

    // Set while subscribers run on this thread: a subscriber that logs reaches the sinks but not the subscribers
    // again, so a handler cannot recurse into itself.
    [ThreadStatic]
    private static bool dispatching;

    /// <summary>
    /// Raised for every message with its level, the message and a stack trace: for warnings and errors a short one
    /// of the caller, for exceptions the exception's own, empty for info. A subscriber that throws is reported on
    /// the console and does not stop the others.
    /// </summary>
    public static event Action<LogLevel, string, string>? MessageLogged
    {
        add
        {
            if (value is null) return;
            lock (S.SinkGate)
            {
                var next = S.subscribers;
                ListenerArray.Add(ref next, value);
                S.subscribers = next;
            }
        }
        remove
        {
            if (value is null) return;
            lock (S.SinkGate)
            {
                var next = S.subscribers;
                if (ListenerArray.Remove(ref next, value)) S.subscribers = next;
            }
        }
    }

    /// <summary>Whether messages are written to stdout/stderr. On by default; tests turn it off.</summary>
    public static bool ConsoleEnabled
    {
        get => S.consoleEnabled;
        set => S.consoleEnabled = value;
    }

    /// <summary>The full path of the open log file, or null when the file sink is closed.</summary>
    public static string? FilePath
    {
        get
        {
            lock (S.SinkGate) return S.filePath;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Reports a caught exception: its type and message, with the exception's own stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace is { Length: > 0 } trace ? trace + "\n" : "");
    }

    /// <summary>
    /// Starts writing every message to <paramref name="path"/>, a fresh file for this run. An existing file there is
    /// kept as "name-previous.ext" beside it (replacing the older one) so the last run's log survives a restart.
    /// Each line is flushed as it is written, so a crash keeps everything logged before it. When the file cannot
    /// be made (the path is a folder, the folder is read-only) the log goes to standard error instead, with one
    /// warning saying so, and false is returned.
    /// </summary>
    public static bool OpenFile(string path)
    {
        var s = S;
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        string? problem = null;
        lock (s.SinkGate)
        {
            CloseFileLocked();
            try
            {
                KeepPreviousRun(fullPath);
                var stream = new FileStream(fullPath, FileMode.Create, FileAccess.Write, FileShare.Read);
                s.fileWriter = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false))
                {
                    AutoFlush = true,
                    NewLine = "\n",
                };
                s.filePath = fullPath;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                s.fileFellBack = true;
                problem = exception.Message;
            }
        }
        if (problem != null)
        {
            Warning($"Cannot write the log file '{fullPath}': {problem.TrimEnd('.')}; the log goes to standard error instead.");
        }
        return problem == null;
    }

    /// <summary>Stops the file sink and closes the file. Does nothing when no file is open.</summary>
    public static void CloseFile()
    {
        lock (S.SinkGate) CloseFileLocked();
    }

    /// <summary>Removes every subscriber and closes the log file. The console setting is left as it is.</summary>
    public static void Reset()
    {
        var s = S;
        lock (s.SinkGate)
        {
            s.subscribers = NoSubscribers;
            CloseFileLocked();
        }
    }

    /// <summary>Where <see cref="OpenFile"/> keeps the previous run's file for <paramref name="path"/>.</summary>
    public static string PreviousRunPath(string path)
    {
        string directory = Path.GetDirectoryName(path) ?? "";
        string name = Path.GetFileNameWithoutExtension(path) + "-previous" + Path.GetExtension(path);
        return Path.Combine(directory, name);
    }

    private static void Write(LogLevel level, string message, string? knownStackTrace = null)
    {
        var s = S;
        var handlers = s.subscribers;
        bool toConsole = s.consoleEnabled;
        var file = s.fileWriter;
        // The lines the file would have had, when it fell back and the console does not show them already.
        bool toStandardError = s.fileFellBack && !toConsole;
        bool toRecord = file is not null || toStandardError;
        if (handlers.Length == 0 && !toConsole && !toRecord) return;

        message ??= "";
        bool keepsStackInFile = level is LogLevel.Error or LogLevel.Exception;
        bool wantsStack = level != LogLevel.Info && (handlers.Length > 0 || (toRecord && keepsStackInFile));
        string stackTrace = knownStackTrace ?? (wantsStack ? CaptureCallerStack() : "");

        if (toConsole || toRecord)
        {
            lock (s.SinkGate)
            {
                string recordStack = keepsStackInFile ? stackTrace : "";
                if (toConsole) WriteConsoleLocked(level, message);
                // Read again under the lock: another thread may have lost the file since.
                if (s.fileWriter is not null) WriteFileLocked(level, message, recordStack);
                else if (s.fileFellBack && !toConsole) WriteStandardErrorLocked(level, message, recordStack);
            }
        }

        if (handlers.Length == 0 || dispatching) return;
        dispatching = true;
        try
        {
            foreach (var handler in handlers)
            {
                try
                {
                    handler(level, message, stackTrace);
                }
                catch (Exception exception)
                {
                    // Only the console: reporting through the subscribers could fail the same way again.
                    if (s.consoleEnabled)
                    {
                        lock (s.SinkGate) WriteConsoleLocked(LogLevel.Error, "A log subscriber threw: " + exception);
                    }
                }
            }
        }
        finally
        {
            dispatching = false;
        }
    }

    private static void WriteConsoleLocked(LogLevel level, string message)
    {
        try
        {
#pragma warning disable RS0030 // The log is the console's one writer.
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
#pragma warning restore RS0030
            writer.Write(Prefix(level));
            writer.WriteLine(message);
        }
        catch (IOException)
        {
            // A closed or broken console must not take the game down with it.
        }
    }

    private static void WriteFileLocked(LogLevel level, string message, string stackTrace)
    {
        var s = S;
        var writer = s.fileWriter;
        if (writer is null) return;
        try
        {
            WriteRecord(writer, level, message, stackTrace);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Disk full or the file went away: report it once and go on on standard error, rather than fail on
            // every later message or lose them all.
            string lost = s.filePath ?? "";
            CloseFileLocked();
            s.fileFellBack = true;
            WriteStandardErrorLocked(LogLevel.Error, $"Stopped writing the log file '{lost}' ({exception.Message}); the log goes on on standard error.", "");
            if (!s.consoleEnabled) WriteStandardErrorLocked(level, message, stackTrace);
        }
    }

    private static void WriteStandardErrorLocked(LogLevel level, string message, string stackTrace)
    {
        try
        {
#pragma warning disable RS0030 // The log is the console's one writer.
            WriteRecord(Console.Error, level, message, stackTrace);
#pragma warning restore RS0030
        }
        catch (IOException)
        {
            // Nowhere is left to report to.
        }
    }

    /// <summary>One line as the file keeps it: time, level, message, then the stack indented under it.</summary>
    private static void WriteRecord(TextWriter writer, LogLevel level, string message, string stackTrace)
    {
#pragma warning disable RS0030 // A log record is stamped with the wall time it was written at.
        writer.Write(DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
#pragma warning restore RS0030
        writer.Write(' ');
        writer.Write(Prefix(level));
        writer.WriteLine(message);
        if (stackTrace.Length > 0) writer.Write(stackTrace);
    }

    /// <summary>Makes the folder for <paramref name="fullPath"/> and moves the previous run's file aside.</summary>
    private static void KeepPreviousRun(string fullPath)
    {
        string? directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        // Asked without opening: a pipe or a device there would stall or swallow the log, and is not ours to move.
        var kind = FileKinds.Of(fullPath);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new IOException($"it is {FileKinds.Describe(kind)}, not a regular file, so it was left alone");
        }
        if (kind == FileKind.Regular) File.Move(fullPath, PreviousRunPath(fullPath), overwrite: true);
    }

    private static void CloseFileLocked()
    {
        var s = S;
        var writer = s.fileWriter;
        s.fileWriter = null;
        s.filePath = null;
        s.fileFellBack = false;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // Whatever was lost in the last flush is gone either way.
        }
    }

    private static string CaptureCallerStack()
    {
        const int maxFrames = 12;
        var trace = new StackTrace(1, fNeedFileInfo: false);
        var text = new StringBuilder();
        int written = 0;
        for (int i = 0; i < trace.FrameCount && written < maxFrames; i++)
        {
            var method = trace.GetFrame(i)?.GetMethod();
            if (method is null || method.DeclaringType == typeof(Log)) continue;
            text.Append("  at ").Append(method.DeclaringType?.FullName).Append('.').Append(method.Name).Append('\n');
            written++;
        }
        return text.ToString();
    }

    // Constants, so the console sink does no string building.
    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[Info] ",
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        _ => "[Exception] ",
    };

    private sealed class State
    {
        public readonly object SinkGate = new();
        public volatile Action<LogLevel, string, string>[] subscribers = NoSubscribers;
        public volatile bool consoleEnabled = true;
        public volatile StreamWriter? fileWriter;
        public string? filePath;
        public volatile bool fileFellBack;
    }
}
