using System.Globalization;
using System.Text.Json;
using Crudemont.CrashRig;

namespace Crudemont.Tests.Durability;

/// <summary>The settings file as it lies on disk, read with nothing of the store's own code.</summary>
internal sealed class SettingsFile
{
    private readonly Dictionary<string, (string Type, string Value)> entries;

    private SettingsFile(Dictionary<string, (string Type, string Value)> entries) => this.entries = entries;

    /// <summary>
    /// The generation a start loads: the file, or its backup when the file is missing (a commit was cut between
    /// its two renames).
    /// </summary>
    public static SettingsFile ReadGeneration(string path) =>
        Read(File.Exists(path) ? path : Path.Combine(Path.GetDirectoryName(path)!, "settings.backup.json"));

    /// <summary>An absent file reads as empty; a file that is not the store's JSON throws, naming what is wrong.</summary>
    public static SettingsFile Read(string path)
    {
        var entries = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return new SettingsFile(entries);
        }
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        foreach (var entry in document.RootElement.GetProperty("entries").EnumerateArray())
        {
            string type = entry.GetProperty("type").GetString()!;
            var value = entry.GetProperty("value");
            string text = type switch
            {
                "int" => value.GetInt32().ToString(CultureInfo.InvariantCulture),
                "string" => value.GetString()!,
                _ => value.GetRawText(),
            };
            entries[entry.GetProperty("key").GetString()!] = (type, text);
        }
        return new SettingsFile(entries);
    }

    /// <summary>The file's entry for <paramref name="key"/> as the rig writes it; another type than expected shows as such.</summary>
    public string? ValueOf(TrackedKey key)
    {
        if (!entries.TryGetValue(key.Key, out var entry))
        {
            return null;
        }
        string expected = key.Kind == EntryKind.Int ? "int" : "string";
        return entry.Type == expected ? entry.Value : $"({entry.Type}){entry.Value}";
    }

    public string Digest(IReadOnlyList<TrackedKey> keys) => ProgressDigest.Of(keys, ValueOf);
}
