using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Crudemont.Tests.Support;

namespace Crudemont.Tests.Durability;

/// <summary>The real game running as its own process for as long as a test needs it, its output gathered as it comes; killed on dispose if still running.</summary>
internal sealed class RunningGame : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process process;
    private readonly StringBuilder standardOutput = new();
    private readonly StringBuilder standardError = new();

    public RunningGame(params string[] arguments)
        : this(null, arguments)
    {
    }

    /// <param name="environment">Variables to set for the game (a display to use), or null for the test's own.</param>
    public RunningGame(IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        process = new Process { StartInfo = DotnetProcess.StartInfo(GameProcess.GameAssembly, arguments) };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            process.StartInfo.Environment[name] = value;
        }
        process.OutputDataReceived += (_, line) => Append(standardOutput, line.Data);
        process.ErrorDataReceived += (_, line) => Append(standardError, line.Data);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Everything it wrote to standard output so far (whole once it has exited).</summary>
    public string Output
    {
        get
        {
            lock (standardOutput) return standardOutput.ToString();
        }
    }

    public string Errors
    {
        get
        {
            lock (standardError) return standardError.ToString();
        }
    }

    /// <summary>Sends SIGTERM, as a system shutting down or a player's <c>kill</c> does.</summary>
    public void Terminate() => Assert.Equal(0, SendSignal(process.Id, SigTerm));

    /// <summary>Whether it ended within <paramref name="timeout"/>; its output is complete once it has.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }
        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (text) text.Append(line).Append('\n');
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
