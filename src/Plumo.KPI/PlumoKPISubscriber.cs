/*
 * Keeps play statistics in the save store and turns them, along with frame rates and game calls,
 * into events sent through the dispatcher. SubscribeToEvents must run first: it opens the stored
 * counters, books the run and the day, and sends the launch events. Update then gathers play time
 * in playedTimeAddition and watches the frame rate, while SaveTime moves the gathered seconds into
 * the totals and checks milestones at intervals, on pause and on unsubscribing. Flags held by the
 * dispatcher keep once-only events from repeating, per run or per installation.
 */
using System.Globalization;
using Derrick;
using Plumo.SaveSystem;
using Plumo.Utils;

namespace Plumo.KPI;

/// <summary>
/// The standard subscriber: counts runs and days played, writes play time and reports its milestones, watches
/// the frame rate for slumps, and offers ready-made level, tutorial, collection and advertising events.
/// </summary>
public class PlumoKPISubscriber : KPISubscriber
{
    /// <summary>
    /// These names are keys in the save store; changing one abandons the values players already
    /// have under it.
    /// </summary>
    public const string PlayedSessionsKey = "PlayedSessions";
    public const string PlayedSessionsThisDayKey = "PlayedSessionsThisDay";
    public const string PlayedDaysKey = "PlayedDays";
    public const string PlayedTimeKey = "PlayedTime";
    public const string FirstDatePlayedKey = "FirstDatePlayed";
    public const string LastDatePlayedKey = "LastDatePlayed";

    /// <summary>
    /// Serves both as the run-only flag and as the name of the event sent when it is set.
    /// </summary>
    private const string FirstPlayerInputFlag = "FirstPlayerInput";
    private const string GameLaunchedFirstTimeFlag = "GameLaunchedFirstTime";
    private const string PlaytimeReachedPrefix = "PlaytimeReached";
    private const string SessionTimeReachedPrefix = "SessionTimeReached";
    private const string PlayTimeCustomField = "TotalPlayTimeInSeconds";
    private const string FrameRateEvent = "PlumoFPS";

    public DevelopingStage developingStage = DevelopingStage.CPI;

    /// <summary>The fraction of the average frame rate below which the frame rate counts as a slump.</summary>
    public float criticalFPSThreshold = 0.7f;

    /// <summary>Seconds of warm-up after the first input before slumps are watched for.</summary>
    public float timeToTestCriticalEvents = 5f;

    /// <summary>
    /// Used for whatever unit TotalUnitsCollected is given, not for coins alone; while it is null
    /// those reports are skipped.
    /// </summary>
    public MilestoneFormatter? totalCoinsFormatter;
    public MilestoneFormatter? fpsFormatter;
    /// <summary>
    /// Its bounds are in minutes, for the total and the session milestones alike; while it is null
    /// neither is reported.
    /// </summary>
    public MilestoneFormatter? playTimeFormatter;

    /// <summary>Seconds of play between writes of the play time.</summary>
    public int playedTimeAdditionInterval = 60;

    /// <summary>Where frame rates are read (the frame counter); without one the frame-rate watch and reports are skipped.</summary>
    [RuntimeOnly]
    public IFrameRateReadings? frameRateReadings = FPSCounterReadings.Shared;

    /// <summary>
    /// Whole seconds of this run already moved out of playedTimeAddition by SaveTime.
    /// </summary>
    protected int sessionTime;
    /// <summary>
    /// Seconds gathered since the last SaveTime, fraction included. Totals that must be current add
    /// it to the written seconds.
    /// </summary>
    protected float playedTimeAddition;
    /// <summary>
    /// Null until InitializePersistent has run; until then the written seconds read as 0.
    /// </summary>
    protected PersistentInt? totalTime;
    protected bool insideCriticalEvent;
    /// <summary>
    /// Length in seconds of the slump under way, sent as the value of the event that ends it.
    /// </summary>
    protected float criticalFPSEventTimer;
    protected float timerCriticalEvents;
    private bool toldNoFrameRates;

    public PersistentInt? TotalSessions { get; protected set; }

    public PersistentInt? SessionsToday { get; protected set; }

    public PersistentInt? TotalDaysPlayed { get; protected set; }

    /// <summary>
    /// The flag is not persistent, so this is false again at the start of each run until
    /// FirstPlayerInput is called.
    /// </summary>
    public bool HadFirstInput => manager != null && manager.HasFlag(FirstPlayerInputFlag, false);

    /// <summary>
    /// An average of 60 with the default 0.7 gives about 42. Without readings it is 0.
    /// </summary>
    public float CriticalEventThreshold => (frameRateReadings?.AverageFPS ?? 0f) * criticalFPSThreshold;

    /// <summary>Whole seconds played since installation, the ones not yet written included.</summary>
    public int TotalTimeInSeconds => (int)MathF.Floor(WrittenSeconds + playedTimeAddition);

    public int TotalTimeInMinutes => TotalTimeInSeconds / 60;

    /// <summary>
    /// With 90 s written and 35.5 s gathered, 125.5 / 60 is rounded down to 2.
    /// </summary>
    public int SessionTimeInMinutes => (int)MathF.Floor((playedTimeAddition + sessionTime) / 60f);

    /// <summary>The day of the first run; null when none is stored (or it cannot be read).</summary>
    public DateTime? FirstDatePlayed
    {
        get => ReadDate(FirstDatePlayedKey);
        set => WriteDate(FirstDatePlayedKey, value);
    }

    /// <summary>The day of the latest run, or of the first while no latest is stored.</summary>
    public DateTime? LastDayPlayed
    {
        // On the first run no latest day is stored yet, so the first day stands in and SaveDate
        // sees no change of day.
        get => Save.HasKey(LastDatePlayedKey) ? ReadDate(LastDatePlayedKey) : FirstDatePlayed;
        set => WriteDate(LastDatePlayedKey, value);
    }

    private int WrittenSeconds => totalTime?.Value ?? 0;

    public override void SubscribeToEvents(KPIManager manager)
    {
        // Set first, so the launch events below already have a dispatcher to go through.
        this.manager = manager;
        InitializePersistent();
        // Zero sessions marks the first run, so this test has to come before the count is raised
        // below.
        if (TotalSessions!.Value == 0)
        {
            FirstDatePlayed = Today;
        }
        // Goes before the increments: on a new day it sets SessionsToday to 0, and the increment
        // then makes this run the first of the day.
        SaveDate();
        TotalSessions.Value += 1;
        SessionsToday!.Value += 1;
        GameLaunched();
        switch (developingStage)
        {
            case DevelopingStage.CPI:
                SubscribeToEventsCPI(manager);
                break;
            case DevelopingStage.RR:
                // The retention stage adds its own handlers to the standard ones, so both sets are
                // attached here and both detached in UnsubscribeToEvents.
                SubscribeToEventsRR(manager);
                SubscribeToEventsCPI(manager);
                break;
        }
    }

    public override void UnsubscribeToEvents(KPIManager manager)
    {
        // The seconds gathered since the last write would otherwise be lost, along with a
        // milestone they reach.
        SaveTime();
        switch (developingStage)
        {
            case DevelopingStage.CPI:
                UnsubscribeToEventsCPI(manager);
                break;
            case DevelopingStage.RR:
                UnsubscribeToEventsRR(manager);
                UnsubscribeToEventsCPI(manager);
                break;
        }
    }

    public override void Update()
    {
        playedTimeAddition += Clock.DeltaTime;
        // With the default interval, a write happens on the first frame that takes the sum past 60
        // s.
        if (playedTimeAddition > playedTimeAdditionInterval)
        {
            SaveTime();
        }
        WatchFrameRate();
    }

    public override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            // The system may end a paused app without further notice, so the gathered time is
            // written now. Resuming needs no work.
            SaveTime();
        }
    }

    protected override void OnLoaded()
    {
        // SaveTime drops fractions, so with an interval of 0 a frame of 0.016 s would be written
        // as 0 seconds and the play time would never grow.
        if (playedTimeAdditionInterval < 1)
        {
            throw new ArgumentException(
                $"Play time is written every {playedTimeAdditionInterval} s; it must be at least 1.", nameof(playedTimeAdditionInterval));
        }
    }

    protected virtual void InitializePersistent()
    {
        TotalSessions = new PersistentInt(PlayedSessionsKey, 0);
        SessionsToday = new PersistentInt(PlayedSessionsThisDayKey, 0);
        // Starts at 1 because SaveDate adds a day only when the day changes, which leaves the day
        // of the first run uncounted.
        TotalDaysPlayed = new PersistentInt(PlayedDaysKey, 1);
        totalTime = new PersistentInt(PlayedTimeKey, 0);
    }

    protected virtual void SubscribeToEventsCPI(KPIManager manager)
    {
        // These events belong to the class, not to an instance, so they hold on to this copy until
        // UnsubscribeToEventsCPI removes the same handlers.
        SplashScreenController.OnSplashScreenStarted += SplashScreenInitialization;
        SplashScreenController.OnAllLogosShowed += LoadingFirstGameScene;
    }

    protected virtual void UnsubscribeToEventsCPI(KPIManager manager)
    {
        SplashScreenController.OnSplashScreenStarted -= SplashScreenInitialization;
        SplashScreenController.OnAllLogosShowed -= LoadingFirstGameScene;
    }

    /// <summary>
    /// Empty hook for subclasses, called before the standard set in the retention stage; what an
    /// override attaches belongs off again in UnsubscribeToEventsRR.
    /// </summary>
    protected virtual void SubscribeToEventsRR(KPIManager manager)
    {
    }

    protected virtual void UnsubscribeToEventsRR(KPIManager manager)
    {
    }

    public void SplashScreenInitialization() => Design("Initializing SplashScreen");

    public void LoadingFirstGameScene() => Design("LoadingFirstGameScene");

    public void InitializingGameManager() => Design("Initializing GameManager");

    public void FirstTimeGameLaunched() => Design("FirstTimeGameLaunched");

    /// <summary>Sends "GameLaunched", preceded on the installation's first launch by "FirstTimeGameLaunched".</summary>
    public void GameLaunched()
    {
        // The flag is persistent, so it survives restarts and the first-launch event is not
        // repeated.
        if (manager != null && !manager.HasFlag(GameLaunchedFirstTimeFlag, true))
        {
            FirstTimeGameLaunched();
            manager.SetFlag(GameLaunchedFirstTimeFlag, true);
        }
        Design("GameLaunched");
    }

    public void SDKInitialized(string sdkName) => Design(sdkName + "_Initialized");

    /// <summary>
    /// Sends its event once per run; setting the flag also lets WatchFrameRate begin its warm-up.
    /// </summary>
    public void FirstPlayerInput()
    {
        if (manager == null || manager.HasFlag(FirstPlayerInputFlag, false))
        {
            return;
        }
        manager.SetFlag(FirstPlayerInputFlag, false);
        Design(FirstPlayerInputFlag);
    }

    public void LevelStart(int level) =>
        manager?.TrackProgressionEvent(level.ToString(CultureInfo.InvariantCulture), ProgressionStatus.Start, null);

    public void LevelComplete(int level) =>
        manager?.TrackProgressionEvent(level.ToString(CultureInfo.InvariantCulture), ProgressionStatus.Complete, null);

    public void TutorialStep(string stepName) => manager?.TrackDesignEvent(["TutorialStep", stepName], WrittenSeconds, null);

    /// <summary>Reports a new bucket of the total of <paramref name="unitName"/> collected, once per installation.</summary>
    public void TotalUnitsCollected(string unitName, float newValue)
    {
        // Values below the first bound have no bucket, so nothing is sent for them.
        if (manager == null || totalCoinsFormatter == null || !totalCoinsFormatter.HasReachedMilestone(newValue))
        {
            return;
        }
        string label = totalCoinsFormatter.Format(newValue);
        // With bounds 100 and 200 shown without decimals, 150 "Coins" gives the flag
        // "Coins_100to200" and the event "TotalCoinsCollected". A jump over several buckets
        // reports just the one landed in. The label is part of the flag, so changing the
        // formatter's bounds or texts lets players report again.
        string flag = unitName + "_" + label;
        if (manager.HasFlag(flag, true))
        {
            return;
        }
        manager.SetFlag(flag, true);
        manager.TrackDesignEvent(["Total" + unitName + "Collected", label], 0f, null);
    }

    public void InterstitialCalled(string adPlacement) => AdOffer("Interstitial_Called", adPlacement);

    public void RewardedVideoOffered(string adPlacement) => AdOffer("RewardedVideo_Offered", adPlacement);

    public void RewardedVideoAccepted(string adPlacement) => AdOffer("RewardedVideo_Accepted", adPlacement);

    public void RewardedVideoRefused(string adPlacement) => AdOffer("RewardedVideo_Refused", adPlacement);

    public void InterstitialShow(string adSDKName, string adPlacement) =>
        manager?.TrackAdEvent(AdType.Interstitial, AdAction.Show, adSDKName, adPlacement);

    public void InterstitialFailShow(string adSDKName, string adPlacement) =>
        manager?.TrackAdEvent(AdType.Interstitial, AdAction.FailedShow, adSDKName, adPlacement);

    public void RewardedVideoShow(string adSDKName, string adPlacement) =>
        manager?.TrackAdEvent(AdType.RewardedVideo, AdAction.Show, adSDKName, adPlacement);

    public void RewardedReceived(string adSDKName, string adPlacement) =>
        manager?.TrackAdEvent(AdType.RewardedVideo, AdAction.RewardReceived, adSDKName, adPlacement);

    public void RewardedVideoFailShow(string adSDKName, string adPlacement) =>
        manager?.TrackAdEvent(AdType.RewardedVideo, AdAction.FailedShow, adSDKName, adPlacement);

    /// <summary>The two frame-rate reports, by play time and grouped by frame-rate bucket.</summary>
    public void OnTotalPlaytimeMilestone()
    {
        if (manager == null || playTimeFormatter == null || !HasFrameRates())
        {
            return;
        }
        // Cut to a whole number, so 59.8 is reported as 59 and is also grouped as 59.
        int average = (int)frameRateReadings!.AverageFPS;
        string playTime = playTimeFormatter.Format(TotalTimeInMinutes);
        manager.TrackDesignEvent([FrameRateEvent, "ByPlaytime", playTime], average, null);
        // The grouped report carries the bucket in its name instead of its value, and is left out
        // when the average is below the first bound.
        if (fpsFormatter != null && fpsFormatter.HasReachedMilestone(average))
        {
            manager.TrackDesignEvent([FrameRateEvent, "ByPlaytimeGrouped", playTime, fpsFormatter.Format(average)], 0f, null);
        }
    }

    /// <summary>
    /// Writes the whole seconds of play counted so far (the fraction is dropped) and reports the play-time
    /// milestones they reach.
    /// </summary>
    protected void SaveTime()
    {
        int written = (int)MathF.Floor(playedTimeAddition);
        // A pause can arrive before the counters are opened; the total is then left alone.
        if (totalTime != null)
        {
            totalTime.Value += written;
        }
        sessionTime += written;
        // Reset before the milestones are checked, because TotalTimeInMinutes adds these seconds
        // to the written ones: with 600 s stored and 60 more just written, it must see 660 and not
        // 720.
        playedTimeAddition = 0f;
        TotalTimeProgression(TotalTimeInMinutes, PlaytimeReachedPrefix, true, "PlayTimeMilestoneReached");
        // Session milestones use run-only flags and can be reached again in the next run; those of
        // the total are reported once per installation.
        TotalTimeProgression(sessionTime / 60, SessionTimeReachedPrefix, false, "SessionPlayTimeMilestoneReached");
    }

    /// <summary>
    /// Runs at each save, so the flag is what limits a bucket to one report. With bounds 5 and 10
    /// shown without decimals, minutes 5 to 9 share the label "5to10", and only the first save
    /// among them sends the event.
    /// </summary>
    protected void TotalTimeProgression(int minutes, string keyPrefix, bool usePersistentFlag, string eventText)
    {
        if (manager == null || playTimeFormatter == null || !playTimeFormatter.HasReachedMilestone(minutes))
        {
            return;
        }
        string label = playTimeFormatter.Format(minutes);
        string flag = keyPrefix + ":" + label;
        if (manager.HasFlag(flag, usePersistentFlag))
        {
            return;
        }
        manager.SetFlag(flag, usePersistentFlag);
        manager.TrackDesignEvent([eventText, label], 0f, null);
        // Only total play time brings the frame-rate reports with it; session milestones do not.
        if (keyPrefix == PlaytimeReachedPrefix)
        {
            OnTotalPlaytimeMilestone();
        }
    }

    /// <summary>Counts a new day when the latest run was on another day, then stores today as the latest.</summary>
    protected void SaveDate()
    {
        // A null date also differs from today, so a stored day that cannot be read counts as a new
        // day.
        if (LastDayPlayed != Today)
        {
            TotalDaysPlayed!.Value += 1;
            SessionsToday!.Value = 0;
        }
        LastDayPlayed = Today;
    }

    /// <summary>
    /// Passes three gates in turn: the first input, the warm-up, and having readings at all. It
    /// then switches between slump and normal, sending one event at each change. Passing the first
    /// gate also means that manager is set, which the calls below rely on.
    /// </summary>
    private void WatchFrameRate()
    {
        if (!HadFirstInput)
        {
            return;
        }
        if (timerCriticalEvents < timeToTestCriticalEvents)
        {
            timerCriticalEvents += Clock.DeltaTime;
            return;
        }
        if (!HasFrameRates())
        {
            return;
        }
        float current = frameRateReadings!.CurrentFPS;
        float threshold = CriticalEventThreshold;
        if (insideCriticalEvent)
        {
            // Ending needs a rate above the threshold and starting needs one below it, so a rate
            // exactly on it keeps the present state. With a threshold of 42, 41 starts a slump and
            // 43 ends it.
            if (current > threshold)
            {
                insideCriticalEvent = false;
                manager!.TrackDesignEvent([FrameRateEvent, "CriticalEventEnded"], criticalFPSEventTimer, null);
            }
            else
            {
                criticalFPSEventTimer += Clock.DeltaTime;
            }
        }
        else if (current < threshold)
        {
            insideCriticalEvent = true;
            criticalFPSEventTimer = 0f;
            // The event value is the play time in seconds at which the slump began, unwritten
            // seconds included.
            manager!.TrackDesignEvent([FrameRateEvent, "CriticalEventStarted"], WrittenSeconds + playedTimeAddition, null);
        }
    }

    private bool HasFrameRates()
    {
        if (frameRateReadings != null)
        {
            return true;
        }
        // WatchFrameRate asks on each frame, so the message is logged once and then held back.
        if (!toldNoFrameRates)
        {
            toldNoFrameRates = true;
            Log.Info("[PlumoKPISubscriber] No frame-rate readings are given; frame-rate reports and the slump watch are skipped.");
        }
        return false;
    }

    private void Design(string eventName) => manager?.TrackDesignEvent(eventName, 0f, null);

    /// <summary>
    /// Sends the placement as the second part of the event name and the current total play time, in
    /// seconds, as a custom field.
    /// </summary>
    private void AdOffer(string eventName, string adPlacement) =>
        manager?.TrackDesignEvent([eventName, adPlacement], 0f,
            new Dictionary<string, object> { [PlayTimeCustomField] = WrittenSeconds + playedTimeAddition });

    // The runtime's day, not the wall clock's: the same all run, and the recorded one in a replay.
    private static DateTime Today => Clock.Today.ToDateTime(TimeOnly.MinValue, DateTimeKind.Local);

    private static DateTime? ReadDate(string key)
    {
        if (!Save.HasKey(key))
        {
            return null;
        }
        string text = Save.GetString(key);
        // Dates are stored as the text of DateTime's binary form, written by WriteDate in the same
        // culture-independent way.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary))
        {
            try
            {
                // A number that parses can still lie outside the range of dates, which throws; the
                // empty catch lets it fall through to the same warning as text that is no number.
                return DateTime.FromBinary(binary).Date;
            }
            catch (ArgumentException)
            {
            }
        }
        Log.Warning($"[PlumoKPISubscriber] '{key}' holds '{text}', which is not a stored date; it is taken as no date.");
        return null;
    }

    private static void WriteDate(string key, DateTime? date)
    {
        // Null removes the key, so the next read finds no date; the time of day is dropped because
        // days are what is compared.
        if (date is { } day)
        {
            Save.SetString(key, day.Date.ToBinary().ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Save.DeleteKey(key);
        }
    }
}
