using System.Runtime.InteropServices;
using Derrick;

namespace Crudemont;

/// <summary>
/// Ctrl+C and a stop request (SIGINT, SIGTERM) at any moment of a run. Before the runtime exists nothing is
/// loaded and nothing is to be saved, so the signal ends the process as it would any program. Once the runtime
/// runs, the frame loop is asked to end, so the scenes write their records and the stores close properly; a main
/// thread that has not begun to end within <see cref="GraceMilliseconds"/> (held up somewhere in the start) is not
/// waited for: the process ends without saving, and the files on disk stay as the last commit left them. A second
/// signal ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long a signalled run may take to begin ending before the process is ended for it.</summary>
    public const int GraceMilliseconds = 1500;

    private readonly PosixSignalRegistration interrupt;
    private readonly PosixSignalRegistration terminate;
    private Runtime? runtime;
    private int signalled;

    public StopSignals()
    {
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>From now on a signal asks <paramref name="running"/> to quit instead of ending the process.</summary>
    public void Attach(Runtime running) => Volatile.Write(ref runtime, running);

    public void Dispose()
    {
        interrupt.Dispose();
        terminate.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        var running = Volatile.Read(ref runtime);
        if (running == null || Interlocked.Exchange(ref signalled, 1) == 1)
        {
            // Left to the system's default: the process ends now.
            return;
        }
        context.Cancel = true;
        running.RequestQuit();
        var watchdog = new Thread(() => EndIfStuck(running)) { IsBackground = true, Name = "Stop signal watchdog" };
        watchdog.Start();
    }

    private static void EndIfStuck(Runtime running)
    {
        Thread.Sleep(GraceMilliseconds);
        if (!running.IsEnding)
        {
            // A signal's thread runs outside the runtime's flow: the warning belongs in that runtime's log.
            running.States.Enter();
            Log.Warning($"The game did not stop within {GraceMilliseconds} ms of the stop signal; it ends without saving, and the files keep their last commit.");
            Environment.Exit(ExitCode.Failure);
        }
    }
}
