using System.Globalization;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The field's work while the game is closed. Every commit of the settings store carries the wall clock it was made
/// at; on the next start, once the stations have their saved state back, the pumps lay and the refinery converts what
/// they would have in the time since, capped by the game settings, and the panel says so. The barrels stay on the
/// pallets: nothing is paid until the player carries it. A clock that went back gives nothing, one far ahead the cap.
/// </summary>
public sealed class AwayProduction : Component, IFrameCommitter
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    /// <summary>The settings-store key of the wall clock (UTC) at the last commit.</summary>
    public const string LastCommitKey = "lastCommitUtc";

    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>The field's pumps; the ones not open yet make nothing.</summary>
    public OilMachine[] pumps = [];

    public Refinary? refinery;

    /// <summary>Shown when something was made.</summary>
    public AwayPanelUI? panel;

    /// <summary>Raised at the start when the field made something while the game was closed, with what it made.</summary>
    public static event Action<AwayReport>? Produced
    {
        add => S.Produced += value;
        remove => S.Produced -= value;
    }

    // Until the time away is spent, a commit keeps the old stamp, so a crash before it loses nothing.
    private bool settled;
    private Runtime? runtime;
    private long stampedSecond;
    private string? stampedText;

    /// <summary>Seconds of production <paramref name="stamp"/> gives at <paramref name="now"/>: none for no stamp, a bad one or a clock moved back; at most <paramref name="capSeconds"/>.</summary>
    public static double SecondsToProduce(string? stamp, DateTime now, double capSeconds)
    {
        if (!TryParseStamp(stamp, out var then))
        {
            return 0;
        }
        double seconds = (now - then).TotalSeconds;
        return seconds > 0 ? Math.Min(seconds, Math.Max(capSeconds, 0)) : 0;
    }

    public static bool TryParseStamp(string? stamp, out DateTime time) =>
        DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out time);

    public static string Stamp(DateTime utc) => utc.ToString(StampFormat, CultureInfo.InvariantCulture);

    /// <summary>Writes the wall clock now as the last commit's; the frame's commit carries it.</summary>
    public void StampNow()
    {
        // The text is made once a second at most, however many frames commit in it.
        long second = Clock.WallClock.Ticks / TimeSpan.TicksPerSecond;
        if (second != stampedSecond || stampedText == null)
        {
            stampedSecond = second;
            stampedText = Stamp(new DateTime(second * TimeSpan.TicksPerSecond, DateTimeKind.Utc));
        }
        SettingsStore.SetString(LastCommitKey, stampedText);
    }

    public void CommitFrame()
    {
        if (settled && SettingsStore.HasUncommittedChanges)
        {
            StampNow();
        }
    }

    public void CommitAndWait() => CommitFrame();

    protected override void OnEnabled()
    {
        runtime = Runtime.Current;
        if (runtime != null)
        {
            runtime.AddFrameCommitter(this);
            runtime.Quitting += StampOnQuit;
        }
    }

    protected override void OnDisabled()
    {
        if (runtime != null)
        {
            runtime.RemoveFrameCommitter(this);
            runtime.Quitting -= StampOnQuit;
            runtime = null;
        }
    }

    protected override void OnFrame()
    {
        if (settled || !StationsRestored())
        {
            return;
        }
        settled = true;
        string? stamp = SettingsStore.HasKey(LastCommitKey) ? SettingsStore.GetString(LastCommitKey) : null;
        if (stamp != null && !TryParseStamp(stamp, out _))
        {
            Log.Warning($"[AwayProduction] The last commit's time '{stamp}' under '{LastCommitKey}' is not a time; nothing was made while away.");
        }
        double capSeconds = (GameSettings.Instance?.AwayProductionMaxHours ?? 0f) * 3600.0;
        var now = Clock.WallClock;
        double seconds = SecondsToProduce(stamp, now, capSeconds);
        int barrels = 0;
        foreach (var pump in pumps)
        {
            if (pump != null && pump.SceneObject.ActiveInHierarchy)
            {
                barrels += pump.ProduceWhileAway(seconds);
            }
        }
        int gas = refinery != null && refinery.SceneObject.ActiveInHierarchy ? refinery.RefineWhileAway(seconds) : 0;
        // The barrels made and the new stamp land in the same commit, so none is made twice.
        StampNow();
        if (barrels + gas > 0)
        {
            TryParseStamp(stamp, out var then);
            var report = new AwayReport(now - then, capSeconds, barrels, gas);
            Log.Info($"[AwayProduction] Away {report.Away}: the pumps made {barrels} barrels and the refinery {gas} gas barrels.");
            panel?.Show(report);
            S.Produced?.Invoke(report);
        }
    }

    // A pump open at the start reads its record on its first frame; until every open one has, the counts are not the field's.
    private bool StationsRestored()
    {
        foreach (var pump in pumps)
        {
            if (pump != null && pump.SceneObject.ActiveInHierarchy && !pump.HasRestored)
            {
                return false;
            }
        }
        return true;
    }

    private void StampOnQuit()
    {
        if (settled)
        {
            StampNow();
        }
    }

    private sealed class PerRuntime
    {
        public Action<AwayReport>? Produced;
    }
}
