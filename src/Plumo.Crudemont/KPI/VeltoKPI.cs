using Derrick;
using Plumo.Crudemont.Publisher;
using Plumo.KPI;

namespace Plumo.Crudemont;

/// <summary>Passes analytics events on to the publisher's SDK.</summary>
public sealed class VeltoKPI : SDKKPIIntegration
{
    public const string InitializedEventName = "Veltobay_Initialized";

    // The SDK this integration subscribed to, so End removes the handler from the same one.
    private PublisherSdk? subscribedSdk;

    public override void Initialize()
    {
        var sdk = PublisherSdk.Instance;
        if (sdk == null)
        {
            Log.Warning("[VeltoKPI] The publisher SDK is not in the scene; events for it are dropped.");
            return;
        }
        subscribedSdk = sdk;
        sdk.OnInitialized += OnSdkInitialized;
    }

    public override void End()
    {
        if (subscribedSdk != null)
        {
            subscribedSdk.OnInitialized -= OnSdkInitialized;
            subscribedSdk = null;
        }
    }

    /// <summary>The parts joined with " : "; the SDK takes no custom fields from here.</summary>
    public override void TrackDesignEvent(List<string> outputStrings, float eventValue, IDictionary<string, object>? customFields) =>
        PublisherSdk.Instance?.DesignEvent(string.Join(" : ", outputStrings), eventValue);

    public override void TrackProgressionEvent(string outputString, ProgressionStatus progressionType, IDictionary<string, object>? customFields) =>
        PublisherSdk.Instance?.ProgressionEvent(ConvertPregressionStatus(progressionType), outputString, 0);

    public override string GetProgressionTypeName(ProgressionStatus progressionType) => progressionType.ToString();

    public override void TrackResourceEvent(int resourceFlowType, string currencyName, float resourceValue, string resourceType, string itemId) =>
        PublisherSdk.Instance?.ResourceEvent(resourceFlowType, currencyName, resourceValue, resourceType, itemId);

    public override void TrackAdEvent(AdType adType, AdAction adAction, string adSDKName, string adPlacement) =>
        throw new NotImplementedException("The publisher's SDK takes no ad events from the game.");

    /// <summary>The publisher's status for <paramref name="status"/>; a value outside the known ones is undefined.</summary>
    public static PublisherProgressionStatus ConvertPregressionStatus(ProgressionStatus status) =>
        status is >= ProgressionStatus.Undefined and <= ProgressionStatus.Fail
            ? (PublisherProgressionStatus)(int)status
            : PublisherProgressionStatus.Undefined;

    private void OnSdkInitialized() => subscribedSdk?.DesignEvent(InitializedEventName, 0f);
}
