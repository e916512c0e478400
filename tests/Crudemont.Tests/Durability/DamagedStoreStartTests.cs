/*
 * Each test prepares a temporary data directory, mostly by playing twice and then altering the
 * current save or settings file, and runs the game on it through Start. GameStart.Bounded ends a
 * run that exceeds its time or memory and fails the test, so the tests themselves judge only the
 * exit code, the log and the files left behind. Every start of a test shares the one directory, so
 * each sees what the previous start wrote.
 */
using System.Globalization;
using System.Text;

namespace Crudemont.Tests.Durability;

/// <summary>
/// The real game, as its own process, started on stores a disk or a hand made wrong after two earlier starts
/// left both generations on disk: damage costs the last save at most, and says so in one line.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DamagedStoreStartTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan MostStart = TimeSpan.FromSeconds(8);
    private const long MostPeakBytes = 512L * 1024 * 1024;

    private readonly TempDirectory data = new();

    public void Dispose()
    {
        // Gives the owner write access again, undoing the mode the read-only test sets; it lists
        // the directory, so it runs before the directory is disposed.
        foreach (string file in Directory.GetFiles(data.Path)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        data.Dispose();
    }

    private string SavePath => data.File("SaveGame.json");

    private string SettingsPath => data.File("settings.json");

    [Fact]
    public void A_save_whose_string_length_is_minus_one_is_set_aside_and_its_backup_restored()
    {
        PlayTwice();
        byte[] save = File.ReadAllBytes(SavePath);
        // The first string of the record graph is the library's name, after the header (17 bytes), the record's
        // type (1) and its id (4); its one-byte length becomes the 7-bit encoding of -1.
        Assert.Equal(0x0C, save[17]);
        // Bytes 0 to 21 stay (17 + 1 + 4), and byte 22, the length, gives way to five bytes: four
        // 0xFF carry 28 one bits and 0x0F the top four, together 0xFFFFFFFF, which is -1. Only the
        // current file is damaged; its backup stays whole.
        byte[] damaged = [.. save[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. save[23..]];
        File.WriteAllBytes(SavePath, damaged);

        var start = Start("a save with a string length of -1");

        string aside = Assert.Single(Directory.GetFiles(data.Path, "SaveGame.json.unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        AssertOneHandledDamage(start, "restored the previous save");
        SaveFile.MustParse(SavePath);
    }

    [Fact]
    public void A_flipped_bit_in_a_settings_key_is_damage_and_the_previous_generation_comes_back()
    {
        PlayTwice();
        byte[] settings = File.ReadAllBytes(SettingsPath);
        // The first key is the player's record, under its object's id: 1 becomes 3, 2 becomes 0, and so on.
        int at = settings.AsSpan().IndexOf("\"key\":\""u8) + "\"key\":\"".Length;
        string key = Encoding.UTF8.GetString(settings, at, settings.AsSpan(at).IndexOf((byte)'"'));
        // A leading 1 goes from 0x31 to 0x33 and the JSON is still well formed, so parsing alone
        // does not reveal this damage.
        settings[at] ^= 0x02;
        string flipped = Encoding.UTF8.GetString(settings, at, key.Length);
        File.WriteAllBytes(SettingsPath, settings);

        var start = Start("a flipped bit in a key");

        Assert.Single(Directory.GetFiles(data.Path, "settings.corrupt-*.json"));
        AssertOneHandledDamage(start, "restored the previous save");
        string restored = File.ReadAllText(SettingsPath);
        Assert.Contains($"\"{key}\"", restored, StringComparison.Ordinal);
        // The quotes make both checks match the whole key. Finding the flipped key here would mean
        // the damaged entries were kept beside the restored ones.
        Assert.DoesNotContain($"\"{flipped}\"", restored, StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_settings_file_is_played_from_and_left_as_it_was()
    {
        PlayTwice();
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(SettingsPath, readOnly);
        byte[] kept = File.ReadAllBytes(SettingsPath);

        var start = Start("a read-only settings file");

        Assert.Equal(0, start.ExitCode);
        Assert.Equal(kept, File.ReadAllBytes(SettingsPath));
        // A file swapped for a new one with equal bytes would pass the check above, but could show
        // here by its mode.
        Assert.Equal(readOnly, File.GetUnixFileMode(SettingsPath));
        Assert.Contains("read-only", ReadLog(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_compact_store_of_16_MB_is_played_and_written_back_within_what_a_start_reads()
    {
        var text = new StringBuilder("{\"entries\":[");
        int count = 0;
        // The text is all ASCII, so characters count as bytes, and the loop stops within one entry
        // past 16,000,000.
        while (text.Length < 16_000_000)
        {
            text.Append(count == 0 ? "" : ",").Append("{\"key\":\"filler ").Append(count).Append("\",\"type\":\"int\",\"value\":").Append(count).Append('}');
            count++;
        }
        File.WriteAllText(SettingsPath, text.Append("]}").ToString());

        var start = Start("a 16 MB settings file");
        var again = Start("the 16 MB settings file the game wrote");

        Assert.Equal((0, 0), (start.ExitCode, again.ExitCode));
        // The upper bound is 16,777,216 bytes, some 777,000 to spare over roughly 320,000 entries,
        // so three more bytes of whitespace per entry would break it. The lower bound catches
        // dropped entries.
        Assert.InRange(new FileInfo(SettingsPath).Length, 16_000_000, 16 * 1024 * 1024);
        Assert.Equal((count - 1).ToString(CultureInfo.InvariantCulture),
            SettingsFile.Read(SettingsPath).ValueOf(new CrashRig.TrackedKey("filler", CrashRig.EntryKind.Int, "filler " + (count - 1))));
        Assert.Empty(Directory.GetFiles(data.Path, "settings.corrupt-*"));
    }

    // Two starts, so each store's file and its backup are on disk.
    private void PlayTwice()
    {
        Assert.Equal(0, Start("a fresh data directory").ExitCode);
        Assert.Equal(0, Start("the same again").ExitCode);
        Assert.True(File.Exists(data.File("SaveGame.backup.json")) && File.Exists(data.File("settings.backup.json")), "two starts left no backups");
    }

    private void AssertOneHandledDamage(GameStart.Result start, string saying)
    {
        Assert.Equal(0, start.ExitCode);
        string log = ReadLog();
        Assert.Contains(saying, log, StringComparison.Ordinal);
        // .NET stack trace lines begin this way, so a trace in either the log or the console
        // output fails the test.
        Assert.DoesNotContain("   at ", log + start.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("No SingletonSOLoader", log, StringComparison.Ordinal);
    }

    private GameStart.Result Start(string what) =>
        GameStart.Bounded(output, what, GameStart.FieldArguments(data.Path), MostStart, MostPeakBytes);

    private string ReadLog() => File.ReadAllText(data.File("log.txt"));
}
