namespace Crudemont.CrashRig;

/// <summary>How a tracked entry is kept in the settings store.</summary>
public enum EntryKind
{
    Int,
    Text,
}

/// <summary>
/// One settings-store entry that holds progress, with the part it plays: "money", "level:City", "player",
/// "pump:0", "truck:1", "refinery", "tag:0:price", ...; a later field's stations carry its scene's name before
/// theirs ("Field2/pump:0").
/// </summary>
public sealed record TrackedKey(string Role, EntryKind Kind, string Key)
{
    /// <summary>What a later field's roles begin with: its scene's name without spaces, and a slash.</summary>
    public static string FieldPrefix(string scene) => scene.Replace(" ", "", StringComparison.Ordinal) + "/";

    /// <summary>The role without its field: "pump:0" for "Field2/pump:0".</summary>
    public static string WithoutField(string role) => role[(role.LastIndexOf('/') + 1)..];

    public override string ToString() => $"{Role}={(Kind == EntryKind.Int ? "int" : "text")}:{Key}";

    public static TrackedKey Parse(string text)
    {
        int equals = text.IndexOf('=');
        int colon = text.IndexOf(':', equals + 1);
        if (equals <= 0 || colon < 0)
        {
            throw new FormatException($"not a tracked key: '{text}'");
        }
        var kind = text[(equals + 1)..colon] switch
        {
            "int" => EntryKind.Int,
            "text" => EntryKind.Text,
            var other => throw new FormatException($"unknown entry kind '{other}' in '{text}'"),
        };
        return new TrackedKey(text[..equals], kind, text[(colon + 1)..]);
    }
}
