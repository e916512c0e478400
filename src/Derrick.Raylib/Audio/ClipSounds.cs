using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// One clip on the audio device: its recording and an alias per voice sharing the samples, started in turn, so a
/// new copy takes the voice that has sounded longest. A recording that cannot be loaded is reported once and
/// stays silent.
/// </summary>
internal sealed class ClipSounds
{
    private readonly Sound[] voices;
    private int next;

    private ClipSounds(Sound[] voices) => this.voices = voices;

    public static ClipSounds Load(SoundClip clip)
    {
        string? root = Assets.ContentRoot;
        string fullPath = root == null ? clip.Wave : Path.Combine(root, clip.Wave);
        var recording = LoadRecording(fullPath);
        if (!Raylib_cs.Raylib.IsSoundValid(recording))
        {
            Log.Warning($"Cannot load the sound '{clip.Wave}' of {clip}; it stays silent.");
            return new ClipSounds([]);
        }
        var voices = new Sound[clip.MaxVoices];
        voices[0] = recording;
        for (int i = 1; i < voices.Length; i++)
        {
            voices[i] = Raylib_cs.Raylib.LoadSoundAlias(recording);
        }
        return new ClipSounds(voices);
    }

    private static Sound LoadRecording(string fullPath)
    {
        byte[]? bytes = BoundedFile.TryReadAll(fullPath, Assets.MaxFileBytes, out _);
        if (bytes == null)
        {
            return default;
        }
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", bytes);
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
        {
            return default;
        }
        var recording = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        return recording;
    }

    public void Play(float volume, float pitch)
    {
        if (voices.Length == 0)
        {
            return;
        }
        var voice = voices[next];
        next = (next + 1) % voices.Length;
        Raylib_cs.Raylib.SetSoundVolume(voice, volume);
        Raylib_cs.Raylib.SetSoundPitch(voice, pitch);
        Raylib_cs.Raylib.PlaySound(voice);
    }

    public void Unload()
    {
        // The aliases share the recording's samples, so they go first.
        for (int i = voices.Length - 1; i > 0; i--)
        {
            Raylib_cs.Raylib.UnloadSoundAlias(voices[i]);
        }
        if (voices.Length > 0)
        {
            Raylib_cs.Raylib.UnloadSound(voices[0]);
        }
    }
}
