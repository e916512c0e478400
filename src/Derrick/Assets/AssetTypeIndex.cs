using System.Reflection;

namespace Derrick;

/// <summary>
/// Finds the data asset type a content file names: its full name, or its short class name when only one data
/// asset type has it. Covers the loaded assemblies and, if a name is still unknown, the ones the program references
/// but has not touched yet.
/// </summary>
internal static class AssetTypeIndex
{
    private static readonly object Gate = new();
    private static Dictionary<string, Type>? byFullName;
    private static Dictionary<string, List<Type>>? byShortName;
    private static bool referencesLoaded;
    // Counts assembly loads; the index is rebuilt when it was built at another count. The load handler takes no
    // lock: it runs inside the runtime's loader lock, which another thread building the index under Gate may be
    // waiting for (a type enumeration that loads a dependency), and the two would wait on each other for ever.
    private static int assembliesLoaded;
    private static int builtAt = -1;

    static AssetTypeIndex()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref assembliesLoaded);
    }

    /// <summary>The type, or null with <paramref name="problem"/> saying why.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        lock (Gate)
        {
            var type = Find(name, out problem);
            if (type == null && problem == null && !referencesLoaded)
            {
                referencesLoaded = true;
                LoadReferencedAssemblies();
                type = Find(name, out problem);
            }
            if (type == null && problem == null)
            {
                problem = $"no data asset type is named '{name}'";
            }
            return type;
        }
    }

    private static Type? Find(string name, out string? problem)
    {
        problem = null;
        if (byFullName == null || byShortName == null || builtAt != Volatile.Read(ref assembliesLoaded))
        {
            Build();
        }
        if (byFullName!.TryGetValue(name, out var type))
        {
            return type;
        }
        if (byShortName!.TryGetValue(name, out var candidates))
        {
            if (candidates.Count == 1)
            {
                return candidates[0];
            }
            var names = new List<string>();
            foreach (var candidate in candidates)
            {
                names.Add(candidate.FullName ?? candidate.Name);
            }
            names.Sort(StringComparer.Ordinal);
            problem = $"the type name '{name}' is ambiguous; use one of the full names {string.Join(", ", names)}";
        }
        return null;
    }

    private static void Build()
    {
        // Read before the walk: an assembly loaded during it makes the next look build again.
        builtAt = Volatile.Read(ref assembliesLoaded);
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var engine = typeof(DataAsset).Assembly;
        string engineName = engine.GetName().Name!;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != engine && !References(assembly, engineName))
            {
                continue;
            }
            foreach (var type in TypesOf(assembly))
            {
                if (type == null || type.IsGenericTypeDefinition || !typeof(DataAsset).IsAssignableFrom(type) || type == typeof(DataAsset))
                {
                    continue;
                }
                string fullName = type.FullName ?? type.Name;
                full.TryAdd(fullName, type);
                // Nested types may be named with a dot as well as with the runtime's '+'.
                full.TryAdd(fullName.Replace('+', '.'), type);
                if (!shortNames.TryGetValue(type.Name, out var list))
                {
                    shortNames[type.Name] = list = new List<Type>();
                }
                list.Add(type);
            }
        }
        byFullName = full;
        byShortName = shortNames;
    }

    private static bool References(Assembly assembly, string engineName)
    {
        if (assembly.IsDynamic)
        {
            return false;
        }
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == engineName)
            {
                return true;
            }
        }
        return false;
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            return exception.Types;
        }
    }

    // An assembly is loaded only when code first needs it, so asset types in game code that has not run
    // yet would be missed; load what the program references, and the libraries shipped beside it (the
    // compiler drops a reference that no code uses, and content may be the only user of a library), before
    // calling a name unknown.
    private static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>();
        var entry = Assembly.GetEntryAssembly();
        if (entry != null)
        {
            pending.Enqueue(entry);
        }
        foreach (var path in ShippedLibraries())
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!IsFramework(name) && seen.Add(name))
            {
                TryLoad(() => Assembly.Load(AssemblyName.GetAssemblyName(path)), pending);
            }
        }
        while (pending.Count > 0)
        {
            foreach (var reference in pending.Dequeue().GetReferencedAssemblies())
            {
                if (seen.Add(reference.Name ?? "") && !IsFramework(reference.Name ?? ""))
                {
                    TryLoad(() => Assembly.Load(reference), pending);
                }
            }
        }
    }

    private static string[] ShippedLibraries()
    {
        try
        {
            return Directory.GetFiles(AppContext.BaseDirectory, "*.dll");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static void TryLoad(Func<Assembly> load, Queue<Assembly> loaded)
    {
        try
        {
            loaded.Enqueue(load());
        }
        catch (Exception exception) when (exception is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            // A reference that is not shipped, or a native library, cannot hold content types.
        }
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "netstandard" || name == "mscorlib";
}
