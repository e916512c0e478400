using System.Diagnostics;
using Derrick.Testing;

namespace Derrick.Tests;

/// <summary>Things other than a sound settings file where it should be: none may hang the start or fill the memory.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class HostileSettingsFileTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("derrick-hostile-").FullName;
    private readonly string path;
    private readonly LogCapture log = new();
    /// <summary>
    /// Collects the messages of SaveFailed, so a test can check how often saving was reported as
    /// failing.
    /// </summary>
    private readonly List<string> failures = [];

    public HostileSettingsFileTests()
    {
        path = Path.Combine(directory, "settings.json");
        Log.ConsoleEnabled = false;
        SettingsStore.Close();
        SettingsStore.SaveFailed += failures.Add;
    }

    public void Dispose()
    {
        // Removes the handler added in the constructor: two delegates made from the same method
        // and list compare equal. Left in place, the static event would keep calling into a
        // finished test.
        SettingsStore.SaveFailed -= failures.Add;
        SettingsStore.Close();
        log.Dispose();
        Log.Reset();
        Directory.Delete(directory, recursive: true);
    }

    public static TheoryData<string> StandIns => ["fifo", "link to /dev/zero", "directory", "dangling link"];

    private void Place(string standIn)
    {
        switch (standIn)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", path)!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            default:
                // The target is never created, so the link exists but leads nowhere.
                File.CreateSymbolicLink(path, Path.Combine(directory, "nowhere"));
                break;
        }
    }

    private static (TimeSpan Took, long Allocated) Measure(Action open)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        open();
        // The elapsed time is read first, so reading the counter does not add to it. The stopwatch
        // itself is part of the allocated bytes, which is negligible against the limit of 1 MiB.
        return (clock.Elapsed, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    [Theory]
    [MemberData(nameof(StandIns))]
    public void Something_other_than_a_file_is_refused_unopened_left_in_place_and_nothing_is_saved_over_it(string standIn)
    {
        // Pipes made with mkfifo and /dev/zero are not available on Windows, where the test ends
        // here without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Place(standIn);
        // Null for anything but a link, so the comparison at the end also proves that no link has
        // appeared.
        string? linkTarget = new FileInfo(path).LinkTarget;
        var kind = FileKinds.Of(path);
        Assert.NotEqual(FileKind.Regular, kind);

        var (took, allocated) = Measure(() => SettingsStore.Open(path));
        // The setting must stay usable in memory although nothing can be saved. Two commits with a
        // wait between them must still report a single failure.
        SettingsStore.SetInt("money", 5);
        SettingsStore.Commit();
        SettingsStore.WaitForWrites();
        SettingsStore.Commit();

        // Opening a pipe that has no writer would block, and reading /dev/zero to its end would
        // never finish; the two limits catch both.
        Assert.InRange(took, TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.InRange(allocated, 0, 1024 * 1024);
        Assert.Equal(5, SettingsStore.GetInt("money"));
        Assert.True(SettingsStore.IsFailing);
        Assert.Null(SettingsStore.FilePath);
        string failure = Assert.Single(failures);
        Assert.Contains(path, failure);
        Assert.Equal([failure], log.Errors);

        // Untouched: the same kind of thing, the same link, and nothing written beside it.
        SettingsStore.Close();
        Assert.Equal((kind, linkTarget), (FileKinds.Of(path), new FileInfo(path).LinkTarget));
        Assert.Equal([path], Directory.GetFileSystemEntries(directory));
    }

    [Fact]
    public void The_kinds_of_what_stands_at_a_path_are_told_apart_without_opening_it()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(FileKind.Missing, FileKinds.Of(path));
        Place("fifo");
        Assert.Equal(FileKind.Fifo, FileKinds.Of(path));
        string link = Path.Combine(directory, "zero");
        File.CreateSymbolicLink(link, "/dev/zero");
        // A link is judged by what it points to, so this one counts as a device.
        Assert.Equal(FileKind.CharacterDevice, FileKinds.Of(link));
        Assert.Equal(FileKind.Directory, FileKinds.Of(directory));
        string regular = Path.Combine(directory, "regular");
        File.WriteAllText(regular, "x");
        Assert.Equal(FileKind.Regular, FileKinds.Of(regular));
    }

    [Fact]
    public void A_file_above_the_limit_is_set_aside_unread_and_the_store_saves_afresh()
    {
        using (var huge = File.Create(path))
        {
            // Sparse: the size is what matters, not the bytes.
            huge.SetLength(SettingsStore.MaximumFileBytes + 1L);
        }

        var (took, allocated) = Measure(() => SettingsStore.Open(path));

        Assert.InRange(took, TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.InRange(allocated, 0, 1024 * 1024);
        string aside = Assert.Single(Directory.GetFiles(directory, "settings.corrupt-*"));
        // The full length shows that the file was moved aside whole, not cut short or replaced by
        // an empty one.
        Assert.Equal(SettingsStore.MaximumFileBytes + 1L, new FileInfo(aside).Length);
        string warning = Assert.Single(log.Warnings);
        Assert.Contains("16 MiB", warning);
        Assert.Contains(path, warning);

        SettingsStore.SetInt("money", 5);
        // Closing writes the setting out, so the value read after opening again comes from the new
        // file and not from memory.
        SettingsStore.Close();
        SettingsStore.Open(path);
        Assert.Equal(5, SettingsStore.GetInt("money"));
        Assert.False(SettingsStore.IsFailing);
    }

    [Fact]
    public void A_bounded_read_takes_a_file_of_exactly_the_limit_and_refuses_a_device_and_one_byte_more()
    {
        if (OperatingSystem.IsWindows()) return;
        // /dev/zero reports no length and never ends.
        var read = BoundedFile.Read("/dev/zero", limitBytes: 4096);
        Assert.Equal(BoundedReadStatus.NotRegular, read.Status);

        string file = Path.Combine(directory, "five-thousand");
        File.WriteAllBytes(file, new byte[5000]);
        // The limit is inclusive: 5000 bytes are refused at 4999 and read in full at 5000.
        Assert.Equal(BoundedReadStatus.TooLarge, BoundedFile.Read(file, limitBytes: 4999).Status);
        var exact = BoundedFile.Read(file, limitBytes: 5000);
        Assert.Equal((BoundedReadStatus.Read, 5000), (exact.Status, exact.Bytes.Length));
    }
}
