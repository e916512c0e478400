using Derrick.Backend;

namespace Derrick;

/// <summary>
/// Plays sound clips once each, for game code reacting to what happened. Each clip sounds with at most its
/// <see cref="SoundClip.MaxVoices"/> copies at a time, so a burst of coins stays a few voices; the requests and the
/// plays started are counted whether or not a <see cref="Output"/> makes them audible. Main thread only.
/// </summary>
public static class SoundEffects
{
    private static State S => RuntimeState<State>.Current;

    /// <summary>Makes the plays audible; set by the backend that opened an audio device, null when silent.</summary>
    public static ISoundOutput? Output
    {
        get => S.Output;
        set => S.Output = value;
    }

    /// <summary>
    /// Starts a copy of <paramref name="clip"/> at its volume times <see cref="SoundMixer.MasterVolume"/>, unless all
    /// its voices are busy; a null clip (content without that sound) is silence.
    /// </summary>
    public static void Play(SoundClip? clip)
    {
        if (clip == null)
        {
            return;
        }
        float? pitch = VoicesOf(clip).TryStart(Clock.UnscaledTimeAsDouble, clip.Seconds, clip.PitchVariation);
        if (pitch.HasValue)
        {
            S.Output?.Play(clip, clip.Volume * SoundMixer.MasterVolume, pitch.Value);
        }
    }

    /// <summary>Has the output ready the clip's recording ahead of its first play.</summary>
    public static void Prepare(SoundClip? clip)
    {
        if (clip != null)
        {
            S.Output?.Load(clip);
        }
    }

    /// <summary>How many plays of <paramref name="clip"/> were asked for since the runtime started.</summary>
    public static int Requested(SoundClip clip) => S.Voices.TryGetValue(clip, out var voices) ? voices.Requested : 0;

    /// <summary>How many plays of <paramref name="clip"/> were started (heard, with an output) since the runtime started.</summary>
    public static int Started(SoundClip clip) => S.Voices.TryGetValue(clip, out var voices) ? voices.Started : 0;

    private static ClipVoices VoicesOf(SoundClip clip)
    {
        var s = S;
        if (!s.Voices.TryGetValue(clip, out var voices))
        {
            voices = new ClipVoices(clip.MaxVoices);
            s.Voices.Add(clip, voices);
        }
        return voices;
    }

    private sealed class State
    {
        public readonly Dictionary<SoundClip, ClipVoices> Voices = new(ReferenceEqualityComparer.Instance);
        public ISoundOutput? Output;
    }
}
