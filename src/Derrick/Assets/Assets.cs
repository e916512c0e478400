namespace Derrick;

/// <summary>
/// Loads data assets by resource path ("Tuning/GameSettings") from JSON files under the content root.
/// Loaded assets are cached and shared: every load of a path gives the same instance. Main thread only.
/// </summary>
/// <remarks>
/// A content file is <c>{ "type": "TypeName", "name": "optional", "fields": { "field": value, ... } }</c>. Broken
/// content is reported with its file, field and what was expected; <see cref="ValidateAll"/> finds all of it at once
/// so the game can refuse to start. No content file is read when it is not a regular file or is larger than
/// <see cref="MaxFileBytes"/>.
/// </remarks>
public static class Assets
{
    private static State S => RuntimeState<State>.Current;

    /// <summary>The largest content file read: far above any asset, picture or font the game ships.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    public static string? ContentRoot
    {
        get => S.ContentRoot;
        private set => S.ContentRoot = value;
    }

    /// <summary>Points loading at another folder; what was loaded from the old one is forgotten.</summary>
    public static void SetContentRoot(string path)
    {
        var s = S;
        s.ContentRoot = System.IO.Path.GetFullPath(path);
        s.store = new ContentStore(s.ContentRoot);
    }

    /// <summary>The asset at <paramref name="path"/> when it is a <typeparamref name="T"/>; null otherwise.</summary>
    public static T? Load<T>(string path) where T : DataAsset => Load(path) as T;

    /// <summary>
    /// The asset at <paramref name="path"/>, loading it and the assets it references on first use. Null when there
    /// is no such file (nothing is logged: the caller decides) or when the file is broken (each error is logged once).
    /// </summary>
    public static DataAsset? Load(string path) => Load(path, logErrors: true);

    /// <summary>Every <typeparamref name="T"/> under <paramref name="folder"/> and its subfolders, by path.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder) where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(folder);
        var current = Store();
        string normalized = folder.Replace('\\', '/').Trim('/');
        if (normalized.Length > 0 && !ContentStore.TryNormalizePath(normalized, out normalized))
        {
            throw new ArgumentException($"'{folder}' is not a content folder path.", nameof(folder));
        }
        var results = new List<T>();
        foreach (var path in current.PathsUnder(normalized))
        {
            if (Load(path, logErrors: true) is T asset)
            {
                results.Add(asset);
            }
        }
        return results;
    }

    /// <summary>
    /// Checks the whole content folder and returns every error, by file; empty when all is well. Every file must
    /// be one that can be read (see <see cref="BoundedFile"/>), every data asset must load, and each of
    /// <paramref name="required"/> must be there and of its type.
    /// </summary>
    public static IReadOnlyList<ContentError> ValidateAll(IReadOnlyList<RequiredAsset>? required = null)
    {
        var current = Store();
        if (!Directory.Exists(current.Root))
        {
            return [new ContentError(current.Root, "", "the content folder is missing; the installation is incomplete")];
        }
        // Pictures and fonts are read later, by the drawing backend; what would hang or flood it is caught here.
        var errors = current.UnreadableOtherFiles(MaxFileBytes);
        foreach (var path in current.PathsUnder(""))
        {
            Load(path, logErrors: false);
        }
        errors.AddRange(current.Errors());
        foreach (var asset in required ?? [])
        {
            if (CheckRequired(current, asset) is { } error)
            {
                errors.Add(error);
            }
        }
        return errors;
    }

    /// <summary>
    /// A run-time copy: authored fields copied (lists, arrays and plain classes deeply), references to other assets
    /// and templates kept, same name, no path, a fresh negative instance id. Its <see cref="DataAsset.OnLoaded"/> runs.
    /// </summary>
    public static T Copy<T>(T asset) where T : DataAsset => AssetCopier.Copy(asset);

    private static ContentError? CheckRequired(ContentStore current, RequiredAsset required)
    {
        if (!ContentStore.TryNormalizePath(required.Path, out string key))
        {
            throw new ArgumentException($"'{required.Path}' is not a resource path such as \"Folder/Name\".", nameof(required));
        }
        var asset = Load(key, logErrors: false);
        if (asset == null)
        {
            // A broken file has been reported with its own errors already.
            return current.IsBroken(key) ? null : new ContentError(key + ".json", "", $"missing; the game cannot run without this {required.Type.Name}");
        }
        return required.Type.IsInstanceOfType(asset)
            ? null
            : new ContentError(key + ".json", "type", $"a {required.Type.Name} expected, found {asset.GetType().Name}");
    }

    internal static void Reset()
    {
        var s = S;
        s.ContentRoot = null;
        s.store = null;
    }

    private static DataAsset? Load(string path, bool logErrors)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = Store();
        if (!ContentStore.TryNormalizePath(path, out string key))
        {
            throw new ArgumentException($"'{path}' is not a resource path such as \"Folder/Name\".", nameof(path));
        }
        if (current.TryGetLoaded(key, out var asset))
        {
            return asset;
        }
        if (current.IsBroken(key))
        {
            return null;
        }
        if (current.Loading)
        {
            // A nested load would make its own instances of assets the running one has not shared yet.
            throw new InvalidOperationException($"'{key}' was asked for while assets are loading (from a constructor or OnLoaded); reference it through a field instead.");
        }
        var errors = new ContentLoader(current).Run(key);
        if (logErrors)
        {
            foreach (var error in errors)
            {
                Log.Error($"Content error in {error}");
            }
        }
        return current.TryGetLoaded(key, out asset) ? asset : null;
    }

    private static ContentStore Store() =>
        S.store ?? throw new InvalidOperationException("No content root is set; the runtime sets it from its options' content root.");

    private sealed class State
    {
        public ContentStore? store;
        public string? ContentRoot;
    }
}
