/*
 * Checks what the KPI subscriber saves and which design events it sends for sessions, play time,
 * frame-rate slumps, collected totals and the splash screen. Start opens a run on the test's data
 * folder, so calling it again after the first run is disposed acts as a restart with the saved
 * values in place. Time advances only through the frames a test runs, and the results are read
 * from the static Save and from the recording backend. The first frame of a fresh folder sends two
 * launch events, which several tests skip before comparing.
 */
using System.Globalization;
using Derrick;
using Plumo.KPI;
using Plumo.SaveSystem;
using Plumo.Tests.Utils;
using Plumo.Utils;
using Plumo.Utils.FPS;

namespace Plumo.Tests.KPI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they read and write the static Save.
/// </summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class PlumoKPISubscriberTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so sums of frames carry no rounding error: 240 frames
    /// are exactly 60 seconds, and the tests can check the frame on which something happens.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>
    /// xUnit creates a new instance for each test, so runs within one test share this folder and
    /// different tests do not. It is deleted after the test method has disposed its runs.
    /// </summary>
    private readonly DataFolder data = new();
    /// <summary>
    /// The average sits just under a whole number so that dropping the fraction (59) can be told
    /// from rounding (60).
    /// </summary>
    private readonly FixedFrameRates frameRates = new() { CurrentFPS = 60f, AverageFPS = 59.7f };

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Thresholds are the bucket borders that appear in event names: 1 and 5 give "1to5", and a
    /// value above the last of 100, 500 and 1000 gives "1000more".
    /// </summary>
    private static MilestoneFormatter Formatter(params float[] thresholds) => new() { Thresholds = thresholds, DigitStyle = "0" };

    private static PlumoKPISubscriber NewSubscriber() => new()
    {
        playTimeFormatter = Formatter(1, 5),
        fpsFormatter = Formatter(30, 60),
        totalCoinsFormatter = Formatter(100, 500, 1000),
    };

    /// <summary>
    /// The readings are set on the dispatcher's own copy of the subscriber, since setting them on
    /// the instance passed in would not reach the one that runs. This happens before the first
    /// frame.
    /// </summary>
    private KPIRun Start(PlumoKPISubscriber? subscriber = null)
    {
        var run = new KPIRun(data.Path, subscriber ?? NewSubscriber());
        run.Subscriber<PlumoKPISubscriber>().frameRateReadings = frameRates;
        return run;
    }

    /// <summary>
    /// Dates are saved as the invariant text of DateTime.ToBinary, so tests must write and compare
    /// them in this form.
    /// </summary>
    private static string DateText(DateTime date) => date.ToBinary().ToString(CultureInfo.InvariantCulture);

    private static (int Sessions, int Today, int Days) Counters() =>
        (Save.GetInt("PlayedSessions"), Save.GetInt("PlayedSessionsThisDay"), Save.GetInt("PlayedDays"));

    [Fact]
    public void The_first_run_counts_one_of_each_and_announces_the_first_launch_which_a_second_run_that_day_does_not()
    {
        using (var run = Start())
        {
            run.Host.RunFrame();
            var subscriber = run.Subscriber<PlumoKPISubscriber>();

            Assert.Equal((1, 1, 1), Counters());
            Assert.Equal(DateTime.Today, subscriber.FirstDatePlayed);
            Assert.Equal(DateText(DateTime.Today), Save.GetString("LastDatePlayed"));
            Assert.Equal(["FirstTimeGameLaunched", "GameLaunched"], run.Backend.DesignNames);
            Assert.Equal(1, Save.GetInt("UniqueKey-GameLaunchedFirstTime"));
        }

        // The first run is already disposed here, so this one starts from its saved values:
        // sessions and today's sessions go to 2, while the day count stays at 1.
        using var again = Start();
        again.Host.RunFrame();
        Assert.Equal((2, 2, 1), Counters());
        Assert.Equal(["GameLaunched"], again.Backend.DesignNames);
        Assert.Empty(again.Log.Problems);
    }

    public static TheoryData<string?, bool> LatestDates => new()
    {
        { DateText(DateTime.Today.AddDays(-1)), false },
        // No latest date stored: the first date stands in for it.
        { null, false },
        { "not a date", true },
    };

    [Theory]
    [MemberData(nameof(LatestDates))]
    public void A_run_on_a_new_day_counts_the_day_and_restarts_the_days_sessions(string? latestDate, bool damaged)
    {
        // The session is counted in the first frame, not when the run starts, so values saved
        // between the two pass for those of an earlier run. From 4 sessions, 3 that day and 2 days
        // the frame must make 5, 1 and 3.
        using var run = Start();
        Save.SetInt("PlayedSessions", 4);
        Save.SetInt("PlayedSessionsThisDay", 3);
        Save.SetInt("PlayedDays", 2);
        // With this key already set the launch does not count as the first, so GameLaunched is the
        // only event expected.
        Save.SetInt("UniqueKey-GameLaunchedFirstTime", 1);
        Save.SetString("FirstDatePlayed", DateText(DateTime.Today.AddDays(-3)));
        if (latestDate != null)
        {
            Save.SetString("LastDatePlayed", latestDate);
        }

        run.Host.RunFrame();

        Assert.Equal((5, 1, 3), Counters());
        Assert.Equal(DateTime.Today, run.Subscriber<PlumoKPISubscriber>().LastDayPlayed);
        Assert.Equal(DateTime.Today.AddDays(-3), run.Subscriber<PlumoKPISubscriber>().FirstDatePlayed);
        Assert.Equal(["GameLaunched"], run.Backend.DesignNames);
        Assert.Equal(damaged, run.Log.Warnings.Any(w => w.Contains("'LastDatePlayed' holds 'not a date'")));
    }

    [Fact]
    public void Play_time_is_written_only_once_past_the_interval_with_the_fraction_dropped()
    {
        using var run = Start();
        var subscriber = run.Subscriber<PlumoKPISubscriber>();

        // 239 frames are 59.75 seconds and the 240th makes exactly 60, which is still not written
        // because the interval has to be exceeded. The 241st reaches 60.25 and is saved as 60.
        run.Host.RunFrames(239, Frame);
        Assert.Equal(0, Save.GetInt("PlayedTime"));
        run.Host.RunFrame(Frame);
        Assert.Equal(0, Save.GetInt("PlayedTime"));
        Assert.Equal(60, subscriber.TotalTimeInSeconds);
        Assert.DoesNotContain(run.Backend.DesignNames, n => n.Contains("MilestoneReached"));

        run.Host.RunFrame(Frame);

        Assert.Equal(60, Save.GetInt("PlayedTime"));
        Assert.Equal(60, subscriber.TotalTimeInSeconds);
        Assert.Equal(1, subscriber.SessionTimeInMinutes);
        Assert.Equal(
            ["PlayTimeMilestoneReached/1to5", "PlumoFPS/ByPlaytime/1to5", "PlumoFPS/ByPlaytimeGrouped/1to5/30to60", "SessionPlayTimeMilestoneReached/1to5"],
            run.Backend.DesignNames.Skip(2));
        // The average of 59.7 is sent as 59, with its fraction dropped like that of the play time.
        Assert.Equal(59f, run.Backend.Designs.Single(d => d.Parts is [_, "ByPlaytime", _]).Value);
    }

    [Fact]
    public void Pausing_and_closing_write_the_play_time_counted_so_far()
    {
        using (var run = Start())
        {
            // 42 frames are 10.5 seconds, saved as 10 on pausing. The 20 frames after it add 5
            // seconds, which only the closing of the run writes.
            run.Host.RunFrames(42, Frame);
            run.Host.Runtime.SetPaused(true);
            Assert.Equal(10, Save.GetInt("PlayedTime"));
            run.Host.Runtime.SetPaused(false);
            run.Host.RunFrames(20, Frame);
        }

        using var restarted = Start();
        // No frame has run since the restart, so 15 can only come from the first run's closing
        // write.
        Assert.Equal(15, Save.GetInt("PlayedTime"));
    }

    [Fact]
    public void A_play_time_milestone_is_sent_once_per_installation_and_a_session_milestone_once_per_run()
    {
        using (var run = Start())
        {
            run.Host.RunFrames(244, Frame);
            Assert.Contains("PlayTimeMilestoneReached/1to5", run.Backend.DesignNames);
            Assert.Contains("SessionPlayTimeMilestoneReached/1to5", run.Backend.DesignNames);
        }

        using var restarted = Start();
        // The total loses its fraction at each write. The first run's 244 frames end at 60.75 and
        // save 60; each further 241 frames then add 60, giving 120 and 180, and the last 6 of the
        // 488 frames stay unwritten.
        restarted.Host.RunFrames(488, Frame);

        Assert.Equal(["GameLaunched", "SessionPlayTimeMilestoneReached/1to5"], restarted.Backend.DesignNames);
        Assert.Equal(180, Save.GetInt("PlayedTime"));
    }

    [Fact]
    public void No_slump_is_reported_before_the_first_input_and_its_warm_up_then_start_and_end_are()
    {
        // The slump threshold is 0.7 of the average, here 42, so 10 counts as a slump and the
        // later 50 ends it.
        frameRates.CurrentFPS = 10f;
        frameRates.AverageFPS = 60f;
        using var run = Start();
        var subscriber = run.Subscriber<PlumoKPISubscriber>();
        run.Host.RunFrames(80, Frame);
        Assert.False(subscriber.HadFirstInput);

        subscriber.FirstPlayerInput();
        subscriber.FirstPlayerInput();
        // 20 frames are 5 seconds, the whole warm-up after the first input, and still report
        // nothing. The second FirstPlayerInput call must not add an event either.
        run.Host.RunFrames(20, Frame);
        Assert.Equal(["FirstTimeGameLaunched", "GameLaunched", "FirstPlayerInput"], run.Backend.DesignNames);

        run.Host.RunFrames(3, Frame);
        frameRates.CurrentFPS = 50f;
        run.Host.RunFrame(Frame);

        Assert.Equal(["PlumoFPS/CriticalEventStarted", "PlumoFPS/CriticalEventEnded"], run.Backend.DesignNames.Skip(3));
        // The start falls on the first frame past the warm-up, the 101st of the run: 101 times
        // 0.25 is 25.25 seconds. The end carries the slump's length, two frames or 0.5 seconds.
        Assert.Equal(25.25f, run.Backend.Designs[3].Value);
        Assert.Equal(0.5f, run.Backend.Designs[4].Value);
    }

    [Fact]
    public void Counting_play_time_and_watching_a_slump_allocate_nothing_per_frame()
    {
        frameRates.CurrentFPS = 10f;
        frameRates.AverageFPS = 60f;
        using var run = Start();
        run.Host.RunFrame(Frame);
        run.Subscriber<PlumoKPISubscriber>().FirstPlayerInput();
        // 30 frames are 7.5 seconds, enough to pass the 5-second warm-up, so the slump's start
        // event and its allocations fall before the measurement. The rate stays at 10, so no end
        // event falls within it.
        run.Host.RunFrames(30, Frame);
        Assert.Contains("PlumoFPS/CriticalEventStarted", run.Backend.DesignNames);

        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.RunFrames(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Unless_told_otherwise_the_subscriber_watches_the_scenes_frame_counter()
    {
        // Built without Start, which would replace the readings with fixed ones. Frames of 0.05
        // seconds make 20 frames per second, hence a threshold of 14.
        using var run = new KPIRun(data.Path, NewSubscriber());
        Spawn.Component<FPSCounter>("fps");
        run.Host.RunFrames(40, 0.05f);

        Assert.Equal(20f * 0.7f, run.Subscriber<PlumoKPISubscriber>().CriticalEventThreshold, 0.01f);
    }

    [Fact]
    public void Without_frame_rate_readings_the_reports_are_skipped_and_said_so_once()
    {
        using var run = Start();
        run.Subscriber<PlumoKPISubscriber>().frameRateReadings = null;

        run.Host.RunFrames(244, Frame);
        // Calls the milestone handler once more after the frames have already triggered it, giving
        // the message a second chance to appear; it must still be logged once.
        run.Subscriber<PlumoKPISubscriber>().OnTotalPlaytimeMilestone();

        Assert.DoesNotContain(run.Backend.DesignNames, n => n.StartsWith("PlumoFPS"));
        Assert.Contains("PlayTimeMilestoneReached/1to5", run.Backend.DesignNames);
        Assert.Single(run.Log.Entries, e => e.Message.Contains("No frame-rate readings"));
    }

    [Fact]
    public void A_collected_total_is_reported_once_per_bucket_and_unit()
    {
        using var run = Start();
        run.Host.RunFrame();
        var subscriber = run.Subscriber<PlumoKPISubscriber>();

        // 50 is below the first threshold and sends nothing, and 450 falls in the bucket that 150
        // has already reported. 600 and 2000 each open a new one.
        foreach (float total in new[] { 50f, 150f, 450f, 600f, 2000f })
        {
            subscriber.TotalUnitsCollected("Coins", total);
        }
        subscriber.TotalUnitsCollected("Barrels", 150f);

        Assert.Equal(["TotalCoinsCollected/100to500", "TotalCoinsCollected/500to1000", "TotalCoinsCollected/1000more", "TotalBarrelsCollected/100to500"],
            run.Backend.DesignNames.Skip(2));
        // The saved key names both unit and bucket, which is why Barrels can still report 100to500
        // after Coins has.
        Assert.True(Save.HasKey("UniqueKey-Coins_100to500"));
    }

    [Fact]
    public void The_splash_screen_is_heard_while_the_dispatcher_runs_and_not_after()
    {
        using var run = Start();
        run.Host.RunFrame();
        Spawn.Component<SplashScreenController>("splash");
        run.Host.RunFrames(3);
        Assert.Equal(["FirstTimeGameLaunched", "GameLaunched", "Initializing SplashScreen", "LoadingFirstGameScene"], run.Backend.DesignNames);

        // Disabling the dispatcher must end its listening, so a second splash screen leaves the
        // count at the four events seen above.
        run.Manager.Enabled = false;
        Spawn.Component<SplashScreenController>("splash again");
        run.Host.RunFrames(3);

        Assert.Equal(4, run.Backend.Designs.Count);
    }
}
