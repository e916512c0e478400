namespace Derrick;

/// <summary>
/// Plays named clips on its object, one at a time, sampled each frame with the scaled frame time. Stopping
/// keeps the last sampled pose. Clip events call public operations on this object's components.
/// </summary>
public sealed class ClipPlayer : Component
{
    [Authored] private AnimationClip? defaultClip;
    [Authored] private List<AnimationClip> clips = new();
    [Authored] private bool playAutomatically = true;
    [Authored] private float speed = 1f;

    private readonly ClipPlayhead playhead = new();
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = new(ReferenceEqualityComparer.Instance);
    private HashSet<string>? warnedNames;
    private AnimationClip? current;
    private bool playing;

    /// <summary>The clip <see cref="Play()"/> plays; when unset, the first of <see cref="Clips"/>.</summary>
    public AnimationClip? DefaultClip
    {
        get => defaultClip;
        set => defaultClip = value;
    }

    public IReadOnlyList<AnimationClip> Clips => clips ??= new();

    /// <summary>Plays the default clip on the first frame.</summary>
    public bool PlayAutomatically
    {
        get => playAutomatically;
        set => playAutomatically = value;
    }

    /// <summary>Playback rate; 1 is real time, 0 holds the pose.</summary>
    public float Speed
    {
        get => speed;
        set => speed = Checked.NonNegative(value, nameof(Speed));
    }

    public bool IsPlaying => playing;

    /// <summary>The clip playing or last played.</summary>
    public AnimationClip? CurrentClip => current;

    /// <summary>Position in the current clip, seconds.</summary>
    public float Time => playhead.ClipTime;

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var list = clips ??= new();
        if (!list.Contains(clip))
        {
            list.Add(clip);
        }
    }

    /// <summary>The clip named <paramref name="name"/> among <see cref="Clips"/> and the default clip.</summary>
    public AnimationClip? GetClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip != null && Matches(clip, name))
            {
                return clip;
            }
        }
        return defaultClip != null && Matches(defaultClip, name) ? defaultClip : null;
    }

    public bool IsClipPlaying(string name) => playing && current != null && Matches(current, name);

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        var clip = defaultClip ?? FirstClip();
        if (clip == null)
        {
            WarnOnce("", $"ClipPlayer on '{Name}' has no clip to play.");
            return false;
        }
        Play(clip);
        return true;
    }

    /// <summary>Plays the named clip from its start, stopping any other; false (with a warning) for an unknown name.</summary>
    public bool Play(string clipName)
    {
        var clip = GetClip(clipName);
        if (clip == null)
        {
            WarnOnce(clipName, $"ClipPlayer on '{Name}' has no clip named '{clipName}'.");
            return false;
        }
        Play(clip);
        return true;
    }

    /// <summary>Plays <paramref name="clip"/> from its start; it need not be among <see cref="Clips"/>.</summary>
    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!bindings.TryGetValue(clip, out var binding))
        {
            binding = new ClipBinding(clip, SceneObject);
            bindings.Add(clip, binding);
        }
        current = clip;
        playing = true;
        playhead.Start(binding, clip.Wrap);
    }

    /// <summary>Stops playback where it is; the pose stays as last sampled.</summary>
    public void Stop()
    {
        playing = false;
        playhead.Stop();
    }

    protected override void OnFirstFrame()
    {
        if (playAutomatically && !playing && (defaultClip ?? FirstClip()) != null)
        {
            Play();
        }
    }

    protected override void OnFrame()
    {
        if (!playing)
        {
            return;
        }
        if (playhead.Advance(Clock.DeltaTime * speed) == ClipPlayhead.Result.Ended)
        {
            playing = false;
        }
    }

    private AnimationClip? FirstClip()
    {
        foreach (var clip in Clips)
        {
            if (clip != null)
            {
                return clip;
            }
        }
        return null;
    }

    // Content may name clips by resource path ("Animations/Surge"); the last segment is enough to ask for it.
    private static bool Matches(AnimationClip clip, string name)
    {
        var full = clip.Name.AsSpan();
        if (full.SequenceEqual(name))
        {
            return true;
        }
        return full.Length > name.Length && full.EndsWith(name, StringComparison.Ordinal) && full[full.Length - name.Length - 1] == '/';
    }

    private void WarnOnce(string key, string message)
    {
        if ((warnedNames ??= new()).Add(key))
        {
            Log.Warning(message);
        }
    }
}
