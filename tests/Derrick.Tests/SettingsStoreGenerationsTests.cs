/*
 * Drives the process-wide SettingsStore against real files in a private temporary directory, and
 * damages, deletes, enlarges or write-protects them between one Open and the next. The tests build
 * their state through Open, a setter, Commit and WaitForWrites, then compare what the store
 * returns with the bytes and modes on disk. Problem lines gathered by LogCapture and messages
 * gathered from SaveFailed show how often the player or the log was told. Because the store, its
 * event and the log settings outlive a test, the constructor closes what was open and Dispose
 * unsubscribes, closes and resets.
 */
using System.Text;
using Derrick.Testing;

namespace Derrick.Tests;

/// <summary>
/// What the settings file goes through between two starts: damage, deletion, a file grown too large, a file its
/// owner made read-only. None may cost more than the last commit.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class SettingsStoreGenerationsTests : IDisposable
{
    /// <summary>
    /// Damage searches the file for the "Key-Playtime" part of this text and the restore test names
    /// its damaged spelling, so a change here has to be made there too.
    /// </summary>
    private const string Key = "UniqueKey-Playtime";

    private readonly string directory = Directory.CreateTempSubdirectory("derrick-generations-").FullName;
    private readonly string path;
    /// <summary>
    /// The store is only ever handed the main path; this name is what it has to derive for the
    /// backup by itself.
    /// </summary>
    private readonly string backup;
    private readonly LogCapture log = new();
    private readonly List<string> failures = [];

    public SettingsStoreGenerationsTests()
    {
        path = Path.Combine(directory, "settings.json");
        backup = Path.Combine(directory, "settings.backup.json");
        Log.ConsoleEnabled = false;
        // Closing comes before subscribing, so a failed save of a store left open earlier does not
        // land in this test's failures.
        SettingsStore.Close();
        SettingsStore.SaveFailed += failures.Add;
    }

    public void Dispose()
    {
        // The two failures.Add delegates are equal because they share target and method, so this
        // removes the one the constructor added.
        SettingsStore.SaveFailed -= failures.Add;
        SettingsStore.Close();
        log.Dispose();
        Log.Reset();
        // The read-only test leaves its file without owner write permission, so normal access is
        // given back before the directory goes.
        foreach (string file in Directory.GetFiles(directory)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// The write happens behind Commit; a test that looked at the file without waiting would race
    /// with it.
    /// </summary>
    private static void CommitAndWait()
    {
        SettingsStore.Commit();
        SettingsStore.WaitForWrites();
    }

    // Two generations on disk: the file holds 2, its backup 1.
    private void CommitTwoGenerations()
    {
        SettingsStore.Open(path);
        SettingsStore.SetInt(Key, 1);
        SettingsStore.SetString("name", "Ada");
        CommitAndWait();
        // The wait above has put 1 on disk before this change, so the second commit has a complete
        // earlier file to keep as the backup. The name is set once and belongs to both
        // generations.
        SettingsStore.SetInt(Key, 2);
        CommitAndWait();
        SettingsStore.Close();
    }

    /// <summary>
    /// Each name selects a branch in Damage. "deleted" has no label of its own and reaches the
    /// default, so a new kind of damage needs a case there or it would delete the file as well.
    /// </summary>
    public static TheoryData<string> Damages => ["a flipped bit in a key", "a flipped bit in a value", "cut short", "garbage", "deleted"];

    private void Damage(string damage)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // The search text starts at the K, so the index skips "Unique" and the flip turns 0x4B
            // into 0x49, the letter I.
            case "a flipped bit in a key":
                // "UniqueKey-Playtime" becomes "UniqueIey-Playtime": still valid JSON, another key.
                bytes[IndexOf(bytes, "Key-Playtime")] ^= 0x02;
                break;
            // Adding the 8 characters of "value": to the index lands on the digit, and 0x32
            // becomes 0x33. The result still parses as JSON, so parsing alone cannot reveal this
            // damage. The search relies on the compact layout without a space after the colon.
            case "a flipped bit in a value":
                // 2 becomes 3.
                bytes[IndexOf(bytes, "\"value\":2") + "\"value\":".Length] ^= 0x01;
                break;
            case "cut short":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "garbage":
                bytes = [0x00, 0xFF, 0x7B, 0x13];
                break;
            // Returning here matters: the write below would put the file back.
            default:
                File.Delete(path);
                return;
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// A missing text gives -1, and the value case would then flip the unrelated byte at -1 + 8 =
    /// 7. The assertion stops the test before that happens.
    /// </summary>
    private static int IndexOf(byte[] bytes, string text)
    {
        int index = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));
        Assert.True(index >= 0, $"'{text}' is not in the file");
        return index;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_missing_file_is_set_aside_and_the_previous_generation_restored_in_one_line(string damage)
    {
        CommitTwoGenerations();
        Assert.True(File.Exists(backup));
        Damage(damage);
        // Taken before Open, which moves a bad file away. Null stands for the deleted case, where
        // there is nothing to set aside.
        byte[]? damaged = File.Exists(path) ? File.ReadAllBytes(path) : null;

        SettingsStore.Open(path);

        Assert.Equal(1, SettingsStore.GetInt(Key));
        Assert.Equal("Ada", SettingsStore.GetString("name"));
        Assert.False(SettingsStore.HasKey("UniqueIey-Playtime"));
        // One problem line for the whole recovery, and the check for "   at " keeps a stack trace
        // out of it.
        string line = Assert.Single(log.Problems);
        Assert.Contains("restored the previous save from its backup", line);
        Assert.DoesNotContain("   at ", line);
        if (damaged != null)
        {
            string aside = Assert.Single(Directory.GetFiles(directory, "settings.corrupt-*.json"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
        }

        // The restored generation is put back in place at the next commit, with nothing else changed.
        CommitAndWait();
        SettingsStore.Close();
        SettingsStore.Open(path);
        Assert.Equal(1, SettingsStore.GetInt(Key));
        // Still the single line from the first Open: the second one found a sound main file and
        // did not have to restore again.
        Assert.Single(log.Problems);
    }

    [Fact]
    public void With_both_generations_damaged_both_are_kept_aside_and_the_store_starts_empty()
    {
        CommitTwoGenerations();
        File.WriteAllText(path, "{");
        File.WriteAllText(backup, "[");

        SettingsStore.Open(path);

        Assert.False(SettingsStore.HasKey(Key));
        Assert.Contains("could not be read either", Assert.Single(log.Problems));
        // The star after "settings" also admits a longer stem before ".corrupt-", so that the
        // set-aside backup is counted along with the main file.
        Assert.Equal(2, Directory.GetFiles(directory, "settings*.corrupt-*.json").Length);
        Assert.False(File.Exists(path) || File.Exists(backup));
    }

    [Fact]
    public void A_store_grown_past_the_read_limit_is_not_written_and_the_player_is_told_once()
    {
        SettingsStore.Open(path);
        SettingsStore.SetInt(Key, 1);
        CommitAndWait();
        byte[] lastGood = File.ReadAllBytes(path);

        // The value alone has as many characters as the file may have bytes, so with its key and
        // the JSON around it the store must exceed the limit.
        SettingsStore.SetString("huge", new string('x', SettingsStore.MaximumFileBytes));
        CommitAndWait();
        // A second change while still too large must not raise a second report, which
        // Assert.Single below checks.
        SettingsStore.SetInt(Key, 2);
        CommitAndWait();

        Assert.Equal(lastGood, File.ReadAllBytes(path));
        Assert.True(SettingsStore.IsFailing);
        Assert.Contains("above the limit of 16 MiB", Assert.Single(failures));

        // Once it fits again it is saved again, and a close does not write the oversized state either.
        SettingsStore.DeleteKey("huge");
        CommitAndWait();
        // What the writer did is collected at the next frame's commit.
        SettingsStore.Commit();
        Assert.False(SettingsStore.IsFailing);
        SettingsStore.SetString("huge", new string('x', SettingsStore.MaximumFileBytes));
        SettingsStore.Close();
        SettingsStore.Open(path);
        // The 2 was set while the store was too large, so it reached the disk only with the commit
        // after "huge" was deleted.
        Assert.Equal(2, SettingsStore.GetInt(Key));
        Assert.False(SettingsStore.HasKey("huge"));
    }

    [Fact]
    public void A_compact_file_of_16_MB_is_read_rewritten_within_the_limit_and_read_again()
    {
        // Many small entries, where an indented rewrite would nearly double the size.
        var text = new StringBuilder("{\"entries\":[");
        int count = 0;
        // The text is plain ASCII, so its length in characters is its size in bytes. It stops just
        // past 16,000,000, below the limit of 16 MiB, which is 16,777,216.
        while (text.Length < 16_000_000)
        {
            if (count > 0) text.Append(',');
            text.Append("{\"key\":\"k").Append(count).Append("\",\"type\":\"int\",\"value\":").Append(count).Append('}');
            count++;
        }
        text.Append("]}");
        File.WriteAllText(path, text.ToString());

        SettingsStore.Open(path);
        // A real change is needed to make Close rewrite the file; unchanged values would leave the
        // hand-built one in place.
        SettingsStore.SetInt("k0", -1);
        SettingsStore.Close();

        long written = new FileInfo(path).Length;
        Assert.InRange(written, 16_000_000, SettingsStore.MaximumFileBytes);
        SettingsStore.Open(path);
        Assert.Equal(-1, SettingsStore.GetInt("k0"));
        Assert.Equal(count - 1, SettingsStore.GetInt("k" + (count - 1)));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_frame_commit_with_its_checksum_allocates_nothing_once_warm()
    {
        SettingsStore.Open(path);
        for (int i = 0; i < 50; i++) SettingsStore.SetString("record " + i, "{\"workers\":3,\"barrels\":7}");
        // Warm at the file's size to come: both of the writer's buffers have grown to it.
        SettingsStore.SetInt(Key, 1000);
        CommitAndWait();
        SettingsStore.SetInt(Key, 1001);
        CommitAndWait();

        // Counts this thread only, so it measures what a frame pays for SetInt and Commit, not
        // work done on another thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The values run from 1002 to 1201, four digits like the warm-up ones, so the file keeps
        // its size and no buffer has to grow.
        for (int frame = 0; frame < 200; frame++)
        {
            SettingsStore.SetInt(Key, 1002 + frame);
            SettingsStore.Commit();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        SettingsStore.Close();
        SettingsStore.Open(path);
        Assert.Equal(1201, SettingsStore.GetInt(Key));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_commit_keeps_the_mode_of_the_file_it_replaces()
    {
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        CommitTwoGenerations();
        File.SetUnixFileMode(path, ownerOnly);

        // A commit puts a new file in the old one's place, so the owner-only mode survives only if
        // the store carries it over. The backup holds settings too and is held to the same mode.
        SettingsStore.Open(path);
        SettingsStore.SetInt(Key, 3);
        CommitAndWait();

        Assert.Equal(ownerOnly, File.GetUnixFileMode(path));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(backup));
    }

    [Fact]
    public void A_file_its_owner_may_not_write_is_read_and_never_saved_over_and_the_player_is_told()
    {
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead;
        CommitTwoGenerations();
        File.SetUnixFileMode(path, readOnly);
        byte[] kept = File.ReadAllBytes(path);

        SettingsStore.Open(path);
        Assert.Equal(2, SettingsStore.GetInt(Key));
        SettingsStore.SetInt(Key, 3);
        // On Unix, replacing a file by rename depends on the directory's permissions, not the
        // file's, so the store itself has to respect the read-only mode. Commit and Close both get
        // a chance to write, yet only one failure is reported.
        CommitAndWait();
        SettingsStore.Close();

        Assert.Equal(kept, File.ReadAllBytes(path));
        Assert.Equal(readOnly, File.GetUnixFileMode(path));
        Assert.Contains("read-only", Assert.Single(failures));
    }
}
