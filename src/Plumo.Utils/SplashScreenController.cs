using System.Collections;
using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Runs the splash scene: shows its logos one after the other, then loads the scene after it in the build.
/// </summary>
public class SplashScreenController : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public List<SplashLogo?> splashLogos = [];
    public float secondsAfterLogosToLoad;

    /// <summary>
    /// Seconds of the splash after which a click, a tap or a key press cuts the logos short (the events still go
    /// out in order); negative: the logos always play through.
    /// </summary>
    public float skippableAfterSeconds = -1f;

    private bool logosShowing;
    private double startedAt;

    /// <summary>Raised a frame after the splash scene starts.</summary>
    public static event Action? OnSplashScreenStarted
    {
        add => S.OnSplashScreenStarted += value;
        remove => S.OnSplashScreenStarted -= value;
    }

    /// <summary>Raised once the last logo has faded out (at once when there are none).</summary>
    public static event Action? OnAllLogosShowed
    {
        add => S.OnAllLogosShowed += value;
        remove => S.OnAllLogosShowed -= value;
    }

    /// <summary>Shows each logo in order, raises <see cref="OnAllLogosShowed"/> and goes on to load the next scene.</summary>
    public virtual IEnumerator ShowLogos()
    {
        for (int i = 0; i < splashLogos.Count; i++)
        {
            var logo = splashLogos[i];
            if (logo == null)
            {
                Log.Warning($"Splash screen '{SceneObject.Name}' has an empty logo slot at {i}; it is skipped.");
                continue;
            }
            yield return StartRoutine(logo.Run());
        }
        EndLogos();
    }

    /// <summary>Cuts the logos short as if the last had faded out; nothing once they have.</summary>
    public void Skip()
    {
        if (!logosShowing)
        {
            return;
        }
        // The logo showing runs on this component too.
        StopAllRoutines();
        foreach (var logo in splashLogos)
        {
            logo?.Hide();
        }
        EndLogos();
    }

    /// <summary>Waits the pause after the logos, then loads the scene that follows the active one in the build.</summary>
    public virtual IEnumerator LoadFirstScene()
    {
        yield return new WaitForGameSeconds(secondsAfterLogosToLoad + 0.1f);
        var active = Scenes.ActiveScene;
        if (active == null || active.BuildIndex < 0)
        {
            Log.Error($"Splash screen '{SceneObject.Name}' is not in a scene of the build; there is no next scene to load.");
            yield break;
        }
        Scenes.Load(active.BuildIndex + 1);
    }

    protected override void OnFirstFrame() => StartRoutine(Begin());

    protected override void OnFrame()
    {
        if (logosShowing && skippableAfterSeconds >= 0f && Clock.TimeAsDouble - startedAt >= skippableAfterSeconds && Input.AnyPressStarted)
        {
            Skip();
        }
    }

    private IEnumerator Begin()
    {
        yield return null;
        S.OnSplashScreenStarted?.Invoke();
        logosShowing = true;
        startedAt = Clock.TimeAsDouble;
        StartRoutine(ShowLogos());
    }

    private void EndLogos()
    {
        if (!logosShowing)
        {
            return;
        }
        logosShowing = false;
        S.OnAllLogosShowed?.Invoke();
        StartRoutine(LoadFirstScene());
    }

    private sealed class PerRuntime
    {
        public Action? OnSplashScreenStarted;
        public Action? OnAllLogosShowed;
    }
}
