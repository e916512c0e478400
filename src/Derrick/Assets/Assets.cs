namespace Derrick;

/// <summary>Loads data assets by resource path from the content root.</summary>
public static class Assets
{
    public static string? ContentRoot { get; private set; }

    public static void SetContentRoot(string path) => ContentRoot = Path.GetFullPath(path);

    internal static void Reset() => ContentRoot = null;
}
