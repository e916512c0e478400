using System.Diagnostics;
using Derrick;

namespace Crudemont.CrashRig;

/// <summary>Kills the rig at the one moment of a commit where the settings file itself is not on disk.</summary>
internal static class KillBetweenRenames
{
    private static int replacements;
    private static int fatal;

    /// <summary>At the <paramref name="commit"/>-th replacement of the settings file, between its two renames.</summary>
    public static void At(int commit, FrameProbe probe)
    {
        fatal = commit;
        AtomicFile.BetweenRenames = path =>
        {
            if (Path.GetFileName(path) != "settings.json" || Interlocked.Increment(ref replacements) != Volatile.Read(ref fatal))
            {
                return;
            }
            probe.Write(RigLine.BetweenRenames);
            Process.GetCurrentProcess().Kill();
        };
    }

    /// <summary>At the next replacement of the settings file that begins from now on.</summary>
    public static void AtNext(FrameProbe probe) => At(Volatile.Read(ref replacements) + 1, probe);
}
