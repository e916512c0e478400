namespace Derrick;

/// <summary>
/// One run of a <see cref="TweenAnimation"/>: waits its delay, then plays its rounds, advanced by its
/// animation once per frame (held while the animation is off). A tween begins from the values its target
/// has when the delay is over.
/// <para>
/// <see cref="Completion"/> finishes when the last round ends, and is canceled when the tween is killed,
/// so code awaiting a killed tween gets a <see cref="TaskCanceledException"/> instead of waiting forever.
/// Awaiting code resumes on the main thread in the frame the tween completes.
/// </para>
/// </summary>
public sealed class Tween
{
    // Frame times are floats summed into a double; this keeps an exact number of frames from falling short.
    private const double TimeSlack = 1e-5;

    private readonly TweenAnimation animation;
    private readonly TweenChannel channel;
    private readonly float duration;
    private readonly float delay;
    private readonly EaseCurve ease;
    private readonly int loops;
    private readonly TweenLoopMode loopMode;

    private TweenState state;
    private double elapsed;
    private bool begun;
    private long playedInFrame = -1;
    private TaskCompletionSource? completion;

    internal Tween(TweenAnimation animation)
    {
        this.animation = animation;
        channel = new TweenChannel(animation);
        duration = animation.Duration;
        delay = animation.Delay;
        ease = animation.Ease;
        loops = animation.Loops;
        loopMode = animation.LoopMode;
    }

    /// <summary>Started and neither paused, finished nor killed (its delay counts as playing).</summary>
    public bool IsPlaying => state == TweenState.Playing;

    /// <summary>Its last round has ended; <see cref="Play"/> plays it again from its start values.</summary>
    public bool IsComplete => state == TweenState.Complete;

    /// <summary>Killed: it does nothing more and its animation no longer holds it.</summary>
    public bool IsKilled => state == TweenState.Killed;

    /// <summary>Finishes when the tween completes; canceled when it is killed. Never finishes for endless loops.</summary>
    public Task Completion
    {
        get
        {
            completion ??= new TaskCompletionSource();
            if (state == TweenState.Complete)
            {
                completion.TrySetResult();
            }
            else if (state == TweenState.Killed)
            {
                completion.TrySetCanceled();
            }
            return completion.Task;
        }
    }

    /// <summary>Starts the tween, resumes it after a pause, or plays a finished one again; a killed tween stays dead.</summary>
    public void Play()
    {
        switch (state)
        {
            case TweenState.Playing:
            case TweenState.Killed:
                return;
            case TweenState.Complete:
                elapsed = 0;
                completion = null;
                break;
        }
        state = TweenState.Playing;
        // Progress starts with the next frame advance, wherever in the frame the call came from.
        playedInFrame = Clock.FrameCount;
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (state == TweenState.Playing)
        {
            state = TweenState.Paused;
        }
    }

    /// <summary>Stops the tween where it is, without jumping to its end, and discards it.</summary>
    public void Kill()
    {
        if (state == TweenState.Killed)
        {
            return;
        }
        state = TweenState.Killed;
        completion?.TrySetCanceled();
        animation.Forget(this);
    }

    internal void Advance(float deltaTime)
    {
        if (state != TweenState.Playing || playedInFrame == Clock.FrameCount)
        {
            return;
        }
        if (channel.IsTargetGone)
        {
            Kill();
            return;
        }
        elapsed += deltaTime;
        double run = elapsed - delay;
        if (run < -TimeSlack)
        {
            return;
        }
        if (!begun)
        {
            channel.Begin();
            begun = true;
        }
        if (loops > 0 && run >= (double)duration * loops - TimeSlack)
        {
            channel.Write(RoundProgress(loops - 1, 1f));
            state = TweenState.Complete;
            completion?.TrySetResult();
            return;
        }
        if (duration <= 0f)
        {
            // An endless loop of no length rests at its end.
            channel.Write(RoundProgress(0, 1f));
            return;
        }
        long round = (long)(Math.Max(run, 0) / duration);
        float within = (float)((Math.Max(run, 0) - round * (double)duration) / duration);
        channel.Write(RoundProgress(round, within));
    }

    private float RoundProgress(long round, float within)
    {
        bool back = loopMode == TweenLoopMode.ThereAndBack && round % 2 == 1;
        return Easing.Evaluate(ease, back ? 1f - within : within);
    }

    private enum TweenState
    {
        Ready,
        Playing,
        Paused,
        Complete,
        Killed,
    }
}
