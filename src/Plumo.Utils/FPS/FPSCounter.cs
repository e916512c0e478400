using System.Globalization;
using Derrick;

namespace Plumo.Utils.FPS;

/// <summary>
/// Measures frames per second: the current value, refreshed every <see cref="updateFPSInterval"/> of real time,
/// and a moving average over the last <see cref="limitForAverage"/> frames of the active scene, shown with the
/// application version. The readout is written only while its text is shown and only when its digits change,
/// so a hidden counter, or a steady one, allocates nothing.
/// </summary>
public class FPSCounter : Singleton<FPSCounter>
{
    private const string ValuePattern = "00.0";

    public bool hideUI;
    public UIText? uiText;
    public float initializationIgnoreTime = 1f;
    public float updateFPSInterval = 0.25f;
    public int limitForAverage = 512;

    [RuntimeOnly] public List<float> allFrameTimes = [];
    [RuntimeOnly] public float lastFpsUpdate;
    [RuntimeOnly] public float fps;
    [RuntimeOnly] public string fpsDisplay = "";
    [RuntimeOnly] public float average;
    [RuntimeOnly] public string averageDisplay = "";
    [RuntimeOnly] public string version = "";
    [RuntimeOnly] public float sum;
    [RuntimeOnly] public Canvas? canvas;
    [RuntimeOnly] public bool isStopped;

    private Action<Scene?, Scene>? sceneChanged;
    private bool labelIsStale = true;
    private bool hasReading;

    public static float AverageFPS => Instance?.average ?? 0f;

    public static float CurrentFPS => Instance?.fps ?? 0f;

    public static bool IsStopped => Instance?.isStopped ?? false;

    /// <summary>Shows the counter's parts when hidden and hides them when shown, each by its own state.</summary>
    public static void Toggle()
    {
        var counter = Instance;
        if (counter == null)
        {
            return;
        }
        var children = counter.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            child.SetActive(!child.ActiveInHierarchy);
        }
    }

    public static void Stop()
    {
        if (Instance is { } counter)
        {
            counter.isStopped = true;
        }
    }

    public static void Continue()
    {
        if (Instance is { } counter)
        {
            counter.isStopped = false;
        }
    }

    /// <summary>"00.0": at least two integer digits and one decimal, whatever the culture.</summary>
    public static string Format(float value) => value.ToString(ValuePattern, CultureInfo.InvariantCulture);

    protected override bool OnSingletonCreated()
    {
        if (!base.OnSingletonCreated())
        {
            return false;
        }
        version = "V " + AppInfo.Version;
        canvas = GetComponentInChildren<Canvas>();
        if (limitForAverage < 1)
        {
            Log.Warning($"FPS counter '{SceneObject.Name}' averages over {limitForAverage} frames; it uses 1.");
            limitForAverage = 1;
        }
        // Room for one sample over the limit, as a frame adds before it trims: the list never grows in play.
        allFrameTimes.Capacity = Math.Max(allFrameTimes.Capacity, limitForAverage + 1);
        Scenes.ActiveSceneChanged += sceneChanged = OnActiveSceneChanged;
        return true;
    }

    protected override void OnDestroyed()
    {
        if (sceneChanged != null)
        {
            Scenes.ActiveSceneChanged -= sceneChanged;
        }
    }

    protected override void OnFrame()
    {
        float frameTime = Clock.UnscaledDeltaTime;
        // A frame of no length has no rate; one infinite sample would hold the average for 512 frames.
        if (isStopped || Clock.Time < initializationIgnoreTime || frameTime <= 0f)
        {
            return;
        }
        float rate = 1f / frameTime;
        float now = Clock.RealTimeSinceStart;
        if (now > lastFpsUpdate + updateFPSInterval)
        {
            lastFpsUpdate = now;
            fps = rate;
        }

        allFrameTimes.Add(rate);
        if (allFrameTimes.Count > limitForAverage)
        {
            allFrameTimes.RemoveRange(0, allFrameTimes.Count - limitForAverage);
        }
        sum = 0f;
        for (int i = 0; i < allFrameTimes.Count; i++)
        {
            sum += allFrameTimes[i];
        }
        average = sum / allFrameTimes.Count;
        hasReading = true;
    }

    protected override void OnAfterFrame()
    {
        if (uiText == null || !uiText.IsActiveAndEnabled)
        {
            return;
        }
        if (hasReading)
        {
            Refresh(ref fpsDisplay, "FPS: ", fps);
            Refresh(ref averageDisplay, "AVG: ", average);
        }
        if (labelIsStale)
        {
            uiText.Text = fpsDisplay + "\n" + averageDisplay + "\n" + version;
            labelIsStale = false;
        }
    }

    private void OnActiveSceneChanged(Scene? previous, Scene next) => allFrameTimes.Clear();

    /// <summary>Rebuilds <paramref name="display"/> only when the shown digits change, so steady frames allocate nothing.</summary>
    private void Refresh(ref string display, string prefix, float value)
    {
        Span<char> digits = stackalloc char[32];
        if (!value.TryFormat(digits, out int written, ValuePattern, CultureInfo.InvariantCulture))
        {
            return;
        }
        var shown = digits[..written];
        if (display.Length == prefix.Length + written && display.AsSpan(prefix.Length).SequenceEqual(shown) && display.StartsWith(prefix, StringComparison.Ordinal))
        {
            return;
        }
        display = string.Concat(prefix, shown);
        labelIsStale = true;
    }
}
