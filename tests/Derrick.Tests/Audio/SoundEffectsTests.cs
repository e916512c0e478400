/*
 * Tests how SoundEffects limits and shapes the playing of a clip. Each test writes a generated
 * tone and its settings to a content folder, loads it as a SoundClip and moves time on through the
 * headless host, which is what frees voices. One test reads the requested and started counters;
 * the other swaps in a recording output to see the volume and pitch that arrive there.
 */
using Derrick.Backend;

namespace Derrick.Tests.Audio;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class SoundEffectsTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly HeadlessHost host;

    public SoundEffectsTests() => host = new HeadlessHost(contentRoot: content.Root);

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void A_burst_sounds_only_as_many_copies_as_the_clip_has_voices_until_one_has_finished_and_allocates_nothing()
    {
        // The last argument is a JSON fragment that starts with a comma, because it continues the
        // clip's other settings.
        WaveFiles.WriteClip(content, "Sounds/Coin", WaveFiles.Tone(0.25), """, "MaxVoices": 2""");
        var coin = Assets.Load<SoundClip>("Sounds/Coin")!;

        for (int i = 0; i < 10; i++)
        {
            SoundEffects.Play(coin);
        }
        // A play with no free voice still counts as requested but does not start: ten requests,
        // two voices, two starts.
        Assert.Equal((10, 2), (SoundEffects.Requested(coin), SoundEffects.Started(coin)));

        // After 0.1 seconds the 0.25-second tone is still sounding, so the eleventh request finds
        // no voice.
        host.RunSeconds(0.1f);
        SoundEffects.Play(coin);
        Assert.Equal(2, SoundEffects.Started(coin));

        // At 0.4 seconds both voices are free again. Of three more plays two start, which makes 14
        // requested and 4 started.
        host.RunSeconds(0.3f);
        SoundEffects.Play(coin);
        SoundEffects.Play(coin);
        SoundEffects.Play(coin);
        Assert.Equal((14, 4), (SoundEffects.Requested(coin), SoundEffects.Started(coin)));

        // Once a clip has played, a burst of it costs nothing to collect.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Both voices were taken just above and no host time passes, so these calls go through the
        // voice limit without starting a sound.
        for (int i = 0; i < 100; i++)
        {
            SoundEffects.Play(coin);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_play_reaches_the_output_at_the_clip_volume_times_the_master_volume_and_a_pitch_within_its_variation()
    {
        WaveFiles.WriteClip(content, "Sounds/Pick", WaveFiles.Tone(0.05), """, "Volume": 0.6, "PitchVariation": 0.1, "MaxVoices": 1""");
        var pick = Assets.Load<SoundClip>("Sounds/Pick")!;
        var output = new RecordingOutput();
        SoundEffects.Output = output;
        SoundMixer.MasterVolume = 0.5f;

        // The clip has one voice and lasts 0.05 seconds, so running 0.1 seconds between plays lets
        // each one start. Without that gap fewer than four would reach the output.
        for (int i = 0; i < 4; i++)
        {
            SoundEffects.Play(pick);
            host.RunSeconds(0.1f);
        }

        Assert.Equal(4, output.Plays.Count);
        Assert.All(output.Plays, play => Assert.Same(pick, play.Clip));
        // 0.6 from the clip times the master's 0.5 is 0.3.
        Assert.All(output.Plays, play => Assert.Equal(0.3f, play.Volume, precision: 5));
        Assert.All(output.Plays, play => Assert.InRange(play.Pitch, 0.9f, 1.1f));
        // Four different pitches show that the variation is chosen anew for each play.
        Assert.Equal(4, output.Plays.Select(play => play.Pitch).Distinct().Count());
    }

    private sealed class RecordingOutput : ISoundOutput
    {
        public List<(SoundClip Clip, float Volume, float Pitch)> Plays { get; } = new();

        public void Load(SoundClip clip)
        {
        }

        public void Play(SoundClip clip, float volume, float pitch) => Plays.Add((clip, volume, pitch));
    }
}
