using System.Text.Json;
using Derrick.Testing;

namespace Derrick.Tests;

/// <summary>The settings store as the running engine drives it: one commit per frame, written behind it.</summary>
public sealed class SettingsStoreFrameCommitTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly List<string> failures = [];

    public SettingsStoreFrameCommitTests()
    {
        SettingsStore.SaveFailed += failures.Add;
    }

    public void Dispose()
    {
        SettingsStore.SaveFailed -= failures.Add;
        log.Dispose();
        host.Dispose();
    }

    private string SettingsPath => Path.Combine(host.DataDirectory, host.Runtime.Options.SettingsFileName);

    private Dictionary<string, int> IntsOnDisk()
    {
        SettingsStore.WaitForWrites();
        var ints = new Dictionary<string, int>();
        if (!File.Exists(SettingsPath)) return ints;
        using var document = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        foreach (var entry in document.RootElement.GetProperty("entries").EnumerateArray())
        {
            ints[entry.GetProperty("key").GetString()!] = entry.GetProperty("value").GetInt32();
        }
        return ints;
    }

    /// <summary>Writes a purchase the way game code does: many small changes, each flushed, over one frame.</summary>
    private sealed class Purchase : Component
    {
        public int Workers;
        public bool Done;
        public bool FileSeenDuringFrame;

        protected override void OnFrame()
        {
            if (Done) return;
            SettingsStore.SetInt("money", 1000 - 100 * Workers);
            SettingsStore.Flush();
            SettingsStore.SetInt("level", 1);
            SettingsStore.Flush();
            for (int i = 0; i < Workers; i++)
            {
                SettingsStore.SetInt("worker" + i, i);
                SettingsStore.Flush();
                FileSeenDuringFrame |= File.Exists(Path.Combine(AppInfo.PersistentDataPath, "settings.json"));
            }
            Done = true;
        }

        protected override void OnDestroyed() => SettingsStore.SetInt("destroyed", 1);
    }

    [Fact]
    public void A_frame_of_many_flushed_writes_and_a_destruction_lands_in_one_commit_at_its_end()
    {
        var purchase = Spawn.Component<Purchase>("purchase", p => p.Workers = 5);
        int before = SettingsStore.CommitCount;
        SceneObject.Destroy(purchase.SceneObject);

        host.RunFrame();

        // A flush writes nothing by itself: the file appears only once the frame is over.
        Assert.False(purchase.FileSeenDuringFrame);
        Assert.Equal(before + 1, SettingsStore.CommitCount);
        var disk = IntsOnDisk();
        Assert.Equal((500, 1, 1), (disk["money"], disk["level"], disk["destroyed"]));
        Assert.Equal(5, disk.Keys.Count(key => key.StartsWith("worker", StringComparison.Ordinal)));

        // A frame that changes nothing commits nothing.
        host.RunFrames(3);
        Assert.Equal(before + 1, SettingsStore.CommitCount);
    }

    [Fact]
    public void Quitting_writes_the_last_changes_synchronously()
    {
        SettingsStore.SetInt("money", 1);
        host.RunFrame();
        SettingsStore.SetInt("money", 2);
        SettingsStore.SetInt("level", 3);
        string settingsPath = SettingsPath;

        host.Runtime.Dispose();

        // No wait: the runtime's end is the write's.
        using var document = JsonDocument.Parse(File.ReadAllBytes(settingsPath));
        var values = document.RootElement.GetProperty("entries").EnumerateArray()
            .ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("value").GetInt32());
        Assert.Equal((2, 3), (values["money"], values["level"]));
    }

    [Fact]
    public void A_failing_disk_is_reported_once_retried_and_recovers_when_it_writes_again()
    {
        SettingsStore.SetInt("money", 1);
        host.RunFrame();
        Assert.Equal(1, IntsOnDisk()["money"]);

        // A directory where the file goes makes every rename fail, as a full or read-only disk would.
        File.Delete(SettingsPath);
        Directory.CreateDirectory(SettingsPath);
        for (int money = 2; money <= 6; money++)
        {
            SettingsStore.SetInt("money", money);
            host.RunFrame();
            SettingsStore.WaitForWrites();
        }
        host.RunFrame();

        Assert.True(SettingsStore.IsFailing);
        string failure = Assert.Single(failures);
        Assert.Contains(SettingsPath, failure);
        Assert.Equal([failure], log.Errors);

        Directory.Delete(SettingsPath);
        // The retry waits out the pause after a failure; nothing changed, yet the unsaved state is written.
        Assert.True(host.RunUntil(() =>
        {
            SettingsStore.WaitForWrites();
            return File.Exists(SettingsPath) && !SettingsStore.IsFailing;
        }, maxFrames: 200), "the store never wrote again");

        Assert.Equal(6, IntsOnDisk()["money"]);
        Assert.Single(failures);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("again", StringComparison.Ordinal));
    }
}
