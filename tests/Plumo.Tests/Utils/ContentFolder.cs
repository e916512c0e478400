/*
 * Gives a test its own uniquely named folder under the system temp path, fills it with asset files
 * on request and deletes it on Dispose.
 */
namespace Plumo.Tests.Utils;

/// <summary>A temporary content root for tests that load data assets from files.</summary>
internal sealed class ContentFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "plumo-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder() => Directory.CreateDirectory(Root);

    public void WriteAsset(string path, string type, string fields)
    {
        string file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // With two dollar signs only doubled braces are placeholders. The fields text is inserted
        // unchanged, so it has to be valid JSON.
        File.WriteAllText(file, $$"""{ "type": "{{type}}", "fields": {{fields}} }""");
    }

    public void Dispose()
    {
        // A file still in use must not fail a finished test, so an IOException leaves the folder
        // behind.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
