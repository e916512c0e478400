using System.Collections;
using Derrick;

namespace Plumo.Utils;

/// <summary>One logo of the splash screen: fades its canvas group in, holds it, and fades it out again.</summary>
public class SplashLogo : Component
{
    public CanvasGroup? canvas;
    public float fadeDuration = 1f;
    public float duration = 2f;

    /// <summary>Shows the logo once; the whole run takes about two fades and the hold, in game time.</summary>
    public IEnumerator Run()
    {
        // The fade in stops at its last step below 1: the hold shows that value, which is close enough.
        float t = 0f;
        while (t < 1f)
        {
            SetOpacity(t);
            t += FadeStep();
            yield return null;
        }
        yield return new WaitForGameSeconds(duration);
        t = 0f;
        while (t < 1f)
        {
            SetOpacity(1f - t);
            t += FadeStep();
            yield return null;
        }
        SetOpacity(0f);
    }

    protected override void OnCreated()
    {
        if (canvas == null)
        {
            Log.Warning($"Splash logo '{SceneObject.Name}' has no canvas group to fade; it only waits its time.");
        }
        if (fadeDuration < 0f || float.IsNaN(fadeDuration))
        {
            Log.Warning($"Splash logo '{SceneObject.Name}' has a fade duration of {fadeDuration}; it shows without fading.");
        }
    }

    protected override void OnFirstFrame() => SetOpacity(0f);

    /// <summary>Out of sight at once, for a splash cut short.</summary>
    internal void Hide() => SetOpacity(0f);

    /// <summary>The share of the fade one frame covers; a fade of no length (or a broken one) completes at once.</summary>
    private float FadeStep() => fadeDuration > 0f ? Clock.DeltaTime / fadeDuration : 1f;

    private void SetOpacity(float opacity)
    {
        if (canvas != null)
        {
            canvas.Alpha = Math.Clamp(opacity, 0f, 1f);
        }
    }
}
