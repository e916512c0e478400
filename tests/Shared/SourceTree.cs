namespace Derrick.Testing;

/// <summary>The solution's folder in the source tree, found from the test binaries upwards.</summary>
internal static class SourceTree
{
    public static string Root { get; } = FindRoot();

    /// <summary>The game's Content folder as it is kept in the source tree.</summary>
    public static string ShippedContent => Path.Combine(Root, "src", "Crudemont", "Content");

    /// <summary>The C# files of the project folder src/<paramref name="project"/>, without build output.</summary>
    public static IEnumerable<string> SourceFiles(string project)
    {
        string folder = Path.Combine(Root, "src", project);
        foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, file);
            if (!relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal) &&
                !relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                yield return file;
            }
        }
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Crudemont.sln")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("The solution folder was not found above " + AppContext.BaseDirectory);
    }
}
