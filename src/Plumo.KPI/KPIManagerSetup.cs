using Derrick;

namespace Plumo.KPI;

/// <summary>The authored values of a dispatcher placed in a scene: its backends per platform and its subscriber.</summary>
public sealed class KPIManagerSetup : DataAsset
{
    public KPIManager.SDKEntry[] SDKImplementations = [];
    public KPISubscriber? KPISubscriberRef;
    public bool logKpis;

    /// <summary>Gives <paramref name="manager"/> these values; call before it is created.</summary>
    public void ApplyTo(KPIManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.SDKImplementations = SDKImplementations;
        manager.KPISubscriberRef = KPISubscriberRef;
        manager.logKpis = logKpis;
    }

    protected override void OnLoaded()
    {
        if (SDKImplementations.Length == 0)
        {
            throw new ArgumentException("At least one SDK entry is needed.", nameof(SDKImplementations));
        }
        for (int i = 0; i < SDKImplementations.Length; i++)
        {
            if (SDKImplementations[i]?.SDKImplementation == null)
            {
                throw new ArgumentException($"Entry {i} names no SDK implementation.", nameof(SDKImplementations));
            }
        }
        if (KPISubscriberRef == null)
        {
            throw new ArgumentException("No KPI subscriber is given.", nameof(KPISubscriberRef));
        }
    }
}
