using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Crudemont.CrashRig;

namespace Crudemont.Tests.Durability;

/// <summary>
/// The crash rig running the real field on a data directory, its lines timed as they arrive. Disposing kills
/// it if it still runs, so no test leaves one behind.
/// </summary>
internal sealed class RigProcess : IDisposable
{
    // A rig whose test died quits on its own after this.
    private const int MostSecondsOfPlay = 120;

    private static readonly string Seconds = MostSecondsOfPlay.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private readonly Process process;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly BlockingCollection<TimedLine> arriving = [];
    private readonly List<TimedLine> received = [];
    private readonly Task<string> errors;
    private readonly Thread reader;

    /// <param name="killAtCommit">Has the rig kill itself between the renames of the settings file's n-th commit.</param>
    public RigProcess(string dataDirectory, int? killAtCommit = null)
        : this(killAtCommit is { } commit
            ? [dataDirectory, Seconds, commit.ToString(System.Globalization.CultureInfo.InvariantCulture)]
            : [dataDirectory, Seconds])
    {
    }

    private RigProcess(string[] arguments)
    {
        var start = DotnetProcess.StartInfo(RigAssembly, arguments);
        process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {start.FileName}.");
        process.StandardInput.Close();
        reader = new Thread(ReadLines) { IsBackground = true, Name = "crash rig output" };
        reader.Start();
        errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// The rig started as the game starts after its splash, taking a whole field on to the next; with
    /// <paramref name="killAt"/> it kills itself at that moment of the move.
    /// </summary>
    public static RigProcess MovingOn(string dataDirectory, FieldChangePoint? killAt = null) =>
        new(killAt is { } point ? ["--moves-on", dataDirectory, Seconds, point.ToString()] : ["--moves-on", dataDirectory, Seconds]);

    public static string RigAssembly => typeof(RigLine).Assembly.Location;

    public TimeSpan Now => clock.Elapsed;

    /// <summary>Every line read so far, with the time it arrived.</summary>
    public IReadOnlyList<TimedLine> Lines => received;

    public string StandardError => process.HasExited ? errors.Result : "";

    /// <summary>Reads lines until one passes <paramref name="match"/>; null when the rig ended or the time ran out first.</summary>
    public TimedLine? WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var until = clock.Elapsed + timeout;
        while (clock.Elapsed < until)
        {
            var left = until - clock.Elapsed;
            if (!arriving.TryTake(out var line, left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                if (arriving.IsCompleted)
                {
                    return null;
                }
                continue;
            }
            received.Add(line);
            if (match(line.Text))
            {
                return line;
            }
        }
        return null;
    }

    /// <summary>Lets the rig play on for <paramref name="delay"/>, reading what it writes meanwhile.</summary>
    public void PlayFor(TimeSpan delay) => WaitForLine(_ => false, delay);

    /// <summary>Sends SIGKILL and returns the moment it was sent; the lines written before are all read.</summary>
    public TimeSpan Kill()
    {
        var at = clock.Elapsed;
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit();
        reader.Join();
        received.AddRange(arriving.GetConsumingEnumerable());
        return at;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        reader.Join();
        process.Dispose();
        arriving.Dispose();
    }

    // Whole lines only: the kill may cut the last one short, and a cut line is not what the rig meant.
    private void ReadLines()
    {
        var pending = new StringBuilder();
        var buffer = new char[4096];
        int read;
        while ((read = process.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                if (buffer[i] == '\n')
                {
                    arriving.Add(new TimedLine(clock.Elapsed, pending.ToString()));
                    pending.Clear();
                }
                else
                {
                    pending.Append(buffer[i]);
                }
            }
        }
        arriving.CompleteAdding();
    }
}

internal readonly record struct TimedLine(TimeSpan At, string Text);
