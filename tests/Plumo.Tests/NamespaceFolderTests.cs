using System.Text.RegularExpressions;

namespace Plumo.Tests;

/// <summary>
/// In every framework library a folder either names a namespace and holds exactly that namespace, or only groups
/// files of the library's own namespace; a namespace kept from elsewhere lives in a folder that names it. No file
/// leaves its types in the global namespace.
/// </summary>
public sealed partial class NamespaceFolderTests
{
    public static TheoryData<string> Libraries() => new(Directory.GetDirectories(Path.Combine(SourceTree.Root, "src"), "Plumo.*")
        .Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Each_file_sits_in_the_folder_its_namespace_names(string library)
    {
        var files = SourceTree.SourceFiles(library)
            .Select(file => (Folders: Path.GetRelativePath(Path.Combine(SourceTree.Root, "src", library), Path.GetDirectoryName(file)!),
                             Name: Path.GetFileName(file), Namespace: DeclaredNamespace(file)))
            .Select(file => (Folders: file.Folders == "." ? "" : file.Folders.Replace(Path.DirectorySeparatorChar, '.'), file.Name, file.Namespace))
            .ToList();
        var namespaceFolders = files.Select(file => file.Namespace).Where(name => name.StartsWith(library + ".", StringComparison.Ordinal))
            .Select(name => name[(library.Length + 1)..]).ToHashSet();

        var misplaced = files.Where(file => !Agrees(library, file.Folders, file.Namespace, namespaceFolders))
            .Select(file => $"{(file.Folders.Length == 0 ? "" : file.Folders + "/")}{file.Name}: {(file.Namespace.Length == 0 ? "no namespace" : file.Namespace)}").ToList();

        Assert.Empty(misplaced);
    }

    private static bool Agrees(string library, string folders, string name, HashSet<string> namespaceFolders)
    {
        if (name.StartsWith(library + ".", StringComparison.Ordinal))
        {
            return folders == name[(library.Length + 1)..];
        }
        if (name == library)
        {
            // A grouping folder must not pass for a namespace folder, at any depth.
            string[] parts = folders.Length == 0 ? [] : folders.Split('.');
            return !Enumerable.Range(1, parts.Length).Any(depth => namespaceFolders.Contains(string.Join('.', parts.Take(depth))));
        }
        return folders.Length > 0 && name.EndsWith("." + folders, StringComparison.Ordinal);
    }

    private static string DeclaredNamespace(string file)
    {
        var match = NamespaceLine().Match(File.ReadAllText(file));
        return match.Success ? match.Groups[1].Value : "";
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
