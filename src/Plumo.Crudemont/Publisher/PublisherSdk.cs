using Derrick;
using Plumo.Utils;

namespace Plumo.Crudemont.Publisher;

/// <summary>
/// The publisher's advertising and analytics SDK as the game sees it: it records every event it receives in
/// the events file of the data directory and announces when it is ready. Kept across scene loads.
/// </summary>
public sealed class PublisherSdk : Singleton<PublisherSdk>
{
    public const string EventsFileName = "events.jsonl";

    /// <summary>An events file bigger than this at start is moved to <see cref="PreviousEventsFileName"/>.</summary>
    public const long EventsFileRotationBytes = 1024 * 1024;

    public const string PreviousEventsFileName = "events.previous.jsonl";

    private PublisherEventFile? events;

    /// <summary>Raised once, when the SDK is ready to take events.</summary>
    public event Action? OnInitialized;

    public bool IsInitialized { get; private set; }

    /// <summary>The events file of the running game.</summary>
    public static string EventsPath => Path.Combine(AppInfo.PersistentDataPath, EventsFileName);

    public static string PreviousEventsPath => Path.Combine(AppInfo.PersistentDataPath, PreviousEventsFileName);

    public void DesignEvent(string eventName, float value, IDictionary<string, object>? customFields = null) =>
        events?.WriteDesign(eventName, value, customFields);

    public void ProgressionEvent(PublisherProgressionStatus status, string progression, int score) =>
        events?.WriteProgression(status, progression, score);

    public void ResourceEvent(int flowType, string currency, float amount, string itemType, string itemId) =>
        events?.WriteResource(flowType, currency, amount, itemType, itemId);

    protected override bool OnSingletonCreated()
    {
        if (!base.OnSingletonCreated())
        {
            return false;
        }
        if (AppInfo.PersistentDataPath.Length == 0)
        {
            Log.Error("[PublisherSdk] There is no data directory; events are not recorded.");
            return true;
        }
        events = PublisherEventFile.Open(EventsPath, PreviousEventsPath, EventsFileRotationBytes);
        return true;
    }

    // Ready one frame after creation, as an SDK that starts up on its own would be: the integrations that
    // subscribe while the scene is built all hear it.
    protected override void OnFirstFrame()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        OnInitialized?.Invoke();
    }

    protected override void OnDestroyed()
    {
        events?.Dispose();
        events = null;
    }
}
