using Crudemont.Autoplay;
using Derrick;

namespace Crudemont;

/// <summary>
/// Keeps what the command line asks to write (a recording, a screenshot, the autoplay report) off the data
/// directory's own files: an output that is one of them, links to one, is another name of one, or would be made in
/// the data directory itself is refused before anything is opened, so a slip of the path never truncates progress.
/// </summary>
internal static class OutputPaths
{
    /// <summary>Why <paramref name="options"/> cannot be run as they stand; null when their outputs are clear of <paramref name="dataDirectory"/>.</summary>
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
        string target = FinalTarget(fullPath);
        if (FileKinds.Identity(target) is { } identity && Directory.Exists(dataDirectory))
        {
            foreach (string own in Directory.EnumerateFileSystemEntries(dataDirectory))
            {
                if (FileKinds.Identity(own) == identity)
                {
                    return $"'{fullPath}' is the data directory's own '{Path.GetFileName(own)}'; give a path outside {dataDirectory}.";
                }
            }
        }
        string? folder = Path.GetDirectoryName(target);
        return folder != null && SameFolder(folder, dataDirectory)
            ? $"'{fullPath}' would be written into the data directory {dataDirectory}, beside the game's own files; give a path outside it."
            : null;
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
