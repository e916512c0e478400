/*
 * Opens the sound output and plays a short generated clip through it, on machines with or without
 * a device. The first test accepts both cases and checks that the game's play count is the same in
 * each; the second needs a real device and is skipped without one. Clips are written to a
 * temporary content folder after the runtime opens on it, then loaded as assets.
 */
namespace Derrick.Raylib.Tests;

/// <summary>The sound output on the machine the tests run on, with or without an audio device.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class AudioDeviceTests
{
    [Fact]
    public void Without_a_device_the_game_goes_on_silent_after_one_line_and_with_one_clips_play()
    {
        using var content = new ContentFolder();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = TestRuntime.Open(data, content.Root);
        WaveFiles.WriteClip(content, "Sounds/Tick", WaveFiles.Tone(0.05), """, "MaxVoices": 2""");
        var tick = Assets.Load<SoundClip>("Sounds/Tick")!;

        // The inner block closes the device before the test ends, so that the output can be
        // checked after closing.
        using (var device = AudioDevice.Open())
        {
            if (device == null)
            {
                Assert.Null(SoundEffects.Output);
                Assert.Equal("There is no audio device; the game plays silent.", Assert.Single(log.Entries).Message);
            }
            else
            {
                Assert.Same(device, SoundEffects.Output);
            }
            SoundEffects.Play(tick);
            SoundEffects.Play(tick);
            // Both plays count even when no device is there to sound them.
            Assert.Equal(2, SoundEffects.Started(tick));
        }

        // Holds on both paths: the output was never set, or closing the device cleared it.
        Assert.Null(SoundEffects.Output);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_recording_that_will_not_load_is_reported_once_and_stays_silent()
    {
        using var content = new ContentFolder();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = TestRuntime.Open(data, content.Root);
        WaveFiles.WriteClip(content, "Sounds/Tick", WaveFiles.Tone(0.05));
        // Loaded while the file is still good, so only the device's own loading meets the damaged
        // one.
        var tick = Assets.Load<SoundClip>("Sounds/Tick")!;
        // Damaged after the content check passed it, as a disk could.
        File.WriteAllBytes(Path.Combine(content.Root, "Sounds/Tick.wav"), [1, 2, 3]);

        using var device = AudioDevice.Open();
        Assert.SkipWhen(device == null, "there is no audio device to load recordings on");
        // Played twice because the single warning expected below must cover both attempts.
        device.Play(tick, 1f, 1f);
        device.Play(tick, 1f, 1f);

        Assert.Equal($"Cannot load the sound 'Sounds/Tick.wav' of {tick}; it stays silent.", Assert.Single(log.Warnings));
    }
}
