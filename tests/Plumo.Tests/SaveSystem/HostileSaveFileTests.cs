/*
 * Plants something unfit where the save file belongs, then wakes a JsonBinarySaveSystem on it and
 * checks what the store loads, logs and leaves on disk. The obstacle has to be in place before
 * SaveStoreHost.Wake, because the load happens during the wake. Where saving matters too, the test
 * sets a value, requests a checkpoint and calls EndFrame, which runs the frame that writes and
 * waits for the disk.
 */
using System.Diagnostics;
using Derrick;
using Plumo.SaveSystem;

namespace Plumo.Tests.SaveSystem;

/// <summary>What stands where the save file should be must neither hang the start nor cost the good values.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class HostileSaveFileTests : IDisposable
{
    private readonly SaveStoreHost host = new();

    public void Dispose() => host.Dispose();

    private static string SavePath => SaveStoreHost.SavePath;

    public static TheoryData<string> StandIns => ["fifo", "link to /dev/zero", "directory"];

    [Theory]
    [MemberData(nameof(StandIns))]
    public void Something_other_than_a_file_is_refused_unopened_and_never_saved_over(string standIn)
    {
        if (OperatingSystem.IsWindows()) return;
        switch (standIn)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", SavePath)!)
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(SavePath, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(SavePath);
                break;
        }
        // Recorded before any store exists, so the later comparison shows that the save attempt
        // did not replace the fifo, link or directory with a file.
        var kind = FileKinds.Of(SavePath);
        Assert.NotEqual(FileKind.Regular, kind);

        // Opening a fifo without a writer blocks and /dev/zero has no end, so a wake that read
        // either one would stall here.
        var clock = Stopwatch.StartNew();
        var store = new JsonBinarySaveSystem();
        SaveStoreHost.Wake(store);
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(2));

        Save.SetInt("Level", 2);
        Save.Checkpoint();
        host.EndFrame(store);

        // The refusal affects only the disk: the value set above stays readable from memory.
        Assert.Equal(2, Save.GetInt("Level"));
        Assert.Equal(kind, FileKinds.Of(SavePath));
        Assert.Contains(host.Log.Errors, e => e.Contains(SavePath) && e.Contains("not a regular file"));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(host.Host.DataDirectory), e => e.Contains(".SaveGame.json."));
    }

    [Fact]
    public void A_file_above_the_limit_is_set_aside_unread()
    {
        using (var huge = File.Create(SavePath))
        {
            // SetLength gives the file its size without writing any contents; the long literal
            // makes the sum a long.
            huge.SetLength(JsonBinarySaveSystem.MaximumFileBytes + 1L);
        }

        // The counter covers the current thread only. Reading the file whole here would allocate
        // over 16 MiB, far beyond the 1 MiB allowed below.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var store = new JsonBinarySaveSystem();
        SaveStoreHost.Wake(store);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.InRange(allocated, 0, 1024 * 1024);
        Assert.Contains(host.Log.Warnings, e => e.Contains(SavePath) && e.Contains("16 MiB"));
        string aside = Assert.Single(Directory.GetFiles(host.Host.DataDirectory, "SaveGame.json.unreadable-*"));
        Assert.Equal(JsonBinarySaveSystem.MaximumFileBytes + 1L, new FileInfo(aside).Length);

        Save.SetInt("Level", 2);
        Save.Checkpoint();
        host.EndFrame(store);
        Assert.Equal([("Level", "2")], SaveStoreHost.FilePairs());
    }

    [Theory]
    [InlineData("""{ "Key": "Coins", "Value": 100 }""", "Coins")]
    [InlineData("""{ "Key": "Coins", "Value": { "nested": true } }""", "Coins")]
    [InlineData("""{ "Key": 7, "Value": "x" }""", "pair 1")]
    [InlineData("""[ "Coins", "100" ]""", "pair 1")]
    public void One_bad_pair_is_dropped_alone_with_a_warning_and_the_rest_is_kept(string badPair, string named)
    {
        // The bad pair sits between two good ones, so a loader that stopped at it would lose Name.
        // Warnings count pairs from zero: Level is pair 0 and the bad one is pair 1.
        File.WriteAllText(SavePath, """{ "Pairs": [ { "Key": "Level", "Value": "4" }, """ + badPair + """, { "Key": "Name", "Value": "Ada" } ] }""");

        SaveStoreHost.Wake(new JsonBinarySaveSystem());

        Assert.Equal((4, "Ada", false), (Save.GetInt("Level"), Save.GetString("Name"), Save.HasKey("Coins")));
        string warning = Assert.Single(host.Log.Problems);
        Assert.Contains(SavePath, warning);
        Assert.Contains(named, warning);
        // A file with one bad pair still counts as readable, so it is not set aside.
        Assert.Empty(Directory.GetFiles(host.Host.DataDirectory, "SaveGame.json.unreadable-*"));
    }

    [Fact]
    public void Loading_removes_the_temporaries_an_interrupted_save_left()
    {
        string stale = Path.Combine(host.Host.DataDirectory, ".SaveGame.json.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(stale, "half a save");

        SaveStoreHost.Wake(new JsonBinarySaveSystem());

        Assert.False(File.Exists(stale));
        Assert.Empty(host.Log.Problems);
    }
}
