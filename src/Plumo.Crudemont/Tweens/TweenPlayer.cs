using Derrick;

namespace Plumo.Crudemont;

/// <summary>Plays, pauses or stops one tween animation whether or not its tween has been made yet.</summary>
public sealed class TweenPlayer : Component
{
    public static void Play(TweenAnimation anim)
    {
        if (anim.Tween is { } tween)
        {
            tween.Play();
        }
        else
        {
            anim.CreateTween(play: true);
        }
    }

    public static void Pause(TweenAnimation anim) => anim.Tween?.Pause();

    /// <summary>Stops the tween where it is, without completing it; awaiting code sees it canceled.</summary>
    public static void Kill(TweenAnimation anim) => anim.Tween?.Kill();

    /// <summary>The animation's tween, made without playing when it has none.</summary>
    public static Tween CreateTween(TweenAnimation anim) => anim.CreateTween(play: false);
}
