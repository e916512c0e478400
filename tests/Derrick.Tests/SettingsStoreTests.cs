/*
 * Checks what SettingsStore keeps, writes and reads back, and how AtomicFile replaces a file on
 * disk. Most tests open a settings.json in a private temporary directory, change values, and then
 * either reopen the store, so that values must come from the file, or parse the file directly.
 * Others leave the store closed and use it purely in memory. Hand-written files cover what a start
 * does with damaged content, and the messages collected from the log show what was reported. The
 * store and the log are process-wide, so the constructor and Dispose both close the one and reset
 * the other.
 */
using System.Text;
using System.Text.Json;

namespace Derrick.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the shared store and
/// log need.
/// </summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("derrick-settings-").FullName;
    private readonly string path;
    /// <summary>
    /// Level and text of what was logged since the constructor subscribed, so a test can demand
    /// exactly one warning or none.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> logged = [];

    public SettingsStoreTests()
    {
        path = Path.Combine(directory, "settings.json");
        // Reset comes first, so the console setting and the handler below apply to a log in its
        // starting state.
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.MessageLogged += (level, message, _) => logged.Add((level, message));
        SettingsStore.Close();
    }

    public void Dispose()
    {
        SettingsStore.Close();
        Log.Reset();
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Close writes changes that were never committed, and Open then loads from the file. A test
    /// can therefore set, reopen and read without a commit of its own.
    /// </summary>
    private void Reopen()
    {
        SettingsStore.Close();
        SettingsStore.Open(path);
    }

    // What the end of a frame does, then waiting until it is on disk.
    private static void CommitAndWait()
    {
        // Commit only starts the write; reading or deleting the file before WaitForWrites returns
        // would race with it.
        SettingsStore.Commit();
        SettingsStore.WaitForWrites();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Ints_survive_close_and_open(int value)
    {
        SettingsStore.Open(path);
        SettingsStore.SetInt("n", value);
        Reopen();

        // The default differs from each tested value, so an entry lost on the way cannot pass for
        // a stored one.
        Assert.Equal(value, SettingsStore.GetInt("n", 12345));
    }

    /// <summary>
    /// Includes what text formats tend to lose: negative zero, the smallest subnormal, the smallest
    /// normal magnitude, and NaN and the infinities, which JSON has no number for.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-1.17549435E-38f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_survive_close_and_open_bit_for_bit(float value)
    {
        SettingsStore.Open(path);
        SettingsStore.SetFloat("x", value);
        Reopen();

        // Bits are compared because 0f and -0f are equal as floats, so a lost sign would go
        // unnoticed otherwise.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(SettingsStore.GetFloat("x", 42f)));
    }

    /// <summary>
    /// Covers text outside ASCII, an emoji that takes a surrogate pair in UTF-16, and quotes,
    /// backslashes, line breaks and a control character, which JSON must escape.
    /// </summary>
    [Theory]
    [InlineData("name", "")]
    [InlineData("имя игрока", "Нефтяной барон")]
    [InlineData("油田", "石油王 🛢️")]
    [InlineData("quote\"back\\slash", "line one\nline two\t\"quoted\" \u0001 </script>")]
    [InlineData("", "empty key")]
    public void Strings_and_unicode_keys_survive_close_and_open(string key, string value)
    {
        SettingsStore.Open(path);
        SettingsStore.SetString(key, value);
        Reopen();

        Assert.True(SettingsStore.HasKey(key));
        Assert.Equal(value, SettingsStore.GetString(key, "missing"));
    }

    [Fact]
    public void The_file_is_readable_utf8_without_a_byte_order_mark_and_keeps_each_entry_type()
    {
        SettingsStore.Open(path);
        SettingsStore.SetInt("Lautstärke", 3);
        SettingsStore.SetFloat("zoom", 3f);
        SettingsStore.SetString("名前", "3");
        CommitAndWait();

        byte[] bytes = File.ReadAllBytes(path);
        Assert.False(bytes.AsSpan().StartsWith("\uFEFF"u8), "the file starts with a byte order mark");
        string text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("\"Lautstärke\"", text);
        Assert.Contains("\"名前\"", text);
        // One compact layout on every write, so a rewrite never grows a file past what a start reads.
        Assert.DoesNotContain('\n', text);

        // The same 3 three ways: only the stored type tells them apart after a reload.
        Reopen();
        Assert.Equal(3, SettingsStore.GetInt("Lautstärke"));
        Assert.Equal(-1f, SettingsStore.GetFloat("Lautstärke", -1f));
        Assert.Equal(3f, SettingsStore.GetFloat("zoom"));
        Assert.Equal(-1, SettingsStore.GetInt("zoom", -1));
        Assert.Equal("3", SettingsStore.GetString("名前"));
        Assert.Equal(-1, SettingsStore.GetInt("名前", -1));
    }

    [Fact]
    public void Each_commit_leaves_the_file_holding_exactly_the_store_at_that_moment()
    {
        SettingsStore.Open(path);
        // Makes the first file far longer than the later ones. If a shorter write left the old
        // tail in place, parsing the file below would fail.
        SettingsStore.SetString("a long key that the next write drops", new string('x', 500));
        CommitAndWait();
        for (int i = 0; i < 20; i++)
        {
            // Emptying and refilling happen before one commit, so the file goes from one round's
            // single entry to the next.
            SettingsStore.DeleteAll();
            SettingsStore.SetInt("round", i);
            CommitAndWait();
            // Read straight from the disk, as a crash right now would leave it.
            using var file = JsonDocument.Parse(File.ReadAllBytes(path));
            var entries = file.RootElement.GetProperty("entries");
            Assert.Equal(1, entries.GetArrayLength());
            Assert.Equal(i, entries[0].GetProperty("value").GetInt32());
        }
    }

    [Fact]
    public void Writing_the_values_already_stored_does_not_rewrite_the_file()
    {
        SettingsStore.Open(path);
        SettingsStore.SetInt("barrels", 4);
        // NaN is not equal to itself under ==, so a store comparing that way would take each
        // repeated set for a change and rewrite the file.
        SettingsStore.SetFloat("volume", float.NaN);
        SettingsStore.SetString("record", "{\"barrels\":4}");
        CommitAndWait();
        // A file that is not put back shows that no commit since wrote one.
        File.Delete(path);

        for (int i = 0; i < 50; i++)
        {
            SettingsStore.SetInt("barrels", 4);
            SettingsStore.SetFloat("volume", float.NaN);
            SettingsStore.SetString("record", "{\"barrels\":4}");
            CommitAndWait();
        }
        Assert.False(File.Exists(path));

        // The same number under another type, and a float of another sign, are changes.
        SettingsStore.SetFloat("barrels", 4f);
        CommitAndWait();
        Assert.True(File.Exists(path));
        File.Delete(path);
        // Stores positive zero first and removes the file again, so that only the change of sign
        // below can bring it back. The two zeros are equal under ==, which means the store has to
        // tell them apart by their bits.
        SettingsStore.SetFloat("zero", 0f);
        CommitAndWait();
        File.Delete(path);
        SettingsStore.SetFloat("zero", -0f);
        CommitAndWait();
        Assert.True(File.Exists(path));
        Reopen();
        // A write holds the whole store, not just the changes: "barrels" is here although the file
        // it was first written to has been deleted.
        Assert.Equal(4f, SettingsStore.GetFloat("barrels"));
        Assert.True(float.IsNegative(SettingsStore.GetFloat("zero")));
    }

    /// <summary>
    /// Runs without Open, since types are kept in memory as well. A read of the wrong type converts
    /// nothing: the int 7 does not come back as 7f, nor the text "7" as a number.
    /// </summary>
    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default_and_setting_it_changes_the_type()
    {
        SettingsStore.SetInt("i", 7);
        SettingsStore.SetFloat("f", 7.5f);
        SettingsStore.SetString("s", "7");

        Assert.Equal(-2f, SettingsStore.GetFloat("i", -2f));
        Assert.Equal("d", SettingsStore.GetString("i", "d"));
        Assert.Equal(-2, SettingsStore.GetInt("f", -2));
        Assert.Equal("d", SettingsStore.GetString("f", "d"));
        Assert.Equal(-2, SettingsStore.GetInt("s", -2));
        Assert.Equal(-2f, SettingsStore.GetFloat("s", -2f));
        Assert.Equal(0, SettingsStore.GetInt("absent"));
        Assert.Equal("", SettingsStore.GetString("absent"));

        SettingsStore.SetString("i", "now text");
        Assert.Equal(-2, SettingsStore.GetInt("i", -2));
        Assert.Equal("now text", SettingsStore.GetString("i"));

        // Each key read as another type is reported once, by name; an absent key is not.
        var warnings = logged.Where(entry => entry.Level == LogLevel.Warning).Select(entry => entry.Message).ToList();
        // Seven reads above ask for the wrong type, the last after "i" became text, but they
        // concern three keys, so there are three warnings. The one for "i" describes its first
        // mismatch, an int read as a float.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'i'") && w.Contains("holds an int, not a float"));
        Assert.Contains(warnings, w => w.Contains("'f'"));
        Assert.Contains(warnings, w => w.Contains("'s'"));
    }

    [Fact]
    public void Deleting_keys_and_everything_is_saved_by_a_commit()
    {
        SettingsStore.Open(path);
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetFloat("b", 2f);
        SettingsStore.SetString("c", "3");
        CommitAndWait();

        SettingsStore.DeleteKey("b");
        // Deleting an absent key is allowed and must not disturb the other entries.
        SettingsStore.DeleteKey("never there");
        CommitAndWait();
        Assert.Equal(["a", "c"], KeysOnDisk());

        Reopen();
        Assert.True(SettingsStore.HasKey("a"));
        Assert.False(SettingsStore.HasKey("b"));
        Assert.Equal("3", SettingsStore.GetString("c"));

        SettingsStore.DeleteAll();
        CommitAndWait();
        // An emptied store still writes a file, one with an empty entries array; KeysOnDisk would
        // throw if the file were missing.
        Assert.Empty(KeysOnDisk());
        Reopen();
        Assert.False(SettingsStore.HasKey("a"));
        Assert.False(SettingsStore.HasKey("c"));
    }

    [Fact]
    public void Without_a_file_the_store_works_in_memory_and_open_replaces_it_with_the_file()
    {
        // Holds because the constructor closed the store.
        Assert.False(SettingsStore.IsOpen);
        SettingsStore.SetInt("tool", 5);
        // With no file open, the commit and the wait have nothing to write, and the empty
        // directory below confirms it.
        CommitAndWait();
        Assert.Equal(5, SettingsStore.GetInt("tool"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(directory));

        SettingsStore.Open(path);
        Assert.True(SettingsStore.IsOpen);
        // Opening drops what was set in memory instead of merging it, even when there is no file
        // to load.
        Assert.False(SettingsStore.HasKey("tool"));

        SettingsStore.Close();
        Assert.False(SettingsStore.IsOpen);
        // Nothing changed between Open and Close, so no file is created and "tool" has not leaked
        // into one.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_file_written_with_a_byte_order_mark_still_loads()
    {
        const string json = """{ "entries": [ { "key": "k", "type": "int", "value": 9 } ] }""";
        // The three bytes of the mark precede the JSON. System.Text.Json rejects them when it
        // parses raw bytes, so the loader has to skip them. The spaced layout and the bare entries
        // member are accepted without a message too.
        File.WriteAllBytes(path, [.. "\uFEFF"u8, .. Encoding.UTF8.GetBytes(json)]);

        SettingsStore.Open(path);

        Assert.Equal(9, SettingsStore.GetInt("k"));
        Assert.Empty(logged);
    }

    /// <summary>
    /// Two cases are not JSON at all, two are valid JSON of the wrong shape, and the last nests 100
    /// arrays, past the default depth limit of 64 in System.Text.Json. In each of them the file as
    /// a whole is given up, not single entries.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0xFE, 0x13, 0x37, 0x80, 0x7B] },
        { "truncated json", Encoding.UTF8.GetBytes("""{ "entries": [ { "key": "k", "type": "int", "val""") },
        { "root is an array", Encoding.UTF8.GetBytes("""[ { "key": "k", "type": "int", "value": 1 } ]""") },
        { "entries is an object", Encoding.UTF8.GetBytes("""{ "entries": { "k": 1 } }""") },
        { "nested too deep", Encoding.UTF8.GetBytes("""{ "entries": [ """ + new string('[', 100) + new string(']', 100) + " ] }") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_untouched_with_a_warning_and_the_store_starts_empty(string name, byte[] contents)
    {
        // The name only labels the case in the test output; the discard marks it as used.
        _ = name;
        File.WriteAllBytes(path, contents);

        SettingsStore.Open(path);

        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(directory));
        // The stamp is eight digits, a dash and six digits, placed before the extension so that
        // the file stays a .json.
        Assert.Matches(@"^settings\.corrupt-\d{8}-\d{6}\.json$", Path.GetFileName(aside));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.False(SettingsStore.HasKey("k"));

        var (level, message) = Assert.Single(logged);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(path, message);
        // The warning names both the original path and the new one, so the moved file can be found
        // from the log alone.
        Assert.Contains(aside, message);

        // Saving afterwards writes a fresh file and leaves the bad one alone.
        SettingsStore.SetInt("k", 1);
        SettingsStore.Close();
        Assert.Equal(["k"], KeysOnDisk());
        Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// The third item is the text the warning must contain: the key, or "entry 1" where the case
    /// has no usable key or holds invalid UTF-8. Positions count from zero, so the bad entry after
    /// "a" is 1. The int case of 2147483648 is one above int.MaxValue. The UTF-8 case is put
    /// together from bytes because encoding a C# string could not produce it.
    /// </summary>
    public static TheoryData<string, byte[], string> BadEntries => new()
    {
        { "money written as text", Entry("""{ "key": "money", "type": "int", "value": "100" }"""), "money" },
        { "an int of 2^31", Entry("""{ "key": "money", "type": "int", "value": 2147483648 }"""), "money" },
        { "an int with a fraction", Entry("""{ "key": "money", "type": "int", "value": 1.5 }"""), "money" },
        { "a float that is text", Entry("""{ "key": "money", "type": "float", "value": "lots" }"""), "money" },
        { "a string that is a number", Entry("""{ "key": "money", "type": "string", "value": 1 }"""), "money" },
        { "an unknown type", Entry("""{ "key": "money", "type": "bool", "value": true }"""), "money" },
        { "no value", Entry("""{ "key": "money", "type": "int" }"""), "money" },
        { "a key that is a number", Entry("""{ "key": 5, "type": "int", "value": 1 }"""), "entry 1" },
        { "no key", Entry("""{ "type": "int", "value": 1 }"""), "entry 1" },
        { "not an object", Entry("42"), "entry 1" },
        { "invalid utf-8 in a value", [.. Encoding.UTF8.GetBytes(EntryHead), .. """{ "key": "money", "type": "string", "value": " """u8, 0xC3, 0x28, .. "\" }"u8, .. Encoding.UTF8.GetBytes(EntryTail)], "entry 1" },
    };

    /// <summary>
    /// The head ends with a comma and the tail starts with one, so the pieces form a valid array
    /// around whatever stands between them. The entry in the tail shows that loading goes on after
    /// the bad one.
    /// </summary>
    private const string EntryHead = """{ "entries": [ { "key": "a", "type": "int", "value": 1 }, """;
    private const string EntryTail = """, { "key": "z", "type": "string", "value": "kept" } ] }""";

    // The bad entry between two good ones.
    private static byte[] Entry(string bad) => Encoding.UTF8.GetBytes(EntryHead + bad + EntryTail);

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_is_dropped_alone_with_a_warning_naming_it_and_the_rest_is_kept(string name, byte[] contents, string named)
    {
        _ = name;
        File.WriteAllBytes(path, contents);

        SettingsStore.Open(path);

        Assert.Equal((1, "kept"), (SettingsStore.GetInt("a"), SettingsStore.GetString("z")));
        Assert.False(SettingsStore.HasKey("money"));
        // Unlike a wholly unreadable file, this one stays where it is and nothing is set aside.
        Assert.Equal([path], Directory.GetFiles(directory));
        var (level, message) = Assert.Single(logged);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(path, message);
        Assert.Contains(named, message);
    }

    [Fact]
    public void Opening_removes_the_temporaries_an_interrupted_save_left_and_nothing_else()
    {
        // Only a leading dot, this file's own name, 32 hex digits and .tmp mark a leftover of this
        // store. The kept names each break one part of that: no hex digits, another file's name,
        // or no dot and digits.
        string[] stale = [".settings.json.0123456789abcdef0123456789abcdef.tmp", ".settings.json.fedcba9876543210fedcba9876543210.tmp"];
        string[] kept = [".settings.json.notours.tmp", ".other.json.0123456789abcdef0123456789abcdef.tmp", "settings.json.tmp"];
        foreach (string name in stale.Concat(kept)) File.WriteAllText(Path.Combine(directory, name), "{");

        SettingsStore.Open(path);

        // Directory.GetFiles promises no order, so both sides are sorted. The comparison also
        // shows that Open created no settings file.
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(directory).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(logged, entry => entry.Level != LogLevel.Info);
    }

    [Fact]
    public void A_second_bad_file_gets_its_own_name_and_never_replaces_the_first()
    {
        byte[] first = Encoding.UTF8.GetBytes("first broken file");
        byte[] second = Encoding.UTF8.GetBytes("second broken file");

        File.WriteAllBytes(path, first);
        // Both opens can fall within the same second, and the time stamp in the name is no finer
        // than that, so the store must find a free name rather than overwrite the first file.
        SettingsStore.Open(path);
        SettingsStore.Close();
        File.WriteAllBytes(path, second);
        SettingsStore.Open(path);

        var asides = Directory.GetFiles(directory).Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, asides.Count);
        Assert.Contains(first, asides);
        Assert.Contains(second, asides);
        Assert.Equal(2, logged.Count(entry => entry.Level == LogLevel.Warning));
    }

    [Fact]
    public void Setting_and_getting_numbers_of_existing_keys_allocates_nothing()
    {
        // The keys are created before measuring, since only updates of existing keys are claimed
        // to be free of allocation.
        SettingsStore.SetInt("count", 0);
        SettingsStore.SetFloat("speed", 0f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            SettingsStore.SetInt("count", SettingsStore.GetInt("count") + 1);
            SettingsStore.SetFloat("speed", SettingsStore.GetFloat("speed") + 0.5f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1000, SettingsStore.GetInt("count"));
        // Steps of 0.5 are exact in a float at this size, so 1000 of them give exactly 500 and the
        // comparison needs no tolerance.
        Assert.Equal(500f, SettingsStore.GetFloat("speed"));
    }

    [Fact]
    public void Atomic_write_replaces_a_longer_file_whole_and_leaves_no_temporary_file()
    {
        // The "nested" directory does not exist yet, so the first write has to create it.
        string target = Path.Combine(directory, "nested", "save.bin");
        AtomicFile.WriteAllBytes(target, new byte[64 * 1024]);
        // Three bytes over 64 KiB: a write into the existing file without truncation would leave
        // the old tail behind.
        AtomicFile.WriteAllBytes(target, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));

        AtomicFile.WriteAllText(target, "Ölpreis €");
        // GetBytes adds no byte order mark, so equality also proves that WriteAllText writes none.
        Assert.Equal(Encoding.UTF8.GetBytes("Ölpreis €"), File.ReadAllBytes(target));
    }

    [Fact]
    public void A_failed_atomic_write_cleans_up_and_leaves_what_was_there()
    {
        // A non-empty directory at the target path cannot be replaced by a file, which makes the
        // write fail at its last step, when there is a temporary file to clean up.
        string occupied = Path.Combine(directory, "occupied");
        Directory.CreateDirectory(occupied);
        File.WriteAllText(Path.Combine(occupied, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(occupied, "new"));

        // Lists files directly in the parent only, where a leftover temporary would show; the
        // occupied directory itself is not a file.
        Assert.Empty(Directory.GetFiles(directory));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(occupied, "inside.txt")));
    }

    /// <summary>
    /// Keys in the order the file holds them. It does not wait for the writer, so callers first
    /// commit and wait, or close the store.
    /// </summary>
    private string[] KeysOnDisk()
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.GetProperty("entries").EnumerateArray()
            .Select(entry => entry.GetProperty("key").GetString()!).ToArray();
    }
}
