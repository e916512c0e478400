/*
 * Fans analytics events out to a list of backends chosen once, at creation, by the running
 * platform. Creation also copies the subscriber and initializes the backends; the first frame then
 * starts a routine that subscribes the copy, with a late step one frame on. From there OnFrame,
 * pauses and disabling are passed to the copy, which calls back into the Track methods and the
 * flags. Each Track method optionally logs and then calls the backends in list order.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using Derrick;
using Plumo.SaveSystem;
using Plumo.Utils;

namespace Plumo.KPI;

/// <summary>
/// The one way analytics events leave the game: forwards each event to the backends that serve the platform
/// the game runs on, drives its own copy of the subscriber that decides what is sent, and keeps once-only flags.
/// </summary>
public sealed class KPIManager : Singleton<KPIManager>
{
    private const string DefaultUniqueLogPrefix = "UniqueKey-";

    /// <summary>The backends and the platforms each serves.</summary>
    [Serializable]
    public sealed class SDKEntry
    {
        public SDKKPIIntegration? SDKImplementation;
        /// <summary>
        /// An empty list serves no platform, so the entry is never chosen.
        /// </summary>
        public PlatformId[] RuntimePlatforms = [];
    }

    /// <summary>
    /// Read once, in OnSingletonCreated, so the entries must be in place before creation; later
    /// changes do not alter TargetSDKImplementations.
    /// </summary>
    public SDKEntry[] SDKImplementations = [];
    public KPISubscriber? KPISubscriberRef;

    /// <summary>Writes every event to the engine log at info level.</summary>
    public bool logKpis;

    [RuntimeOnly]
    public KPISubscriber? KPISubscriber;

    public readonly string uniqueLogPrefix = DefaultUniqueLogPrefix;

    /// <summary>
    /// Only the presence of a key counts; the stored 1 is never read. The flags go away with this
    /// instance.
    /// </summary>
    private readonly Dictionary<string, int> nonPersistentFlags = new();

    // The subscriber asks for the same flag every frame; the prefixed key is built only when the name changes.
    private PrefixedKey flagKey = new(DefaultUniqueLogPrefix);

    public List<SDKKPIIntegration> TargetSDKImplementations { get; } = new();

    /// <summary>True when some entry of the live dispatcher names a backend; otherwise logged and false.</summary>
    public bool HasSDKImplemetation
    {
        // Looks at the entries of Instance, not of this object, and ignores platforms, so true
        // does not mean that a backend was found for the current one.
        get
        {
            var entries = Instance?.SDKImplementations;
            if (entries != null)
            {
                foreach (var entry in entries)
                {
                    if (entry?.SDKImplementation != null)
                    {
                        return true;
                    }
                }
            }
            Log.Error("KPIManager's SDK Implementation is invalid");
            return false;
        }
    }

    /// <summary>The backends of <paramref name="entries"/> that serve <paramref name="platform"/>, in entry order.</summary>
    public static List<SDKKPIIntegration> TargetsFor(IReadOnlyList<SDKEntry?>? entries, PlatformId platform)
    {
        var targets = new List<SDKKPIIntegration>();
        if (entries == null)
        {
            return targets;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            // Entries that are null or do not list the platform are passed over silently; only one
            // that matches but lacks a backend is worth an error.
            if (entry?.RuntimePlatforms == null || Array.IndexOf(entry.RuntimePlatforms, platform) < 0)
            {
                continue;
            }
            if (entry.SDKImplementation == null)
            {
                Log.Error($"[KPIManager] SDK entry {i} serves {platform} but names no SDK implementation; it is skipped.");
                continue;
            }
            targets.Add(entry.SDKImplementation);
        }
        return targets;
    }

    public void TrackDesignEvent(string outputString, float eventValue, IDictionary<string, object>? customFields) =>
        TrackDesignEvent([outputString], eventValue, customFields);

    /// <summary>
    /// The backends are handed the same list and dictionary one after another, so a backend that
    /// changed them would change what the next one receives.
    /// </summary>
    public void TrackDesignEvent(List<string> outputStrings, float eventValue, IDictionary<string, object>? customFields)
    {
        if (logKpis)
        {
            Log.Info(DesignLine(outputStrings, eventValue, customFields));
        }
        foreach (var target in TargetSDKImplementations)
        {
            target.TrackDesignEvent(outputStrings, eventValue, customFields);
        }
    }

    public void TrackProgressionEvent(string outputString, ProgressionStatus progressionType, IDictionary<string, object>? customFields)
    {
        if (logKpis)
        {
            Log.Info($"KPIs: {outputString} {progressionType}");
        }
        foreach (var target in TargetSDKImplementations)
        {
            target.TrackProgressionEvent(outputString, progressionType, customFields);
        }
    }

    public void TrackResourceEvent(int resourceFlowType, string currencyName, float resourceValue, string resourceType, string itemId)
    {
        if (logKpis)
        {
            Log.Info($"KPIs: Resource Flow:{resourceFlowType}, Currency: {currencyName}, Value: {resourceValue}, Type {resourceType}, ID: {itemId}");
        }
        foreach (var target in TargetSDKImplementations)
        {
            target.TrackResourceEvent(resourceFlowType, currencyName, resourceValue, resourceType, itemId);
        }
    }

    public void TrackAdEvent(AdType adType, AdAction adAction, string adSDKName, string adPlacement)
    {
        if (logKpis)
        {
            Log.Info($"KPIs: Track Ad EventAd Type: {adType}\nAd Action: {adAction}\nAd SDK Name: {adSDKName}\nAd Placament: {adPlacement}\n");
        }
        foreach (var target in TargetSDKImplementations)
        {
            target.TrackAdEvent(adType, adAction, adSDKName, adPlacement);
        }
    }

    /// <summary>
    /// Whether the once-only flag <paramref name="logKey"/> is set: in the save store (kept across restarts)
    /// when <paramref name="isPersistent"/>, else for this run only. The two kinds are separate.
    /// </summary>
    public bool HasFlag(string logKey, bool isPersistent)
    {
        string key = flagKey.For(logKey);
        // Persistent flags are tested by presence too, so any value stored under the prefixed key
        // counts as set.
        return isPersistent ? Save.HasKey(key) : nonPersistentFlags.ContainsKey(key);
    }

    public void SetFlag(string logKey, bool isPersistent)
    {
        string key = flagKey.For(logKey);
        if (isPersistent)
        {
            Save.SetInt(key, 1);
        }
        else
        {
            nonPersistentFlags[key] = 1;
        }
    }

    /// <summary>
    /// The order matters: backends are chosen first, because without one the dispatcher switches
    /// itself off before copying a subscriber or initializing anything. The backends are
    /// initialized here, ahead of the first-frame routine that makes the subscriber send its launch
    /// events.
    /// </summary>
    protected override bool OnSingletonCreated()
    {
        if (!base.OnSingletonCreated())
        {
            return false;
        }
        TargetSDKImplementations.AddRange(TargetsFor(SDKImplementations, AppInfo.Platform));
        if (TargetSDKImplementations.Count == 0)
        {
            Log.Error("No SDK detected for the current platform!");
            Enabled = false;
            return false;
        }
        if (KPISubscriberRef != null)
        {
            // Counters and timers change on the copy, so the authored asset keeps its values.
            KPISubscriber = Assets.Copy(KPISubscriberRef);
        }
        else
        {
            // Not fatal: the Track methods still work for direct callers, and the subscriber calls
            // below are skipped on null.
            Log.Error("[KPIManager] No KPI subscriber is set; events are forwarded only when sent directly.");
        }
        foreach (var target in TargetSDKImplementations)
        {
            target.Initialize();
        }
        return true;
    }

    protected override void OnFirstFrame() => StartRoutine(StartSubscriber());

    protected override void OnFrame() => KPISubscriber?.Update();

    protected override void OnApplicationPaused(bool paused)
    {
        if (KPISubscriber == null)
        {
            return;
        }
        // A pause can come before StartSubscriber has run; the copy needs its dispatcher to send
        // what the pause makes it report.
        KPISubscriber.InitializeManager(this);
        KPISubscriber.OnApplicationPause(paused);
    }

    protected override void OnDisabled()
    {
        // Must come before the backends end: unsubscribing can still send events, such as a
        // play-time milestone reached by the last save.
        KPISubscriber?.UnsubscribeToEvents(this);
        foreach (var target in TargetSDKImplementations)
        {
            target.End();
        }
    }

    private IEnumerator StartSubscriber()
    {
        if (KPISubscriber == null)
        {
            yield break;
        }
        KPISubscriber.InitializeManager(this);
        KPISubscriber.SubscribeToEvents(this);
        // Waits one frame, so the late step finds what other components set up in their first
        // frame.
        yield return null;
        KPISubscriber.LateSubscribeToEvents(this);
    }

    /// <summary>
    /// The parts ["TutorialStep", "Jump"] with value 12 give "KPIs: TutorialStep : Jump (event
    /// value: 12)". A value of 0 is left out, as are null custom fields.
    /// </summary>
    private static string DesignLine(List<string> outputStrings, float eventValue, IDictionary<string, object>? customFields)
    {
        var line = new StringBuilder("KPIs: ").AppendJoin(" : ", outputStrings);
        if (eventValue != 0f)
        {
            line.Append($" (event value: {eventValue})");
        }
        if (customFields != null)
        {
            line.Append("\n\nCustom fields [JSON]: ").Append(FieldsAsJson(customFields));
        }
        return line.ToString();
    }

    private static string FieldsAsJson(IDictionary<string, object> customFields)
    {
        try
        {
            return JsonSerializer.Serialize(customFields);
        }
        catch (Exception exception) when (exception is NotSupportedException or JsonException or ArgumentException)
        {
            // A field the serializer cannot write must not cost the event itself.
            return $"(not writable as JSON: {exception.Message})";
        }
    }
}
