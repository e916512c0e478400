namespace Derrick;

/// <summary>
/// The picture quality: the player's <see cref="Setting"/> and the <see cref="Level"/> the scene is drawn at
/// now. High smooths edges and draws full detail; Low draws without smoothing and at the lowest detail. Auto
/// starts High on a graphics card and Low on a software renderer, and steps down while frames stay slow
/// (see <see cref="QualityGovernor"/>). Detail follows a change at once; edge smoothing belongs to the window,
/// so it changes at the next start (<see cref="SmoothingChangesAtNextStart"/>).
/// </summary>
public static class GraphicsQuality
{
    private static State S => RuntimeState<State>.Current;

    /// <summary>
    /// Whether the last window drew through a software renderer (1) or not (0), kept in the settings store:
    /// Auto must choose edge smoothing before a window can tell.
    /// </summary>
    public const string SoftwareRendererKey = "settings.softwareRenderer";

    public static QualitySetting Setting
    {
        get => S.Setting;
        private set => S.Setting = value;
    }

    /// <summary>The detail the scene is drawn with this frame.</summary>
    public static QualityLevel Level => S.Setting switch
    {
        QualitySetting.High => QualityLevel.High,
        QualitySetting.Low => QualityLevel.Low,
        _ => S.governor.Level,
    };

    /// <summary>Whether the open window draws through a software renderer (false with no window).</summary>
    public static bool SoftwareRenderer
    {
        get => S.SoftwareRenderer;
        private set => S.SoftwareRenderer = value;
    }

    /// <summary>Whether the open window smooths edges (4× multisampling); false with no window.</summary>
    public static bool Smoothing
    {
        get => S.Smoothing;
        private set => S.Smoothing = value;
    }

    /// <summary>Whether a window is open, so <see cref="Smoothing"/> and <see cref="SoftwareRenderer"/> are known.</summary>
    public static bool WindowOpen
    {
        get => S.WindowOpen;
        private set => S.WindowOpen = value;
    }

    /// <summary>Whether the next window will smooth edges otherwise than this one does.</summary>
    public static bool SmoothingChangesAtNextStart => S.WindowOpen && S.Smoothing != SmoothsEdges(S.Setting, S.SoftwareRenderer);

    /// <summary>Takes the player's choice; Auto starts again from its highest level.</summary>
    public static void Choose(QualitySetting setting)
    {
        var s = S;
        s.Setting = Checked.Defined(setting, "a quality setting");
        s.governor = new QualityGovernor(s.SoftwareRenderer ? QualityLevel.Low : QualityLevel.High);
    }

    /// <summary>A setting by its name (Auto, High or Low, in any case); numbers and other names are not one.</summary>
    public static bool TryParse(string? text, out QualitySetting setting)
    {
        foreach (var candidate in Enum.GetValues<QualitySetting>())
        {
            if (string.Equals(text, candidate.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                setting = candidate;
                return true;
            }
        }
        setting = QualitySetting.Auto;
        return false;
    }

    /// <summary>
    /// Whether the window about to open should smooth edges: at High, and at Auto unless the last window drew
    /// through a software renderer. The first start on a software renderer smooths; the next does not.
    /// </summary>
    public static bool SmoothsEdgesAtOpen => S.Setting == QualitySetting.High ||
        (S.Setting == QualitySetting.Auto && SettingsStore.GetInt(SoftwareRendererKey, 0) == 0);

    /// <summary>Whether a window opened with <paramref name="setting"/> smooths edges.</summary>
    public static bool SmoothsEdges(QualitySetting setting, bool softwareRenderer) =>
        setting == QualitySetting.High || (setting == QualitySetting.Auto && !softwareRenderer);

    /// <summary>Called by the window backend once its window is open.</summary>
    public static void WindowOpened(bool smoothing, bool softwareRenderer)
    {
        var s = S;
        s.WindowOpen = true;
        s.Smoothing = smoothing;
        s.SoftwareRenderer = softwareRenderer;
        s.governor = new QualityGovernor(softwareRenderer ? QualityLevel.Low : QualityLevel.High);
        KeepRenderer();
    }

    /// <summary>Writes what the open window learned of its renderer to the settings store again (after a progress reset emptied it).</summary>
    public static void KeepRenderer()
    {
        var s = S;
        if (s.WindowOpen)
        {
            SettingsStore.SetInt(SoftwareRendererKey, s.SoftwareRenderer ? 1 : 0);
        }
    }

    /// <summary>Called by the window backend with each frame's real duration and the frame budget (1 / the frame cap).</summary>
    public static void ObserveFrame(float frameSeconds, float budgetSeconds)
    {
        var s = S;
        if (s.Setting != QualitySetting.Auto || !s.governor.Observe(frameSeconds, budgetSeconds))
        {
            return;
        }
        Log.Info(s.governor.Level == QualityLevel.Low
            ? "Auto quality: frames stay slower than the frame cap; drawing at Low detail."
            : "Auto quality: frames keep up with the frame cap; trying High detail again.");
    }

    /// <summary>Called by the window backend as its window closes; the setting stays.</summary>
    public static void WindowClosed()
    {
        var s = S;
        s.WindowOpen = false;
        s.Smoothing = false;
        s.SoftwareRenderer = false;
        s.governor = new QualityGovernor(QualityLevel.High);
    }

    /// <summary>Back to Auto with no window, for when the runtime ends.</summary>
    public static void ResetToDefault()
    {
        WindowClosed();
        S.Setting = QualitySetting.Auto;
    }

    private sealed class State
    {
        public QualityGovernor governor = new(QualityLevel.High);
        public QualitySetting Setting;
        public bool SoftwareRenderer;
        public bool Smoothing;
        public bool WindowOpen;
    }
}
