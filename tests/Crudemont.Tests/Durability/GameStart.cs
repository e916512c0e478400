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

    public static Result Run(string dataDirectory, TimeSpan timeout, long mostBytes) =>
        Run(["--headless", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--scene", "Field", "--data-dir", dataDirectory], timeout, mostBytes);

    /// <summary>The game started with <paramref name="arguments"/>, watched as <see cref="Run(string, TimeSpan, long)"/> watches its start.</summary>
    public static Result Run(string[] arguments, TimeSpan timeout, long mostBytes)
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
