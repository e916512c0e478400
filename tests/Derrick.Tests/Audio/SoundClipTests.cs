/*
 * Checks that a sound clip read from a content folder knows the length of its recording, and that
 * a damaged or unplayable one is caught by validation instead of failing during play. Each test
 * writes a clip's JSON and WAV under the folder that the host was given as its content root, then
 * asks Assets for it by a path without extension. The folder must therefore exist before the host
 * is built.
 */
namespace Derrick.Tests.Audio;

public sealed class SoundClipTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly HeadlessHost host;

    public SoundClipTests() => host = new HeadlessHost(contentRoot: content.Root);

    public void Dispose()
    {
        // Reverse order of creation: the host was built over the folder's root, so it ends first.
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void A_clip_knows_the_length_of_its_recording()
    {
        WaveFiles.WriteClip(content, "Sounds/Tone", WaveFiles.Tone(0.25));

        var clip = Assets.Load<SoundClip>("Sounds/Tone")!;

        Assert.Equal(0.25, clip.Seconds, precision: 6);
        Assert.Empty(Assets.ValidateAll());
    }

    /// <summary>
    /// The extra fields start with a comma because they continue a JSON object that already has a
    /// field.
    /// </summary>
    public static TheoryData<string, byte[]?, string, string, string> BrokenClips => new()
    {
        // name, WAV bytes (null: no file), more fields, field at fault, expected message text
        { "missing", null, "", "Wave", "no such file" },
        { "not-a-wave", "\u0089PNG\r\n\u001a\n............"u8.ToArray(), "", "Wave", "not a WAV file" },
        { "cut-short", WaveFiles.Tone(0.5)[..1000], "", "Wave", "cut short" },
        { "compressed", WaveFiles.Tone(0.1, encoding: 2), "", "Wave", "compressed" },
        { "silent", WaveFiles.Tone(0), "", "Wave", "no samples" },
        { "too-loud", WaveFiles.Tone(0.1), """, "Volume": 1.5""", "Volume", "from 0 to 1" },
        { "no-voices", WaveFiles.Tone(0.1), """, "MaxVoices": 0""", "MaxVoices", "from 1 to 16" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_damaged_or_unplayable_clip_is_reported_before_play_with_its_file_and_field(string name, byte[]? wave, string moreFields, string field, string message)
    {
        string path = "Sounds/" + name;
        if (wave == null)
        {
            // Only the JSON is written here, so its Wave field names a file that does not exist.
            // In the $$ string, double braces mark the inserted path and single ones stay JSON.
            content.WriteAsset(path, "Derrick.SoundClip", $$"""{ "Wave": "{{path}}.wav" }""");
        }
        else
        {
            WaveFiles.WriteClip(content, path, wave, moreFields);
        }

        // Exactly one error may name this file: a second report for the same fault would fail too.
        var error = Assert.Single(Assets.ValidateAll(), e => e.File == path + ".json");

        Assert.Contains(field, error.Field);
        Assert.Contains(message, error.Message);
        Assert.Null(Assets.Load<SoundClip>(path));
    }
}
