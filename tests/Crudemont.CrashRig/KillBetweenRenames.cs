using System.Diagnostics;
using Derrick;

namespace Crudemont.CrashRig;

/// <summary>Kills the rig at the one moment of a commit where the settings file itself is not on disk.</summary>
internal static class KillBetweenRenames
{
    private static int replacements;

    /// <summary>At the <paramref name="commit"/>-th replacement of the settings file, between its two renames.</summary>
    public static void At(int commit, FrameProbe probe)
    {
        AtomicFile.BetweenRenames = path =>
        {
            if (Path.GetFileName(path) != "settings.json" || Interlocked.Increment(ref replacements) != commit)
            {
                return;
            }
            probe.Write(RigLine.BetweenRenames);
            Process.GetCurrentProcess().Kill();
        };
    }
}
