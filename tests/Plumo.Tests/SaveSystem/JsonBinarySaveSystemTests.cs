/*
 * Checks the whole life of a JsonBinarySaveSystem: encoding, loading, timed and requested writes,
 * damaged files, log texts and the static file tools, with a short look at the settings-store
 * backend. Most tests wake a store through SaveStoreHost.Wake, which registers it behind the
 * static Save calls, change values, request a checkpoint and call EndFrame so that the file is
 * complete before it is read. A second store woken on the same path plays the next start of the
 * game. The Local methods act on a store directly, so they also work on one that was never woken.
 */
using System.Formats.Nrbf;
using System.Text;
using Derrick;
using Plumo.SaveSystem;
using Plumo.Utils;

namespace Plumo.Tests.SaveSystem;

public sealed class JsonBinarySaveSystemTests : IDisposable
{
    private readonly SaveStoreHost host = new();

    public void Dispose() => host.Dispose();

    private static string SavePath => SaveStoreHost.SavePath;

    /// <summary>
    /// The values cover a negative number, a fraction that binary floats only approximate,
    /// characters outside ASCII and an empty string. They go in through the Local methods, so the
    /// store need not be registered.
    /// </summary>
    private static void FillSample(Save store)
    {
        store.SetIntLocal("Level", -12);
        store.SetFloatLocal("Volume", 0.3f);
        store.SetStringLocal("Name", "Ölfeld 油井");
        store.SetStringLocal("Empty", "");
    }

    /// <summary>
    /// Reads through the static Save, so a store must have been woken first.
    /// </summary>
    private static void AssertSample()
    {
        Assert.Equal(-12, Save.GetInt("Level"));
        Assert.Equal(0.3f, Save.GetFloat("Volume"));
        Assert.Equal("Ölfeld 油井", Save.GetString("Name"));
        // HasKey and the "unset" default tell a stored empty string from a missing key, which
        // would return the default.
        Assert.True(Save.HasKey("Empty"));
        Assert.Equal("", Save.GetString("Empty", "unset"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_encodings_come_back_from_the_file_in_a_fresh_store(bool readable)
    {
        // This store is never woken, so useReadableSaves keeps the value given here; a wake
        // without a file would switch it to binary.
        var writer = new JsonBinarySaveSystem { useReadableSaves = readable };
        FillSample(writer);
        writer.CheckpointLocal();
        host.EndFrame(writer);

        byte[] file = File.ReadAllBytes(SavePath);
        // The binary encoding starts with the NRBF header and JSON does not. The store woken next
        // has the same default setting in both cases, so it must recognise the encoding from the
        // contents.
        Assert.Equal(!readable, NrbfDecoder.StartsWithPayloadHeader(file));
        SaveStoreHost.Wake(new JsonBinarySaveSystem());

        AssertSample();
        Assert.Empty(host.Log.Problems);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_null_string_is_saved_as_empty_and_later_writes_still_reach_the_file(bool readable)
    {
        var store = new JsonBinarySaveSystem { useReadableSaves = readable };
        store.SetStringLocal("Name", null!);
        store.SetIntLocal("Level", 1);
        store.CheckpointLocal();
        host.EndFrame(store);
        // The second write matters: it shows that the null did not leave the store unable to save,
        // as the reload must give 2 and not 1.
        store.SetIntLocal("Level", 2);
        store.CheckpointLocal();
        host.EndFrame(store);

        SaveStoreHost.Wake(new JsonBinarySaveSystem());

        Assert.Equal((2, true, ""), (Save.GetInt("Level"), Save.HasKey("Name"), Save.GetString("Name", "unset")));
        Assert.Empty(host.Log.Problems);
    }

    [Fact]
    public void The_readable_file_is_indented_json_without_a_byte_order_mark()
    {
        // Readable saves are the default of a store that has not been woken, so no setting is
        // needed here.
        var store = new JsonBinarySaveSystem();
        store.SetIntLocal("a", 1);
        store.CheckpointLocal();
        host.EndFrame(store);

        const string expected = "{\n  \"Pairs\": [\n    {\n      \"Key\": \"a\",\n      \"Value\": \"1\"\n    }\n  ]\n}";
        // GetBytes never adds a byte order mark, so comparing whole arrays fails if the file
        // begins with one, and also if the line ends or indentation differ.
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_file_from_the_platform_serializer_is_read()
    {
        // The bytes come from the platform's serializer and not from BinarySaveEncoding, so an
        // error shared by the store's own encoder and decoder cannot hide here.
        File.WriteAllBytes(SavePath, ReferenceBinaryEncoder.Encode([("Level", "4"), ("Name", "Ölfeld")]));

        SaveStoreHost.Wake(new JsonBinarySaveSystem());

        Assert.Equal((4, "Ölfeld"), (Save.GetInt("Level"), Save.GetString("Name")));
        Assert.Empty(host.Log.Problems);
    }

    [Fact]
    public void Waking_without_a_file_starts_empty_and_switches_to_the_binary_encoding()
    {
        var store = new JsonBinarySaveSystem();
        SaveStoreHost.Wake(store);

        Assert.False(store.useReadableSaves);
        Assert.False(Save.HasKey("Level"));
        Save.SetInt("Level", 2);
        Save.Checkpoint();
        host.EndFrame(store);

        // FilePairs decodes the binary form only, so this also proves that the switched setting
        // was used for the write.
        Assert.Equal([("Level", "2")], SaveStoreHost.FilePairs());
        Assert.Empty(host.Log.Problems);
    }

    [Fact]
    public void The_timer_writes_only_past_its_interval_and_delete_all_reaches_the_file_at_that_write()
    {
        var store = new JsonBinarySaveSystem { timeBetweenSaves = 30f };
        SaveStoreHost.Wake(store);
        Save.SetInt("Level", 3);
        Save.Checkpoint();
        host.Host.RunFrame(0.25f);
        // No checkpoint follows the deletion, so only the timer can carry it to the file.
        Save.DeleteAll();

        // These 119 frames add 29.75 s, or 30 s with the checkpoint's frame counted, and the old
        // pair must still be on disk. The next quarter second brings the write. Quarters are exact
        // in binary, so the sums carry no rounding error.
        host.Host.RunFrames(119, frameTime: 0.25f);
        store.WaitForWrites();
        Assert.Equal([("Level", "3")], SaveStoreHost.FilePairs());

        host.Host.RunFrame(0.25f);
        store.WaitForWrites();
        Assert.Empty(SaveStoreHost.FilePairs());
    }

    [Fact]
    public void A_checkpoint_is_written_at_the_frames_end_with_everything_the_frame_changed()
    {
        var store = new JsonBinarySaveSystem();
        SaveStoreHost.Wake(store);
        Save.SetInt("Coins", 10);
        Save.Checkpoint();
        Save.SetInt("Coins", 5);
        Save.SetInt("Level", 2);
        // Waiting finds nothing to wait for: Checkpoint only notes the request, and the write is
        // taken at the frame's end. That is why Coins is saved as 5, set after the checkpoint, and
        // not as 10.
        store.WaitForWrites();
        Assert.False(File.Exists(SavePath));

        host.EndFrame(store);

        // Sorted before comparing, so the test does not depend on the order of pairs in the file.
        Assert.Equal([("Coins", "5"), ("Level", "2")], SaveStoreHost.FilePairs().Order());
    }

    [Fact]
    public void The_loaders_destruction_writes_and_the_next_loader_reads_it_back()
    {
        var store = new JsonBinarySaveSystem();
        var loader = SaveStoreHost.Wake(store);
        FillSample(store);

        // No checkpoint was requested, so the destruction of the loader is the only thing that can
        // cause this write.
        SceneObject.Destroy(loader.SceneObject);
        host.EndFrame(store);
        SaveStoreHost.Wake(new JsonBinarySaveSystem());

        AssertSample();
    }

    [Fact]
    public void A_duplicate_loader_keeps_changes_made_since_the_last_write()
    {
        var store = new JsonBinarySaveSystem();
        SaveStoreHost.Wake(store);
        Save.SetInt("Level", 1);
        Save.Checkpoint();
        Save.SetInt("Level", 2);

        // No frame has run since the first wake, so Level 2 exists only in memory; loading again
        // at this second wake would lose it.
        SaveStoreHost.Wake(store);
        host.EndFrame(store);

        Assert.Equal(2, Save.GetInt("Level"));
        Assert.Equal([("Level", "2")], SaveStoreHost.FilePairs());
    }

    /// <summary>
    /// The binary rows are all made from one valid save holding Level=4, cut short or with a name
    /// swapped, so each differs from a readable file only by its own damage. The JSON rows are
    /// broken in syntax or in shape.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        byte[] good = BinarySaveEncoding.Encode(new SerializableStrDict(new Dictionary<string, string> { ["Level"] = "4" }));
        // Latin-1 maps bytes to chars one to one, so equal-length names swap in place.
        byte[] Replaced(string from, string to) => Encoding.Latin1.GetBytes(Encoding.Latin1.GetString(good).Replace(from, to));
        return new()
        {
            { "truncated binary", good[..(good.Length - 8)] },
            { "binary cut after its header", good[..17] },
            { "another root class", Replaced("SerializableStrDict", "SerializableStrList") },
            { "another library", Replaced("Plumo.Utils, Version", "Plumo.Other, Version") },
            { "another member name", Replaced("Value", "Price") },
            { "a different pair class", Replaced("StrKeyValuePair\u0002", "StrKeyValueList\u0002") },
            { "json cut short", "{ \"Pairs\": [ { \"Key\": \"a\""u8.ToArray() },
            { "json of another shape", "{ \"Pairs\": 5 }"u8.ToArray() },
            { "not json at all", "Level=4"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_logged_kept_aside_and_the_store_starts_empty(string what, byte[] contents)
    {
        // The label only identifies the row in the test results.
        _ = what;
        File.WriteAllBytes(SavePath, contents);

        var store = new JsonBinarySaveSystem();
        var loader = SaveStoreHost.Wake(store);
        Save.SetInt("Fresh", 1);
        Save.Checkpoint();
        host.EndFrame(store);

        Assert.False(Save.HasKey("Level"));
        // FilePairs reads binary only, so the rows with broken JSON also show that the store
        // writes binary after setting a file aside.
        Assert.Equal([("Fresh", "1")], SaveStoreHost.FilePairs());
        string aside = Assert.Single(Directory.GetFiles(host.Host.DataDirectory, "SaveGame.json.unreadable-*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        // One line for a handled damage, with no stack trace.
        string line = Assert.Single(host.Log.Problems);
        Assert.Contains(aside, line);
        Assert.DoesNotContain("   at ", line);

        // A second bad file in the same second, at the next start, keeps the first one too.
        SceneObject.Destroy(loader.SceneObject);
        // Destroying the loader makes the store write once more. That write must be finished
        // before the bad bytes are planted again, or it could replace them.
        host.EndFrame(store);
        File.WriteAllBytes(SavePath, contents);
        SaveStoreHost.Wake(new JsonBinarySaveSystem());
        Assert.Equal(2, Directory.GetFiles(host.Host.DataDirectory, "SaveGame.json.unreadable-*").Length);
    }

    /// <summary>
    /// Missing, null and empty lists all load as no pairs. Of two pairs with the same key the later
    /// one wins, giving a=2, and a null entry is skipped. WriteAllText adds no byte order mark of
    /// its own, so the last row carries one in its text.
    /// </summary>
    [Theory]
    [InlineData("{}", "")]
    [InlineData("{ \"Pairs\": null }", "")]
    [InlineData("{ \"Pairs\": [] }", "")]
    [InlineData("{ \"Pairs\": [ { \"Key\": \"a\", \"Value\": \"1\" }, { \"Key\": \"a\", \"Value\": \"2\" } ] }", "a=2")]
    [InlineData("\uFEFF{ \"Pairs\": [ { \"Key\": \"a\", \"Value\": \"1\" }, null ] }", "a=1")]
    public void Odd_but_readable_json_loads_without_complaint(string json, string expected)
    {
        File.WriteAllText(SavePath, json);
        var store = new JsonBinarySaveSystem();

        SaveStoreHost.Wake(store);
        // Set after the wake, which can change this setting itself, so that the file can be
        // decoded as JSON below.
        store.useReadableSaves = true;
        store.CheckpointLocal();
        host.EndFrame(store);

        var pairs = ReadableSaveEncoding.Decode(File.ReadAllText(SavePath)).Pairs!;
        Assert.Equal(expected, string.Join(",", pairs.Select(p => p.Key + "=" + p.Value)));
        Assert.Empty(host.Log.Problems);
    }

    [Fact]
    public void Logged_operations_use_their_fixed_texts()
    {
        var store = new JsonBinarySaveSystem { logOperations = true };
        var loader = SaveStoreHost.Wake(store);
        Save.SetString("a", "b");
        Save.Checkpoint();
        // The snapshot is logged at the frame's end, its success once the next frame sees it written.
        host.EndFrame(store);
        host.Host.RunFrame();
        SceneObject.Destroy(loader.SceneObject);
        host.EndFrame(store);
        host.Host.RunFrame();
        SaveStoreHost.Wake(new JsonBinarySaveSystem { logOperations = true });

        string json = "{\n  \"Pairs\": [\n    {\n      \"Key\": \"a\",\n      \"Value\": \"b\"\n    }\n  ]\n}";
        // The first wake finds no file, so it reports success without any JSON. The checkpoint and
        // the loader's destruction then each log a snapshot and a success, and the second store
        // logs what it read. The snapshots are shown as JSON although the file is binary.
        Assert.Equal(
            [
                "Load with success from " + SavePath + "!",
                "save JSON:\n" + json,
                "Save with success to " + SavePath + "!",
                "save JSON:\n" + json,
                "Save with success to " + SavePath + "!",
                "load JSON:\n" + json,
                "Load with success from " + SavePath + "!",
            ],
            host.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void The_file_tools_report_delete_and_show_the_file()
    {
        // Both tools are static and work before any store exists; with no file there they only log
        // that fact.
        JsonBinarySaveSystem.LogSaveFile();
        JsonBinarySaveSystem.ClearSave();
        var store = new JsonBinarySaveSystem();
        SaveStoreHost.Wake(store);
        Save.SetInt("Level", 5);
        Save.Checkpoint();
        host.EndFrame(store);
        JsonBinarySaveSystem.LogSaveFile();
        // A second write keeps the first as its backup, which a clear must take too or the next start restores it.
        Save.Checkpoint();
        host.EndFrame(store);
        Assert.Equal(2, Directory.GetFiles(host.Host.DataDirectory, "SaveGame*").Length);
        JsonBinarySaveSystem.ClearSave();

        Assert.False(File.Exists(SavePath));
        Assert.Empty(Directory.GetFiles(host.Host.DataDirectory, "SaveGame*"));
        // Clearing removes the save and its backup but logs a single line. The binary file is
        // shown as JSON.
        Assert.Equal(
            [
                SavePath + " no save file found.",
                SavePath + " already deleted.",
                "Save File in " + SavePath + ":\n\n"
                    + "{\n  \"Pairs\": [\n    {\n      \"Key\": \"Level\",\n      \"Value\": \"5\"\n    }\n  ]\n}\n\n",
                SavePath + " deleted with success!",
            ],
            host.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_value_of_another_type_reads_the_default_with_a_warning()
    {
        SaveStoreHost.Wake(new JsonBinarySaveSystem());
        Save.SetString("Name", "Ada");

        // Each mismatched read warns separately, hence two warnings for the two calls.
        Assert.Equal((7, 1.5f), (Save.GetInt("Name", 7), Save.GetFloat("Name", 1.5f)));
        Assert.Equal(2, host.Log.Warnings.Count());
    }

    [Fact]
    public void Without_a_registered_store_reads_give_defaults_and_writes_are_dropped()
    {
        Save.SetInt("Level", 3);

        Assert.Equal((9, false), (Save.GetInt("Level", 9), Save.HasKey("Level")));
        Assert.NotEmpty(host.Log.Errors);
    }

    [Fact]
    public void The_settings_store_backend_passes_everything_through()
    {
        SaveStoreHost.Wake(new PlayerPrefsSaveSystem());
        Save.SetInt("Level", 3);
        Save.SetFloat("Volume", 0.5f);
        Save.SetString("Name", "Ada");
        Save.DeleteKey("Volume");

        // Read from the settings store directly and without running a frame, so the backend must
        // pass each call on at once.
        Assert.Equal((3, "Ada", false), (SettingsStore.GetInt("Level"), SettingsStore.GetString("Name"), SettingsStore.HasKey("Volume")));
        // A deleted key reads as 0 when no default is given, and as the given default otherwise.
        Assert.Equal((3, 0f, 8f), (Save.GetInt("Level"), Save.GetFloat("Volume"), Save.GetFloat("Volume", 8f)));
        Save.DeleteAll();
        Assert.False(SettingsStore.HasKey("Level"));
    }
}
