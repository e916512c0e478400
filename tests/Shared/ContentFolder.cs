namespace Derrick.Testing;

/// <summary>A temporary content root for tests that load data assets from files, removed again on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "test-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes <paramref name="json"/> as the content file of resource path <paramref name="path"/>.</summary>
    public void Write(string path, string json)
    {
        string file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>Writes <paramref name="bytes"/> as they are (text in another encoding, bytes cut short) as the content file of <paramref name="path"/>.</summary>
    public void WriteBytes(string path, byte[] bytes)
    {
        string file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>A content file of <paramref name="type"/> with the given "fields" object text.</summary>
    public void WriteAsset(string path, string type, string fields) => Write(path, $$"""{ "type": "{{type}}", "fields": {{fields}} }""");

    /// <summary>Copies <paramref name="folders"/> of another content root with everything in them, or the whole root when none is named.</summary>
    public void CopyFrom(string fromRoot, params string[] folders)
    {
        string[] sources = folders.Length == 0 ? [fromRoot] : Array.ConvertAll(folders, folder => Path.Combine(fromRoot, folder));
        foreach (string source in sources)
        {
            foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                string copy = Path.Combine(Root, Path.GetRelativePath(fromRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy, overwrite: true);
            }
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
