namespace Derrick.Backend;

/// <summary>
/// What a host plugs in to make <see cref="SoundEffects"/> audible. Without one (headless, or no audio device) plays
/// are still decided and counted, and nothing is loaded.
/// </summary>
public interface ISoundOutput
{
    /// <summary>Readies the clip's recording, so its first play does not wait for the file.</summary>
    void Load(SoundClip clip);

    /// <summary>Starts one copy of the clip; <paramref name="volume"/> is final (0..1), <paramref name="pitch"/> 1 as recorded.</summary>
    void Play(SoundClip clip, float volume, float pitch);
}
