using Derrick;

namespace Plumo.KPI;

/// <summary>One analytics backend the dispatcher forwards every event to.</summary>
public abstract class SDKKPIIntegration : DataAsset
{
    public abstract void Initialize();

    public abstract void End();

    /// <summary>The parts travel as a list; each backend decides how to join them.</summary>
    public abstract void TrackDesignEvent(List<string> outputStrings, float eventValue, IDictionary<string, object>? customFields);

    public abstract void TrackProgressionEvent(string outputString, ProgressionStatus progressionType, IDictionary<string, object>? customFields);

    public abstract string GetProgressionTypeName(ProgressionStatus progressionType);

    public abstract void TrackResourceEvent(int resourceFlowType, string currencyName, float resourceValue, string resourceType, string itemId);

    public abstract void TrackAdEvent(AdType adType, AdAction adAction, string adSDKName, string adPlacement);
}
