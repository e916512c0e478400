using Derrick.Backend;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The machine's sound output, making <see cref="SoundEffects"/> audible: each clip's WAV is loaded once, with one
/// alias of it per voice so its copies can overlap. Where there is no audio device it is not made at all and the
/// game plays silent. Main thread only.
/// </summary>
public sealed class AudioDevice : ISoundOutput, IDisposable
{
    private readonly Dictionary<SoundClip, ClipSounds> loaded = new(ReferenceEqualityComparer.Instance);
    private bool closed;

    private AudioDevice()
    {
    }

    /// <summary>Opens the default output and hands it to <see cref="SoundEffects"/>; null, logged once, when there is none.</summary>
    public static AudioDevice? Open()
    {
        bool ready = false;
        // Probing a Linux machine with neither a sound card nor a sound server makes the system's sound library
        // print dozens of lines of its own on stderr; there is nothing to find there.
        if (MayHaveOutput())
        {
            // The library reports the failure in several lines of its own; one plain line says it.
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib_cs.Raylib.InitAudioDevice();
            ready = Raylib_cs.Raylib.IsAudioDeviceReady();
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!ready)
        {
            Log.Info("There is no audio device; the game plays silent.");
            return null;
        }
        var device = new AudioDevice();
        SoundEffects.Output = device;
        return device;
    }

    /// <summary>False only where there is surely no output: a Linux machine without sound cards or a sound server.</summary>
    private static bool MayHaveOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any())
        {
            return true;
        }
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") != null)
        {
            return true;
        }
        string? runtimeDirectory = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtimeDirectory != null &&
            (File.Exists(Path.Combine(runtimeDirectory, "pulse", "native")) || File.Exists(Path.Combine(runtimeDirectory, "pipewire-0")));
    }

    public void Load(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(closed, this);
        if (!loaded.ContainsKey(clip))
        {
            loaded.Add(clip, ClipSounds.Load(clip));
        }
    }

    public void Play(SoundClip clip, float volume, float pitch)
    {
        Load(clip);
        loaded[clip].Play(volume, pitch);
    }

    /// <summary>Stops and unloads every clip and closes the device; <see cref="SoundEffects"/> goes silent.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        if (SoundEffects.Output == this)
        {
            SoundEffects.Output = null;
        }
        foreach (var sounds in loaded.Values)
        {
            sounds.Unload();
        }
        loaded.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
