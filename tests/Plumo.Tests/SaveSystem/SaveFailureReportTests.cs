/*
 * Brings a woken JsonBinarySaveSystem into each of three states in which it cannot save, then
 * checks what Save.SaveFailed and Save.FailureReason tell. Three further saves are tried in that
 * state, and only one report may arrive. Where the cause can be removed, another save must clear
 * the reason and bring the last values to disk.
 */
using Plumo.SaveSystem;

namespace Plumo.Tests.SaveSystem;

/// <summary>Every way the save store stops saving reaches its listeners once, in words the player can read.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SaveFailureReportTests : IDisposable
{
    private readonly SaveStoreHost host = new();
    private readonly List<string> reports = [];

    /// <summary>
    /// The event is static and outlives this instance, so Dispose must remove the handler. Two
    /// delegates made from the same list and method are equal, which is why naming reports.Add
    /// again removes it.
    /// </summary>
    public SaveFailureReportTests() => Save.SaveFailed += reports.Add;

    public void Dispose()
    {
        Save.SaveFailed -= reports.Add;
        // File.Exists is false for a directory, so the case that leaves a folder at this path
        // skips the call.
        if (File.Exists(SavePath)) File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        host.Dispose();
    }

    private static string SavePath => SaveStoreHost.SavePath;

    public static TheoryData<string, string> Failures => new()
    {
        { "the file is read-only", "is read-only, so nothing is saved over it" },
        { "a write fails", "Could not save to " },
        { "the values outgrow the read limit", "above the limit of 16 MiB" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_way_of_failing_is_reported_once_naming_the_file_and_kept_until_a_write_works(string failure, string expected)
    {
        if (failure == "the file is read-only")
        {
            File.WriteAllText(SavePath, "{}");
            File.SetUnixFileMode(SavePath, UnixFileMode.UserRead);
        }
        var store = new JsonBinarySaveSystem();
        SaveStoreHost.Wake(store);
        Save.SetInt("Level", 1);
        Save.Checkpoint();
        host.EndFrame(store);
        switch (failure)
        {
            case "a write fails":
                // The first save has worked, so the failure starts only with the folder planted
                // next.
                Assert.Empty(reports);
                // What a failing disk gives: the file replaced by a folder the writer's rename cannot replace.
                File.Delete(SavePath);
                Directory.CreateDirectory(Path.Combine(SavePath, "in the way"));
                break;
            case "the values outgrow the read limit":
                // The value alone fills the limit, so its key and the file's structure push the
                // save above it.
                Save.SetString("huge", new string('x', JsonBinarySaveSystem.MaximumFileBytes));
                break;
        }

        for (int attempt = 0; attempt < 3; attempt++)
        {
            // The attempts set 2, 3 and 4, which makes 4 the value expected after recovery.
            Save.SetInt("Level", 2 + attempt);
            Save.Checkpoint();
            host.EndFrame(store);
        }

        string report = Assert.Single(reports);
        Assert.Contains(expected, report, StringComparison.Ordinal);
        Assert.Contains(SavePath, report, StringComparison.Ordinal);
        Assert.False(report.StartsWith('['), "the report carries the log's tag: " + report);
        Assert.Equal(report, Save.FailureReason);

        // Once a write reaches the disk again, a listener that comes later hears of no failure.
        switch (failure)
        {
            case "a write fails":
                Directory.Delete(SavePath, recursive: true);
                break;
            case "the values outgrow the read limit":
                Save.DeleteKey("huge");
                break;
            default:
                return;
        }
        Save.Checkpoint();
        host.EndFrame(store);
        // A finished write is noticed only in the following frame, so the reason is cleared by
        // this second one.
        host.EndFrame(store);
        Assert.Null(Save.FailureReason);
        // The value comes from the last failed attempt, so failing to save did not lose it from
        // memory.
        Assert.Contains(("Level", "4"), SaveStoreHost.FilePairs());
    }
}
