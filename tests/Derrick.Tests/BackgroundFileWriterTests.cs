/*
 * Checks a writer that saves snapshots to one file in the background, at most once per interval,
 * and can also write synchronously. Submit hands over bytes and returns; WaitForWrites must come
 * before the file or the results are examined, because a write may still be pending.
 */
using System.Diagnostics;

namespace Derrick.Tests;

public sealed class BackgroundFileWriterTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("derrick-writer-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Snapshots_handed_over_faster_than_the_interval_coalesce_to_the_newest_without_making_the_caller_wait()
    {
        string path = Path.Combine(directory, "store.bin");
        var writer = new BackgroundFileWriter(path, TimeSpan.FromMilliseconds(200));
        byte[] snapshot = new byte[64 * 1024];

        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 100; i++)
        {
            // The same buffer is refilled after each Submit, so a writer that kept the reference
            // instead of the bytes could save a mixture of two fills.
            snapshot.AsSpan().Fill((byte)i);
            writer.Submit(snapshot);
        }
        var handingOver = clock.Elapsed;
        writer.WaitForWrites();

        var results = writer.TakeResults();
        // A range, since timing decides how many snapshots get through before the newest one is
        // written.
        Assert.InRange(results.Succeeded, 1, 3);
        Assert.Equal((0, true), (results.Failed, results.LastSucceeded));
        Assert.All(File.ReadAllBytes(path), b => Assert.Equal(99, b));
        Assert.InRange(handingOver, TimeSpan.Zero, TimeSpan.FromMilliseconds(200));
        Assert.Equal([path], Directory.GetFiles(directory));
    }

    [Fact]
    public void A_synchronous_write_supersedes_the_waiting_one_and_its_failure_is_returned()
    {
        string path = Path.Combine(directory, "store.bin");
        var writer = new BackgroundFileWriter(path, TimeSpan.FromSeconds(10));
        writer.Submit([1]);
        writer.WaitForWrites();
        // The ten-second interval keeps this snapshot waiting while WriteNow runs. If it were not
        // dropped, it would later overwrite the 3 with a 2.
        writer.Submit([2]);

        Assert.Null(writer.WriteNow([3]));
        writer.WaitForWrites();
        Assert.Equal([3], File.ReadAllBytes(path));

        // A folder at the target path makes the write fail; the error is returned, not thrown, and
        // still counted in the results.
        Directory.CreateDirectory(Path.Combine(directory, "occupied"));
        var blocked = new BackgroundFileWriter(Path.Combine(directory, "occupied"));
        Assert.NotNull(blocked.WriteNow([4]));
        var results = blocked.TakeResults();
        Assert.Equal((0, 1, false), (results.Succeeded, results.Failed, results.LastSucceeded));
    }
}
