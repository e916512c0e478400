/*
 * Measures how long programs take from being started to reporting their first frame, and prints
 * each game's median beside that of a bare window. With no arguments the program is itself the
 * bare window; with arguments it measures, starting its own executable without arguments to get
 * the baseline. Parent and child share only standard output: the clock stops at the first line
 * containing the agreed message. Exit code 1 means a window or first frame failed, 2 that the
 * arguments were unusable.
 */
using System.Diagnostics;
using Raylib_cs;

// Start-up time to the first frame on screen: the game's published build against a bare window of the same size
// opened, drawn once and closed by this program itself, published the same way, in the same run.
//   Crudemont.StartupBench                          the bare window (the baseline)
//   Crudemont.StartupBench [--runs N] GAME [GAME..]  measure each game executable against it
if (args.Length == 0)
{
    return BareWindow.Run();
}
return StartupMeasurement.Run(args);

internal static class BareWindow
{
    /// <summary>
    /// Printed by the bare window and searched for in every measured program's output, so a game
    /// must print a line containing this exact text.
    /// </summary>
    public const string FirstFrameMessage = "First frame drawn";
    public const int Width = 1280;
    public const int Height = 720;

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Flags only shape a window that is opened after them, so this comes before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened.");
            return 1;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
        // Printed only after EndDrawing has presented the frame, and flushed before the window
        // closes, so closing time stays out of the figure.
        Console.WriteLine(FirstFrameMessage);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}

internal static class StartupMeasurement
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        int runs = 9;
        var games = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A count that is missing, not a number or below 1 falls through to the file test and
            // normally ends in the error below.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out runs) && runs > 0)
            {
                i++;
            }
            else if (File.Exists(args[i]))
            {
                games.Add(Path.GetFullPath(args[i]));
            }
            else
            {
                Console.Error.WriteLine($"Not a game executable, nor --runs N: '{args[i]}'.");
                return 2;
            }
        }
        if (games.Count == 0)
        {
            Console.Error.WriteLine("Usage: Crudemont.StartupBench [--runs N] GAME_EXECUTABLE [GAME_EXECUTABLE...]");
            return 2;
        }

        string bare = Environment.ProcessPath!;
        var times = new Dictionary<string, List<double>> { [bare] = [] };
        foreach (string game in games)
        {
            times[game] = [];
        }
        // One unmeasured round first, so every program starts from a warm disk cache; then the order turns each
        // round so no program always follows the same one.
        var order = new List<string> { bare };
        order.AddRange(games);
        for (int round = -1; round < runs; round++)
        {
            for (int k = 0; k < order.Count; k++)
            {
                // Rotates the starting place: with three programs, round 0 runs 0, 1, 2 and round
                // 1 runs 1, 2, 0. The warm-up round, -1, is clamped to round 0's order.
                string program = order[(k + Math.Max(round, 0)) % order.Count];
                double? ms = TimeToFirstFrame(program, program == bare);
                if (ms is null)
                {
                    // One failed start ends the whole run without printing medians, so every
                    // printed median rests on a full set of runs.
                    return 1;
                }
                if (round >= 0)
                {
                    times[program].Add(ms.Value);
                }
            }
        }

        double bareMedian = Median(times[bare]);
        Console.WriteLine($"Time to the first frame on screen, median of {runs} runs ({BareWindow.Width}x{BareWindow.Height} window):");
        Console.WriteLine($"  {bareMedian,8:F0} ms  bare window (baseline)");
        foreach (string game in games)
        {
            double median = Median(times[game]);
            Console.WriteLine($"  {median,8:F0} ms  {median / bareMedian,5:F2}x  {game}");
        }
        return 0;
    }

    /// <summary>Milliseconds from starting <paramref name="program"/> to its "first frame" line; null if it never came.</summary>
    private static double? TimeToFirstFrame(string program, bool isBare)
    {
        // Only a name so far: a game may create the folder, and it is removed after the run, so
        // each start gets fresh data.
        string data = Path.Combine(Path.GetTempPath(), "crudemont-startup-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (!isBare)
        {
            foreach (string arg in new[] { "--window", $"{BareWindow.Width}x{BareWindow.Height}", "--data-dir", data })
            {
                start.ArgumentList.Add(arg);
            }
        }
        // Started before the process, so creating the process counts too.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Error output is read and dropped; left unread, a full pipe could block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? elapsed = null;
        var reading = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.Contains(BareWindow.FirstFrameMessage, StringComparison.Ordinal))
                {
                    elapsed = clock.Elapsed.TotalMilliseconds;
                    return;
                }
            }
        });
        // Reading also ends when the output closes without the message, so a finished task alone
        // does not prove a frame.
        bool arrived = reading.Wait(Timeout) && elapsed is not null;
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        // The exit code can be read only after the process has ended.
        process.WaitForExit();
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        if (!arrived)
        {
            Console.Error.WriteLine($"{program} drew no first frame within {Timeout.TotalSeconds} s (exit code {process.ExitCode}).");
            return null;
        }
        return elapsed;
    }

    /// <summary>
    /// Needs at least one value. Nine values give sorted[4]; four give the mean of sorted[1] and
    /// sorted[2].
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
