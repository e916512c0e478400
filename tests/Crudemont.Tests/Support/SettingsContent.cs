namespace Crudemont.Tests.Support;

/// <summary>Writes the field's tuning asset into a test's content folder.</summary>
internal static class SettingsContent
{
    /// <param name="fields">The asset's fields as JSON members (<c>"playerSpeed": 8</c>); empty for the new-asset values.</param>
    public static void Write(string contentRoot, string fields = "")
    {
        string folder = Path.Combine(contentRoot, "Scriptables");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "GameSettingsSO.json"), $$"""{ "type": "Plumo.Crudemont.GameSettings", "fields": { {{fields}} } }""");
    }
}
