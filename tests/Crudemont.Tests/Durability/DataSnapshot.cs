using System.Security.Cryptography;
using Derrick;

namespace Crudemont.Tests.Durability;

/// <summary>What a data directory holds, to compare before and after a start: every entry with what it is, a regular file with a hash of its bytes.</summary>
internal static class DataSnapshot
{
    /// <summary>Every entry under <paramref name="directory"/> in order; empty when there is no such directory. Nothing but regular files is opened.</summary>
    public static List<string> Of(string directory)
    {
        var entries = new List<string>();
        if (!Directory.Exists(directory))
        {
            return entries;
        }
        foreach (string entry in Directory.EnumerateFileSystemEntries(directory, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            string relative = Path.GetRelativePath(directory, entry);
            string? link = new FileInfo(entry).LinkTarget;
            var kind = FileKinds.Of(entry);
            entries.Add(relative + (link != null ? " -> " + link : "") + " " + (kind == FileKind.Regular && link == null
                ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)))
                : FileKinds.Describe(kind)));
        }
        entries.Sort(StringComparer.Ordinal);
        return entries;
    }
}
