namespace Derrick.Raylib.Tests.Support;

/// <summary>World labels fade in over a fifth of a second of real time where they first show.</summary>
internal static class LabelFading
{
    /// <summary>
    /// Runs the window until every label shown has faded in. Frames run in runs of ten: the first frame of a run
    /// counts no time since the last run.
    /// </summary>
    public static void RunUntilFadedIn(WindowHost window)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (started.Elapsed < TimeSpan.FromSeconds(0.4))
        {
            window.Run(maxFrames: 10);
        }
    }
}
