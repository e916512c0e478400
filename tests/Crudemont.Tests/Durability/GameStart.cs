using System.Diagnostics;
using System.Globalization;
using Crudemont.Tests.Support;

namespace Crudemont.Tests.Durability;

/// <summary>
/// The real game started headless on the field for a few frames, as its own process, timed and with its peak
/// memory read from the system while it runs. One that does not finish in time, or grows past the memory it
/// may take, is killed there, so a runaway start costs the machine no more than that.
/// </summary>
internal static class GameStart
{
    private const int Frames = 30;

    public sealed record Result(bool Hung, int ExitCode, TimeSpan Took, long PeakBytes, string Output);

    /// <summary>The arguments of a short headless start of the field on <paramref name="dataDirectory"/>.</summary>
    public static string[] FieldArguments(string dataDirectory) =>
        ["--headless", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--scene", "Field", "--data-dir", dataDirectory];

    /// <summary>The game started with <paramref name="arguments"/>.</summary>
    private static Result Run(string[] arguments, TimeSpan timeout, long mostBytes)
    {
        var start = DotnetProcess.StartInfo(GameProcess.GameAssembly, arguments);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {start.FileName}.");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        long peak = 0;
        bool hung = false;
        while (!process.WaitForExit(10))
        {
            peak = Math.Max(peak, PeakResidentBytes(process.Id));
            if (clock.Elapsed > timeout)
            {
                hung = true;
                process.Kill(entireProcessTree: true);
            }
            else if (peak > mostBytes)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        process.WaitForExit();
        return new Result(hung, process.ExitCode, clock.Elapsed, peak, output.Result + errors.Result);
    }

    /// <summary>
    /// <see cref="Run(string[], TimeSpan, long)"/>, failing the test when the start with <paramref name="hostile"/>
    /// had to be stopped for its time or its memory; what it took goes to <paramref name="output"/>.
    /// </summary>
    public static Result Bounded(ITestOutputHelper output, string hostile, string[] arguments, TimeSpan timeout, long mostBytes)
    {
        var start = Run(arguments, timeout, mostBytes);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{hostile}: exit {start.ExitCode} after {start.Took.TotalMilliseconds:0} ms, peak {start.PeakBytes / (1024 * 1024)} MB"));
        Assert.False(start.Hung, $"the start with {hostile} did not end in {timeout.TotalSeconds} s");
        Assert.True(start.PeakBytes <= mostBytes, $"the start with {hostile} took over {start.PeakBytes / (1024 * 1024)} MB and was stopped");
        return start;
    }

    // The kernel's high-water mark of the process's resident memory, so a short peak between polls still counts.
    private static long PeakResidentBytes(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
            // It has just ended.
        }
        return 0;
    }
}
