using System.Text.Json;

namespace Crudemont.Tests.KPI;

/// <summary>The lines of a publisher events file, each parsed as a JSON object.</summary>
internal static class EventsFile
{
    public static List<JsonElement> Read(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();

    /// <summary>The "name" of every design line, in file order.</summary>
    public static List<string> DesignNames(string path) =>
        Read(path).Where(e => e.GetProperty("type").GetString() == "design").Select(e => e.GetProperty("name").GetString()!).ToList();
}
