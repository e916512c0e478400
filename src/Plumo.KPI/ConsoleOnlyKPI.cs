/*
 * Gives the dispatcher a target that does nothing with the events it receives. With it listed for
 * a platform, KPIManager has a backend there and does not disable itself for lack of one; the log
 * lines appear only while logKpis is on.
 */
using System.Globalization;

namespace Plumo.KPI;

/// <summary>A backend that sends nothing: the dispatcher's own log lines are all there is.</summary>
public sealed class ConsoleOnlyKPI : SDKKPIIntegration
{
    public override void Initialize()
    {
    }

    public override void End()
    {
    }

    public override void TrackDesignEvent(List<string> outputStrings, float eventValue, IDictionary<string, object>? customFields)
    {
    }

    public override void TrackProgressionEvent(string outputString, ProgressionStatus progressionType, IDictionary<string, object>? customFields)
    {
    }

    /// <summary>
    /// The enum's number as text, the same in any locale.
    /// </summary>
    public override string GetProgressionTypeName(ProgressionStatus progressionType) =>
        ((int)progressionType).ToString(CultureInfo.InvariantCulture);

    public override void TrackResourceEvent(int resourceFlowType, string currencyName, float resourceValue, string resourceType, string itemId)
    {
    }

    public override void TrackAdEvent(AdType adType, AdAction adAction, string adSDKName, string adPlacement)
    {
    }
}
