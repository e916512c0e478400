/*
 * Checks how KPIManager picks backends for a platform, forwards events to them, logs those events,
 * stores flags and drives its subscriber. Recording backends and subscribers note their calls as
 * text, so the tests can compare exact sequences. Most tests start a KPIRun on the data folder;
 * others spawn the manager in a bare HeadlessHost to control its entries, or call TargetsFor
 * without a manager.
 */
using Derrick;
using Plumo.KPI;
using Plumo.SaveSystem;
using Plumo.Tests.Utils;

namespace Plumo.Tests.KPI;

public sealed class KPIManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for a test case, so the folder is shared by the runs inside one
    /// case and not between cases.
    /// </summary>
    private readonly DataFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Both entries list MacDesktop, so that row shows the order: results follow the entry array,
    /// publisher before console.
    /// </summary>
    [Theory]
    [InlineData(PlatformId.LinuxDesktop, "console")]
    [InlineData(PlatformId.WindowsDesktop, "publisher")]
    [InlineData(PlatformId.MacDesktop, "publisher,console")]
    public void Targets_are_the_entries_serving_the_platform_in_entry_order(PlatformId platform, string expected)
    {
        var publisher = new RecordingIntegration("publisher");
        var console = new RecordingIntegration("console");
        KPIManager.SDKEntry[] entries =
        [
            new() { SDKImplementation = publisher, RuntimePlatforms = [PlatformId.WindowsDesktop, PlatformId.MacDesktop] },
            new() { SDKImplementation = console, RuntimePlatforms = [PlatformId.LinuxDesktop, PlatformId.MacDesktop] },
        ];

        var targets = KPIManager.TargetsFor(entries, platform);

        Assert.Equal(expected, string.Join(",", targets.Select(t => t.Name)));
    }

    [Fact]
    public void An_entry_for_the_platform_without_a_backend_is_skipped_with_an_error()
    {
        using var log = new LogCapture();
        var backend = new RecordingIntegration();
        KPIManager.SDKEntry[] entries =
        [
            new() { SDKImplementation = null, RuntimePlatforms = [PlatformId.LinuxDesktop] },
            new() { SDKImplementation = backend, RuntimePlatforms = [PlatformId.LinuxDesktop] },
        ];

        // The broken entry comes first, which shows that it is passed over and does not end the
        // search. The error names it by its index, 0.
        Assert.Same(backend, Assert.Single(KPIManager.TargetsFor(entries, PlatformId.LinuxDesktop)));
        Assert.Contains(log.Errors, e => e.Contains("SDK entry 0"));
    }

    [Fact]
    public void The_dispatcher_initializes_targets_starts_its_subscriber_copy_and_ends_them_when_disabled()
    {
        var subscriber = new RecordingSubscriber();
        using var run = new KPIRun(data.Path, subscriber);
        // The manager works on its own copy of the subscriber, so calls must be read from the
        // copy; the configured object stays untouched, as the last assertion shows.
        var copy = run.Subscriber<RecordingSubscriber>();
        Assert.NotSame(subscriber, copy);
        // The backend is initialized before the subscriber hears anything, so it is ready when
        // Subscribe runs.
        Assert.Equal(["recording.Initialize"], run.Backend.calls);
        Assert.Empty(copy.Calls);

        // The first frame subscribes and updates; LateSubscribe waits until after the second
        // frame's Update, so a subscriber gets two updates before it.
        run.Host.RunFrame();
        Assert.Equal(["Subscribe", "Update"], copy.Calls);
        // The late step follows a frame later, after that frame's update.
        run.Host.RunFrame();
        Assert.Equal(["Subscribe", "Update", "Update", "LateSubscribe"], copy.Calls);

        run.Host.Runtime.SetPaused(true);
        // Disabling unsubscribes the copy and ends the backend. The frame run afterwards adds no
        // Update, and the backend is ended only once.
        run.Manager.Enabled = false;
        run.Host.RunFrame();

        Assert.Equal(["Subscribe", "Update", "Update", "LateSubscribe", "Pause True", "Unsubscribe"], copy.Calls);
        Assert.Equal(["recording.Initialize", "recording.End"], run.Backend.calls);
        Assert.Same(run.Manager, copy.manager);
        Assert.Empty(subscriber.Calls);
    }

    [Fact]
    public void Without_a_target_for_the_platform_the_dispatcher_is_disabled_drives_nothing_but_still_logs_events()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Picks a platform other than the one running the tests, so the sole entry does not match
        // on any machine.
        var other = AppInfo.Platform == PlatformId.LinuxDesktop ? PlatformId.WindowsDesktop : PlatformId.LinuxDesktop;
        var backend = new RecordingIntegration();
        var manager = Spawn.Component<KPIManager>("KPI Manager", m =>
        {
            m.SDKImplementations = [new KPIManager.SDKEntry { SDKImplementation = backend, RuntimePlatforms = [other] }];
            m.KPISubscriberRef = new RecordingSubscriber();
            m.logKpis = true;
        });
        host.RunFrames(2);

        Assert.Contains("No SDK detected for the current platform!", log.Errors);
        Assert.False(manager.Enabled);
        // With no target the configured subscriber is not put to use either, so this property
        // stays null.
        Assert.Null(manager.KPISubscriber);
        // Logging does not depend on a target: the line still appears, while the backend gets no
        // call at all, not even Initialize.
        manager.TrackDesignEvent("Orphan", 0f, null);
        Assert.Contains(log.Entries, e => e.Message == "KPIs: Orphan");
        Assert.Empty(backend.calls);
    }

    [Fact]
    public void Events_are_logged_in_their_exact_lines_before_they_are_forwarded()
    {
        // Without a subscriber the backend records nothing but Initialize and the events sent
        // below.
        using var run = new KPIRun(data.Path, subscriber: null, logKpis: true);
        var manager = run.Manager;

        manager.TrackDesignEvent(["TutorialStep", "Dig the first well"], 120f, null);
        // A value of 0 leaves out the "(event value: ...)" part, and custom fields follow as JSON
        // after a blank line.
        manager.TrackDesignEvent("Plain", 0f, new Dictionary<string, object> { ["TotalPlayTimeInSeconds"] = 61.5f });
        manager.TrackProgressionEvent("3", ProgressionStatus.Complete, null);
        manager.TrackResourceEvent(1, "Money", 2.5f, "Truck", "Petrol");
        manager.TrackAdEvent(AdType.Interstitial, AdAction.FailedShow, "Ads", "Shop");

        // Compared character by character, spelling and line breaks included, so any change to the
        // log format has to be made here too.
        string[] expected =
        [
            "KPIs: TutorialStep : Dig the first well (event value: 120)",
            "KPIs: Plain\n\nCustom fields [JSON]: {\"TotalPlayTimeInSeconds\":61.5}",
            "KPIs: 3 Complete",
            "KPIs: Resource Flow:1, Currency: Money, Value: 2.5, Type Truck, ID: Petrol",
            "KPIs: Track Ad EventAd Type: Interstitial\nAd Action: FailedShow\nAd SDK Name: Ads\nAd Placament: Shop\n",
        ];
        Assert.Equal(expected, run.Log.Entries.Where(e => e.Message.StartsWith("KPIs: ")).Select(e => e.Message));
        // The parts are joined with " : " for the log only; the backend receives them as separate
        // strings.
        Assert.Equal(["TutorialStep", "Dig the first well"], run.Backend.Designs[0].Parts);
        Assert.Equal(120f, run.Backend.Designs[0].Value);
        Assert.Equal(
            ["recording.Initialize", "recording.Design", "recording.Design", "recording.Progression 3 Complete", "recording.Resource", "recording.Ad Interstitial FailedShow"],
            run.Backend.calls);
    }

    [Fact]
    public void A_failing_target_stops_forwarding_and_the_failure_reaches_the_caller()
    {
        using var host = new HeadlessHost();
        // Both backends write to one list, which makes the order across them visible.
        var calls = new List<string>();
        var first = new RecordingIntegration("first", calls) { failDesignEvents = true };
        var second = new RecordingIntegration("second", calls);
        var manager = Spawn.Component<KPIManager>("KPI Manager", m => m.SDKImplementations =
        [
            new KPIManager.SDKEntry { SDKImplementation = first, RuntimePlatforms = [AppInfo.Platform] },
            new KPIManager.SDKEntry { SDKImplementation = second, RuntimePlatforms = [AppInfo.Platform] },
        ]);

        Assert.Throws<InvalidOperationException>(() => manager.TrackDesignEvent("Boom", 0f, null));
        // The second backend is initialized but gets no Design call: the exception from the first
        // leaves the forwarding loop and reaches the caller.
        Assert.Equal(["first.Initialize", "second.Initialize", "first.Design"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Persistent_and_per_run_flags_are_separate_and_only_persistent_ones_survive_a_restart(bool persistent)
    {
        // The block closes the first run before another opens on the same folder, which stands for
        // a restart of the application.
        using (var run = new KPIRun(data.Path, subscriber: null))
        {
            Assert.False(run.Manager.HasFlag("FirstPlayerInput", persistent));
            run.Manager.SetFlag("FirstPlayerInput", persistent);

            Assert.True(run.Manager.HasFlag("FirstPlayerInput", persistent));
            // Setting one kind must not set the other, although both use the same name.
            Assert.False(run.Manager.HasFlag("FirstPlayerInput", !persistent));
            // A persistent flag is saved as 1 under the prefix "UniqueKey-". A per-run flag writes
            // no key, so reading it gives 0.
            Assert.Equal(persistent, Save.HasKey("UniqueKey-FirstPlayerInput"));
            Assert.Equal(persistent ? 1 : 0, Save.GetInt("UniqueKey-FirstPlayerInput"));
        }

        using var restarted = new KPIRun(data.Path, subscriber: null);
        Assert.Equal(persistent, restarted.Manager.HasFlag("FirstPlayerInput", persistent));
    }

    [Fact]
    public void The_backend_check_looks_at_the_live_dispatchers_entries()
    {
        using var run = new KPIRun(data.Path, subscriber: null);
        Assert.True(run.Manager.HasSDKImplemetation);

        // Swapped after start-up for an entry that has the platform but no backend. The property
        // must look at the entries anew, as a result kept from start-up would still be true.
        run.Manager.SDKImplementations = [new KPIManager.SDKEntry { RuntimePlatforms = [AppInfo.Platform] }];

        Assert.False(run.Manager.HasSDKImplemetation);
        Assert.Contains("KPIManager's SDK Implementation is invalid", run.Log.Errors);
    }

    [Fact]
    public void Console_only_backend_names_statuses_by_their_number()
    {
        var console = new ConsoleOnlyKPI();
        Assert.Equal("2", console.GetProgressionTypeName(ProgressionStatus.Complete));
        // 7 is a cast number given no name in this test, and the backend must return it as text
        // without throwing.
        Assert.Equal("7", console.GetProgressionTypeName((ProgressionStatus)7));
    }
}
