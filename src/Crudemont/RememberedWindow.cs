using Derrick;
using Derrick.Raylib;

namespace Crudemont;

/// <summary>
/// The window's place and size from the last run, kept in the settings store, and how the window opens from it:
/// a played window opens where it was left (a size given with --window wins), moved and shrunk onto the monitor
/// when it no longer fits one, a screenshot always at the given or default size so pictures do not depend on
/// earlier play.
/// </summary>
public static class RememberedWindow
{
    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";

    /// <summary>The window's icon, beside the other data assets.</summary>
    public static string IconPath => Path.Combine(App.ContentRoot, "Icons", "Window.png");

    /// <param name="recordedSize">The size a replayed run was recorded at; the command line's size still wins.</param>
    public static WindowSettings SettingsFor(CommandLineOptions options, WindowSize? recordedSize = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = new WindowSettings { IconPath = IconPath, Title = $"{App.Name} {App.Version}" };
        if (options.Mode == RunMode.Play && Stored() is { } placement)
        {
            settings = settings with { Position = (placement.X, placement.Y), Width = placement.Width, Height = placement.Height, FitToMonitor = true };
        }
        return (options.WindowSize ?? recordedSize) is { } size ? settings with { Width = size.Width, Height = size.Height, FitToMonitor = false } : settings;
    }

    public static void Remember(WindowPlacement placement)
    {
        SettingsStore.SetInt(XKey, placement.X);
        SettingsStore.SetInt(YKey, placement.Y);
        SettingsStore.SetInt(WidthKey, placement.Width);
        SettingsStore.SetInt(HeightKey, placement.Height);
    }

    /// <summary>The stored placement; null when there is none or its size is not one a window can have.</summary>
    private static WindowPlacement? Stored()
    {
        if (!SettingsStore.HasKey(WidthKey) || !SettingsStore.HasKey(HeightKey) || !SettingsStore.HasKey(XKey) || !SettingsStore.HasKey(YKey))
        {
            return null;
        }
        var placement = new WindowPlacement(SettingsStore.GetInt(XKey), SettingsStore.GetInt(YKey), SettingsStore.GetInt(WidthKey), SettingsStore.GetInt(HeightKey));
        if (placement.Width is < WindowHost.MinimumWidth or > CommandLine.MaximumWindowSide ||
            placement.Height is < WindowHost.MinimumHeight or > CommandLine.MaximumWindowSide)
        {
            Log.Warning($"[RememberedWindow] The remembered window size {placement.Width}x{placement.Height} is not one a window can have; the window opens at its default size.");
            return null;
        }
        return placement;
    }
}
