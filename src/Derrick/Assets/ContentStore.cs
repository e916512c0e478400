namespace Derrick;

/// <summary>
/// What is known about one content root: the files under it, the assets loaded from it (shared by every caller)
/// and the files found broken, with their errors.
/// </summary>
internal sealed class ContentStore
{
    // Keeps asset ids apart from those of placed scene objects, which hash "scene/path".
    private const string IdScope = "<data asset>";

    private readonly Dictionary<string, DataAsset> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ContentError>> broken = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> idOwners = new();
    private Dictionary<string, string>? files;

    public ContentStore(string root)
    {
        Root = root;
    }

    public string Root { get; }

    /// <summary>True while a load runs, when the assets it found are not yet shared.</summary>
    public bool Loading { get; set; }

    public static int StableId(string path) => InstanceIds.StableId(IdScope, path);

    /// <summary>
    /// "Folder/Name": forward slashes, no extension, no leading slash. Backslashes and a ".json" ending are
    /// tolerated; empty segments, "." and ".." are not.
    /// </summary>
    public static bool TryNormalizePath(string raw, out string path)
    {
        path = raw.Trim().Replace('\\', '/').Trim('/');
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            path = path[..^".json".Length];
        }
        if (path.Length == 0 || path.Contains(':'))
        {
            return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Finds the file by exact, case-sensitive path on every system, so content that loads on one loads on all.
    /// </summary>
    public bool TryFindFile(string path, out string fullPath)
    {
        files ??= IndexFiles();
        if (files.TryGetValue(path, out fullPath!))
        {
            return true;
        }
        // Written since the index was made?
        if (File.Exists(System.IO.Path.Combine(Root, path + ".json")))
        {
            files = IndexFiles();
            return files.TryGetValue(path, out fullPath!);
        }
        return false;
    }

    /// <summary>Every content path under <paramref name="folder"/> ("" for all), in ordinal order, from a fresh look at the disk.</summary>
    public List<string> PathsUnder(string folder)
    {
        files = IndexFiles();
        var paths = new List<string>();
        foreach (var path in files.Keys)
        {
            if (folder.Length == 0 || (path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal) && path[folder.Length] == '/'))
            {
                paths.Add(path);
            }
        }
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    public bool TryGetLoaded(string path, out DataAsset asset) => loaded.TryGetValue(path, out asset!);

    public bool IsBroken(string path) => broken.ContainsKey(path);

    /// <summary>The path already holding <paramref name="id"/>, when it is not <paramref name="path"/>.</summary>
    public string? IdOwner(int id, string path) => idOwners.TryGetValue(id, out var owner) && owner != path ? owner : null;

    public void Keep(DataAsset asset)
    {
        loaded[asset.Path!] = asset;
        idOwners[asset.InstanceId] = asset.Path!;
    }

    public void MarkBroken(string path, List<ContentError> errors) => broken[path] = errors;

    /// <summary>Every error found so far, by file.</summary>
    public List<ContentError> Errors()
    {
        var paths = new List<string>(broken.Keys);
        paths.Sort(StringComparer.Ordinal);
        var errors = new List<ContentError>();
        foreach (var path in paths)
        {
            errors.AddRange(broken[path]);
        }
        return errors;
    }

    /// <summary>Every file under the root other than the data assets (which their loads check) that cannot be read within <paramref name="maxBytes"/>.</summary>
    public List<ContentError> UnreadableOtherFiles(long maxBytes)
    {
        var errors = new List<ContentError>();
        var options = new EnumerationOptions { RecurseSubdirectories = true };
        foreach (var file in Directory.EnumerateFiles(Root, "*", options))
        {
            if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            if (BoundedFile.Problem(file, maxBytes) is { } problem)
            {
                errors.Add(new ContentError(System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/'), "", problem));
            }
        }
        errors.Sort((a, b) => string.CompareOrdinal(a.File, b.File));
        return errors;
    }

    private Dictionary<string, string> IndexFiles()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(Root))
        {
            return index;
        }
        var options = new EnumerationOptions { RecurseSubdirectories = true, MatchCasing = MatchCasing.CaseSensitive };
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", options))
        {
            string relative = System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');
            index[relative[..^".json".Length]] = file;
        }
        return index;
    }
}
