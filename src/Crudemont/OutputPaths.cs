using Crudemont.Autoplay;
using Derrick;
using Plumo.Crudemont.Publisher;
using Plumo.SaveSystem;

namespace Crudemont;

/// <summary>
/// Keeps what the command line asks to write (a recording, a screenshot, the autoplay report) off the data
/// directory's own files (the stores, their backups and set-aside copies, the log, the events, the lock): an output
/// that is one of them, links to one, is another name of one, or would take the name of one in the data directory is
/// refused before anything is opened, so a slip of the path never truncates progress. So is an output that is no
/// file (a FIFO, whose opening blocks until someone reads it; a device; a folder).
/// </summary>
internal static class OutputPaths
{
    /// <summary>Why <paramref name="options"/> cannot be run as they stand; null when their outputs are clear of <paramref name="dataDirectory"/>'s files.</summary>
    public static string? Clash(CommandLineOptions options, string dataDirectory)
    {
        if (options.RecordPath != null && Clash(options.RecordPath, dataDirectory) is { } record)
        {
            return $"--record {record}";
        }
        if (options.ScreenshotPath != null && Clash(options.ScreenshotPath, dataDirectory) is { } screenshot)
        {
            return $"--screenshot {screenshot}";
        }
        if (options.ReportDir != null)
        {
            foreach (string name in (string[])[PlayReport.PurchasesFileName, PlayReport.MoneyFileName, PlayReport.ChartFileName])
            {
                if (Clash(Path.Combine(options.ReportDir, name), dataDirectory) is { } report)
                {
                    return $"--report {report}";
                }
            }
        }
        return null;
    }

    private static string? Clash(string path, string dataDirectory)
    {
        string fullPath = Path.GetFullPath(path);
        var kind = FileKinds.Of(fullPath);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return $"'{fullPath}' is {FileKinds.Describe(kind)}, not a regular file, so it is not written to; give the path of a file.";
        }
        string target = FinalTarget(fullPath);
        if (FileKinds.Identity(target) is { } identity)
        {
            if (Directory.Exists(dataDirectory))
            {
                foreach (string entry in Directory.EnumerateFileSystemEntries(dataDirectory))
                {
                    if (IsOwn(Path.GetFileName(entry)) && FileKinds.Identity(entry) == identity)
                    {
                        return $"'{fullPath}' is the data directory's own '{Path.GetFileName(entry)}'; give a path outside {dataDirectory}.";
                    }
                }
            }
            return null;
        }
        string? folder = Path.GetDirectoryName(target);
        return folder != null && IsOwn(Path.GetFileName(target)) && SameFolder(folder, dataDirectory)
            ? $"'{fullPath}' would take the place of the data directory's own '{Path.GetFileName(target)}'; give a path outside {dataDirectory}."
            : null;
    }

    /// <summary>
    /// Whether a file of the data directory called <paramref name="name"/> is the game's: one of its own files, or
    /// named after one the way the stores name a temporary, a backup or a set-aside copy ("settings.json.x",
    /// ".settings.json.x.tmp", "settings.corrupt-x.json", "log-previous.txt").
    /// </summary>
    private static bool IsOwn(string name)
    {
        var runtime = new RuntimeOptions { DataDirectory = "." };
        string bare = name.TrimStart('.');
        foreach (string own in (string[])[runtime.SettingsFileName, runtime.LogFileName, runtime.LockFileName, JsonBinarySaveSystem.FileName, PublisherSdk.EventsFileName])
        {
            string stem = Path.GetFileNameWithoutExtension(own);
            if (bare.Equals(own, StringComparison.OrdinalIgnoreCase) ||
                (bare.Length > stem.Length && bare.StartsWith(stem, StringComparison.OrdinalIgnoreCase) && bare[stem.Length] is '.' or '-'))
            {
                return true;
            }
        }
        return false;
    }

    // Where writing through a link would land, though nothing may be there yet.
    private static string FinalTarget(string fullPath)
    {
        try
        {
            return File.ResolveLinkTarget(fullPath, returnFinalTarget: true)?.FullName ?? fullPath;
        }
        catch (IOException)
        {
            return fullPath;
        }
    }

    private static bool SameFolder(string folder, string dataDirectory)
    {
        var identity = FileKinds.Identity(folder);
        return identity != null
            ? identity == FileKinds.Identity(dataDirectory)
            : string.Equals(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(dataDirectory).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
    }
}
