/*
 * Sends events through a KPIManager whose one SDK entry is VeltoKPI and checks what PublisherSdk
 * writes at the far end. The constructor builds the runtime, the SDK and the dispatcher anew for
 * each test. Lines closes the runtime before it reads the file, so a test calls it after its last
 * event.
 */
using Derrick;
using Plumo.Crudemont;
using Plumo.Crudemont.Publisher;
using Plumo.KPI;

namespace Crudemont.Tests.KPI;

public sealed class VeltoKPITests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly HeadlessHost host;
    private readonly VeltoKPI velto = new();
    private readonly KPIManager manager;

    public VeltoKPITests()
    {
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false });
        new SceneObject("Publisher SDK").AddComponent<PublisherSdk>();
        var dispatcher = new SceneObject("KPI Manager");
        // The object is kept inactive until its SDK list is filled, so the manager does not start
        // up without the integration.
        dispatcher.SetActive(false);
        manager = dispatcher.AddComponent<KPIManager>();
        manager.SDKImplementations = [new KPIManager.SDKEntry { SDKImplementation = velto, RuntimePlatforms = [AppInfo.Platform] }];
        dispatcher.SetActive(true);
    }

    public void Dispose()
    {
        // The runtime goes first, so it no longer works in the directory when that is removed.
        host.Dispose();
        data.Dispose();
    }

    private List<System.Text.Json.JsonElement> Lines()
    {
        // The test class's own Dispose closes the host again afterwards, so closing it twice has
        // to be harmless.
        host.Dispose();
        return EventsFile.Read(data.File(PublisherSdk.EventsFileName));
    }

    [Fact]
    public void Design_parts_reach_the_sdk_joined_with_their_value_and_without_custom_fields()
    {
        // The two parts come out as one name joined by " : ", while the custom field given here is
        // dropped on the way.
        manager.TrackDesignEvent(["TutorialStep", "Dig the first well"], 120f, new Dictionary<string, object> { ["Kept"] = "here" });

        var line = Assert.Single(Lines());
        Assert.Equal("TutorialStep : Dig the first well", line.GetProperty("name").GetString());
        Assert.Equal(120f, line.GetProperty("value").GetSingle());
        Assert.False(line.TryGetProperty("customFields", out _));
    }

    /// <summary>
    /// Start becomes 1 and Fail becomes 3 in the SDK's numbering; 7 and -1 have no counterpart and
    /// become 0.
    /// </summary>
    [Theory]
    [InlineData(ProgressionStatus.Start, 1)]
    [InlineData(ProgressionStatus.Fail, 3)]
    [InlineData((ProgressionStatus)7, 0)]
    [InlineData((ProgressionStatus)(-1), 0)]
    public void Progression_statuses_reach_the_sdk_as_its_own_with_unknown_ones_undefined(ProgressionStatus status, int sent)
    {
        // The missing score is written as 0.
        manager.TrackProgressionEvent("4", status, null);

        var line = Assert.Single(Lines());
        Assert.Equal((sent, "4", 0), (line.GetProperty("status").GetInt32(), line.GetProperty("progression").GetString(), line.GetProperty("score").GetInt32()));
    }

    [Fact]
    public void Resource_values_pass_unchanged_and_ad_events_are_refused_to_the_caller()
    {
        manager.TrackResourceEvent(-1, "Money", 35.5f, "Worker", "City");
        // The exception has to come through the dispatcher to the caller, and the refused event
        // leaves no line, as the single line below shows.
        Assert.Throws<NotImplementedException>(() => manager.TrackAdEvent(AdType.Banner, AdAction.Show, "Ads", "Top"));

        var line = Assert.Single(Lines());
        Assert.Equal(-1, line.GetProperty("flowType").GetInt32());
        Assert.Equal(35.5f, line.GetProperty("amount").GetSingle());
        Assert.Equal(["Money", "Worker", "City"], new[] { "currency", "itemType", "itemId" }.Select(p => line.GetProperty(p).GetString()));
        Assert.Equal("Complete", velto.GetProgressionTypeName(ProgressionStatus.Complete));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_sdk_being_ready_is_reported_unless_the_integration_ended_first(bool endFirst, int expected)
    {
        if (endFirst)
        {
            // No frame has run yet, so the integration ends before the SDK can report that it is
            // ready.
            manager.Enabled = false;
        }
        host.RunFrames(3);

        // The count may be zero, but the file must exist even then, because reading a missing one
        // throws.
        Assert.Equal(expected, EventsFile.DesignNames(data.File(PublisherSdk.EventsFileName)).Count(n => n == VeltoKPI.InitializedEventName));
    }
}
