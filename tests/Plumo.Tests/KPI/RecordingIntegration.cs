using Plumo.KPI;

namespace Plumo.Tests.KPI;

/// <summary>A backend that records what reaches it, in order, and can be told to fail on design events.</summary>
internal sealed class RecordingIntegration : SDKKPIIntegration
{
    public readonly List<string> calls;
    public bool failDesignEvents;

    /// <param name="calls">Shared with other backends to see the order in which they are called.</param>
    public RecordingIntegration(string name, List<string>? calls = null)
    {
        Name = name;
        this.calls = calls ?? new List<string>();
    }

    public RecordingIntegration()
        : this("recording")
    {
    }

    public List<(string[] Parts, float Value)> Designs { get; } = new();

    /// <summary>The design events' parts joined with "/", in order.</summary>
    public List<string> DesignNames => Designs.Select(d => string.Join("/", d.Parts)).ToList();

    public override void Initialize() => calls.Add($"{Name}.Initialize");

    public override void End() => calls.Add($"{Name}.End");

    public override void TrackDesignEvent(List<string> outputStrings, float eventValue, IDictionary<string, object>? customFields)
    {
        calls.Add($"{Name}.Design");
        if (failDesignEvents)
        {
            throw new InvalidOperationException($"{Name} is down");
        }
        Designs.Add((outputStrings.ToArray(), eventValue));
    }

    public override void TrackProgressionEvent(string outputString, ProgressionStatus progressionType, IDictionary<string, object>? customFields) =>
        calls.Add($"{Name}.Progression {outputString} {progressionType}");

    public override string GetProgressionTypeName(ProgressionStatus progressionType) => progressionType.ToString();

    public override void TrackResourceEvent(int resourceFlowType, string currencyName, float resourceValue, string resourceType, string itemId) =>
        calls.Add($"{Name}.Resource");

    public override void TrackAdEvent(AdType adType, AdAction adAction, string adSDKName, string adPlacement) =>
        calls.Add($"{Name}.Ad {adType} {adAction}");
}
