using Derrick;
using Derrick.Backend;

namespace Crudemont.Autoplay;

/// <summary>
/// Puts the built-in player at the controls of a runtime: each frame, right after the devices (the window's,
/// or none headless) were read into the input feed, the report takes in the field and the player sets its
/// keys and mouse on top, so the frame's updates see them as a person's input.
/// </summary>
public sealed class AutoplayRun : IFrameBackend
{
    private readonly Runtime runtime;
    private readonly IFrameBackend? devices;

    private AutoplayRun(Runtime runtime, bool movesOn)
    {
        this.runtime = runtime;
        devices = runtime.Backend;
        Player = new Autoplayer(movesOn);
    }

    public Autoplayer Player { get; }

    public PlayReport Report { get; } = new();

    /// <summary>
    /// Sits between <paramref name="runtime"/> and its current backend until <see cref="Detach"/>; unless
    /// <paramref name="movesOn"/>, the player stays on the field it plays when its win screen comes up.
    /// </summary>
    public static AutoplayRun Attach(Runtime runtime, bool movesOn = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var run = new AutoplayRun(runtime, movesOn);
        runtime.Backend = run;
        return run;
    }

    /// <summary>Gives the runtime its own backend back.</summary>
    public void Detach()
    {
        if (runtime.Backend == this)
        {
            runtime.Backend = devices;
        }
        InputFeed.ReleaseAllKeys();
    }

    /// <summary>
    /// Hands the controls back, prints the report to <paramref name="output"/> and, with
    /// <paramref name="reportDirectory"/>, writes its files there.
    /// </summary>
    /// <exception cref="IOException">The report's files cannot be written.</exception>
    public void Finish(TextWriter output, string? reportDirectory)
    {
        ArgumentNullException.ThrowIfNull(output);
        Detach();
        Report.WriteSummary(output);
        if (reportDirectory != null)
        {
            Report.WriteFiles(reportDirectory);
            output.WriteLine($"Report written to {Path.GetFullPath(reportDirectory)}");
        }
    }

    void IFrameBackend.ReadInput()
    {
        devices?.ReadInput();
        Report.Observe();
        Player.Step();
    }

    void IFrameBackend.Draw() => devices?.Draw();
}
