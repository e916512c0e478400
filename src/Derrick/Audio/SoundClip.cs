namespace Derrick;

/// <summary>
/// A short recorded sound, played once per <see cref="SoundEffects.Play"/>: its WAV file, how loud it plays, how much
/// each play's pitch strays so repeats do not sound mechanical, and how many copies may sound at once.
/// </summary>
public sealed class SoundClip : DataAsset
{
    /// <summary>The most copies of one clip that may sound together; more would only be noise.</summary>
    public const int VoiceLimit = 16;

    /// <summary>Content-relative path of the WAV file, e.g. "Sounds/Coin.wav".</summary>
    public string Wave = "";

    /// <summary>From 0 to 1; multiplied by <see cref="SoundMixer.MasterVolume"/> when played.</summary>
    public float Volume = 1f;

    /// <summary>How far a play's pitch may stray, as a fraction: 0.1 plays between 0.9 and 1.1 of the recording.</summary>
    public float PitchVariation;

    /// <summary>Copies that may sound at once; a play asked for while all are busy is left out.</summary>
    public int MaxVoices = 3;

    /// <summary>The recording's length in seconds, read from the file when the clip loads.</summary>
    public double Seconds { get; private set; }

    protected internal override void OnLoaded()
    {
        if (!(Volume >= 0f && Volume <= 1f))
        {
            throw new ArgumentException("The volume must be from 0 to 1.", nameof(Volume));
        }
        if (!(PitchVariation >= 0f && PitchVariation <= 0.5f))
        {
            throw new ArgumentException("The pitch variation must be from 0 to 0.5.", nameof(PitchVariation));
        }
        if (MaxVoices is < 1 or > VoiceLimit)
        {
            throw new ArgumentException($"The voices must be from 1 to {VoiceLimit}.", nameof(MaxVoices));
        }
        if (string.IsNullOrWhiteSpace(Wave))
        {
            throw new ArgumentException("A sound clip needs the path of its WAV file.", nameof(Wave));
        }
        string? root = Assets.ContentRoot;
        string fullPath = root == null ? Wave : System.IO.Path.Combine(root, Wave);
        Seconds = WaveFileLength.Read(fullPath, out string? problem)
            ?? throw new ArgumentException($"'{Wave}' cannot be played: {problem}.", nameof(Wave));
    }
}
