using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Plays authored groups of tween animations: the next group on each request, all of them at once, or every
/// animation strictly one after another. Driven from buttons and animation events.
/// </summary>
public sealed class TweenGroupPlayer : Component
{
    public List<ListDots?> tweenGroup = new();

    /// <summary>After the last group, the next request plays the first again.</summary>
    public bool autoLoopGroup;

    /// <summary>The group played last; −1 before the first.</summary>
    [RuntimeOnly]
    public int playNextCount = -1;

    // The group played last, kept across a loop back to the first so that one is stopped as well.
    private int previousGroup = -1;

    public bool HasTweenPlaying()
    {
        foreach (var group in tweenGroup)
        {
            if (group == null)
            {
                continue;
            }
            foreach (var anim in group.tweensAnimation)
            {
                if (anim?.Tween is { IsPlaying: true })
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Plays the next group, first killing the one played before it if anything is still playing.</summary>
    public void PlayNextGroup()
    {
        if (playNextCount >= tweenGroup.Count - 1)
        {
            return;
        }
        playNextCount++;
        if (previousGroup >= 0 && HasTweenPlaying())
        {
            KillGroup(tweenGroup[previousGroup]);
        }
        PlayGroup(tweenGroup[playNextCount]);
        previousGroup = playNextCount;
        if (playNextCount == tweenGroup.Count - 1 && autoLoopGroup)
        {
            playNextCount = -1;
        }
    }

    public void PlayAllGroup()
    {
        Log.Info($"{this} plays all its tween animations.");
        foreach (var group in tweenGroup)
        {
            PlayGroup(group);
        }
    }

    /// <summary>
    /// Plays every animation of every group one after another, each once the one before has completed. A killed
    /// animation ends the sequence there, as does a failure, which is logged. Returns at the first wait; the
    /// rest runs on the main thread as the tweens complete.
    /// </summary>
    public async void PlaySequenceGroup()
    {
        try
        {
            foreach (var group in tweenGroup)
            {
                if (group == null)
                {
                    continue;
                }
                foreach (var anim in group.tweensAnimation)
                {
                    if (anim == null)
                    {
                        continue;
                    }
                    TweenPlayer.Play(anim);
                    await TweenPlayer.CreateTween(anim).Completion;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // A tween of the sequence was killed: the sequence stops where it was.
        }
        catch (Exception exception)
        {
            Log.Error($"{this} stopped its tween sequence: {exception.GetType().Name}: {exception.Message}");
        }
    }

    private static void PlayGroup(ListDots? group)
    {
        if (group == null)
        {
            return;
        }
        foreach (var anim in group.tweensAnimation)
        {
            if (anim != null)
            {
                TweenPlayer.Play(anim);
            }
        }
    }

    private static void KillGroup(ListDots? group)
    {
        if (group == null)
        {
            return;
        }
        foreach (var anim in group.tweensAnimation)
        {
            if (anim != null)
            {
                TweenPlayer.Kill(anim);
            }
        }
    }
}
