using System.Reflection;
using System.Runtime.InteropServices;
using Derrick.Backend;

namespace Derrick;

/// <summary>Facts about the running game and the machine it runs on, and the clipboard.</summary>
public static class AppInfo
{
    private static State S => RuntimeState<State>.Current;

    private static readonly PlatformId CurrentPlatform = DetectPlatform();
    private static readonly string DefaultVersion = ReadEntryAssemblyVersion();

    /// <summary>The desktop operating system, whether or not a window is shown.</summary>
    public static PlatformId Platform => CurrentPlatform;

    /// <summary>True when the runtime runs with no window (tests, benchmarks, servers); set by the runtime.</summary>
    public static bool IsHeadless
    {
        get => S.isHeadless;
        set => S.isHeadless = value;
    }

    /// <summary>
    /// The game's version, set by the executable at start. Until then, the entry assembly's informational
    /// version without build metadata, or "0.0.0".
    /// </summary>
    public static string Version
    {
        get => S.version;
        set => S.version = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A description of the operating system and its version, for logs and reports.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The data directory where saves, settings and logs go; set by the runtime, "" until then.</summary>
    public static string PersistentDataPath
    {
        get => S.persistentDataPath;
        set => S.persistentDataPath = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The clipboard's text, through the installed <see cref="IClipboard"/>.</summary>
    public static string Clipboard
    {
        get => S.clipboard.GetText();
        set => S.clipboard.SetText(value ?? "");
    }

    /// <summary>Installs the clipboard backend, replacing the in-memory one.</summary>
    public static void SetClipboard(IClipboard backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        S.clipboard = backend;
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

    private sealed class State
    {
        public volatile IClipboard clipboard = new InMemoryClipboard();
        public volatile string version = DefaultVersion;
        public volatile string persistentDataPath = "";
        public volatile bool isHeadless;
    }
}
