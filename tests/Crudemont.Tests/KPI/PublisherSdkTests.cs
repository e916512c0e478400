/*
 * Checks PublisherSdk's own contract: the JSON line each kind of event turns into, the moving
 * aside of a grown file between runs, and the single announcement that it is ready. The SDK is
 * placed as a component on a running headless runtime. The tests that read the file do so after
 * that runtime is disposed, and compare times, names and values with what was sent.
 */
using Derrick;
using Plumo.Crudemont.Publisher;

namespace Crudemont.Tests.KPI;

public sealed class PublisherSdkTests
{
    [Fact]
    public void Every_event_becomes_one_time_stamped_json_line_in_the_events_file()
    {
        using var data = new TempDirectory();
        using var log = new LogCapture();
        var before = DateTime.UtcNow;
        using (var runtime = TestRuntime.Open(data))
        {
            var sdk = new SceneObject("Publisher SDK").AddComponent<PublisherSdk>();
            sdk.DesignEvent("TutorialStep : Dig", 120f, new Dictionary<string, object> { ["TotalPlayTimeInSeconds"] = 61.5f, ["Placement"] = "Shop" });
            // System.Text.Json refuses to serialize a Type, so this event is dropped with a
            // warning, and the five calls leave four lines.
            sdk.DesignEvent("Broken", 1f, new Dictionary<string, object> { ["Kind"] = typeof(int) });
            sdk.ProgressionEvent(PublisherProgressionStatus.Complete, "3", 0);
            sdk.ResourceEvent(1, "Money", 2.5f, "Truck", "Petrol");
            sdk.DesignEvent("Unmeasured", float.NaN);
        }

        var lines = EventsFile.Read(data.File(PublisherSdk.EventsFileName));

        Assert.Equal(["design", "progression", "resource", "design"], lines.Select(l => l.GetProperty("type").GetString()));
        // The lower bound was taken before the runtime opened and the upper one is taken now, so
        // the stamps must be UTC-convertible times from within this test.
        Assert.All(lines, l => Assert.InRange(l.GetProperty("time").GetDateTime().ToUniversalTime(), before, DateTime.UtcNow));
        Assert.Equal("TutorialStep : Dig", lines[0].GetProperty("name").GetString());
        Assert.Equal(120f, lines[0].GetProperty("value").GetSingle());
        // The raw text is compared, so field order, spacing and the form 61.5 all count.
        Assert.Equal("""{"TotalPlayTimeInSeconds":61.5,"Placement":"Shop"}""", lines[0].GetProperty("customFields").GetRawText());
        Assert.Equal((2, "3", 0), (lines[1].GetProperty("status").GetInt32(), lines[1].GetProperty("progression").GetString(), lines[1].GetProperty("score").GetInt32()));
        Assert.Equal((1, "Money", 2.5f, "Truck", "Petrol"), (lines[2].GetProperty("flowType").GetInt32(), lines[2].GetProperty("currency").GetString(),
            lines[2].GetProperty("amount").GetSingle(), lines[2].GetProperty("itemType").GetString(), lines[2].GetProperty("itemId").GetString()));
        // JSON has no number for NaN, so the value is written as a string and must be read with
        // GetString.
        Assert.Equal("NaN", lines[3].GetProperty("value").GetString());
        Assert.Contains(log.Warnings, w => w.Contains("'Broken' is not recorded"));
    }

    [Fact]
    public void Events_of_earlier_runs_are_kept_until_the_file_grows_past_its_bound_when_it_is_moved_aside()
    {
        using var data = new TempDirectory();
        string path = data.File(PublisherSdk.EventsFileName);
        string oldLine = """{"type":"design","name":"Old"}""";
        File.WriteAllText(path, oldLine + "\n");

        void RunOnce(string eventName)
        {
            // Opened and disposed within one call, so each call counts as a separate run on the
            // same data.
            using var runtime = TestRuntime.Open(data);
            new SceneObject("Publisher SDK").AddComponent<PublisherSdk>().DesignEvent(eventName, 0f);
        }

        RunOnce("Second");
        Assert.Equal(["Old", "Second"], EventsFile.DesignNames(path));

        // Blanks as long as the bound push the file past it. The line is not JSON, so DesignNames
        // below can only succeed once this content has been moved out of the file.
        File.AppendAllText(path, new string(' ', (int)PublisherSdk.EventsFileRotationBytes) + "\n");
        RunOnce("Third");

        Assert.Equal(["Third"], EventsFile.DesignNames(path));
        Assert.StartsWith(oldLine, File.ReadAllText(data.File(PublisherSdk.PreviousEventsFileName)));
    }

    [Fact]
    public void The_sdk_announces_once_a_frame_after_it_is_placed_that_it_is_ready()
    {
        using var data = new TempDirectory();
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false });
        var sdk = new SceneObject("Publisher SDK").AddComponent<PublisherSdk>();
        int heard = 0;
        // Subscribing after AddComponent is early enough because readiness is announced in a later
        // frame. Three frames leave room for a wrong second announcement to be counted.
        sdk.OnInitialized += () => heard++;
        Assert.False(sdk.IsInitialized);

        host.RunFrames(3);

        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, heard);
    }
}
