using System.Reflection;
using System.Runtime.InteropServices;
using Derrick.Backend;

namespace Derrick;

/// <summary>Facts about the running game and the machine it runs on, and the clipboard.</summary>
public static class AppInfo
{
    private static readonly PlatformId CurrentPlatform = DetectPlatform();
    private static readonly string DefaultVersion = ReadEntryAssemblyVersion();

    private static volatile IClipboard clipboard = new InMemoryClipboard();
    private static volatile string version = DefaultVersion;
    private static volatile string persistentDataPath = "";
    private static volatile bool isHeadless;

    /// <summary>The desktop operating system, whether or not a window is shown.</summary>
    public static PlatformId Platform => CurrentPlatform;

    /// <summary>True when the runtime runs with no window (tests, benchmarks, servers); set by the runtime.</summary>
    public static bool IsHeadless
    {
        get => isHeadless;
        set => isHeadless = value;
    }

    /// <summary>
    /// The game's version, set by the executable at start. Until then, the entry assembly's informational
    /// version without build metadata, or "0.0.0".
    /// </summary>
    public static string Version
    {
        get => version;
        set => version = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A description of the operating system and its version, for logs and reports.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The data directory where saves, settings and logs go; set by the runtime, "" until then.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath;
        set => persistentDataPath = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The clipboard's text, through the installed <see cref="IClipboard"/>.</summary>
    public static string Clipboard
    {
        get => clipboard.GetText();
        set => clipboard.SetText(value ?? "");
    }

    /// <summary>Installs the clipboard backend, replacing the in-memory one.</summary>
    public static void SetClipboard(IClipboard backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        clipboard = backend;
    }

    /// <summary>Puts back everything the runtime and executable set: version, data path, headless flag, clipboard.</summary>
    public static void Reset()
    {
        isHeadless = false;
        version = DefaultVersion;
        persistentDataPath = "";
        clipboard = new InMemoryClipboard();
    }

    private static PlatformId DetectPlatform()
    {
        if (System.OperatingSystem.IsWindows()) return PlatformId.WindowsDesktop;
        if (System.OperatingSystem.IsMacOS()) return PlatformId.MacDesktop;
        // Other Unix desktops follow the Linux conventions.
        return PlatformId.LinuxDesktop;
    }

    private static string ReadEntryAssemblyVersion()
    {
        var entry = Assembly.GetEntryAssembly();
        return entry == null ? "0.0.0" : VersionOf(entry);
    }

    /// <summary>The informational version of <paramref name="assembly"/> without build metadata, or "0.0.0".</summary>
    public static string VersionOf(Assembly assembly)
    {
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return "0.0.0";
        // The build appends "+<commit>"; players see the version, not the commit.
        int metadata = informational.IndexOf('+');
        return metadata > 0 ? informational[..metadata] : informational;
    }
}
