using Derrick;

namespace Plumo.KPI;

/// <summary>Decides which analytics events are sent and when; the dispatcher drives its own copy of it.</summary>
public abstract class KPISubscriber : DataAsset
{
    /// <summary>The dispatcher driving this copy.</summary>
    [RuntimeOnly]
    public KPIManager? manager;

    public abstract void SubscribeToEvents(KPIManager manager);

    /// <summary>Called one frame after <see cref="SubscribeToEvents"/>, once every other component has started.</summary>
    public virtual void LateSubscribeToEvents(KPIManager manager)
    {
    }

    public abstract void UnsubscribeToEvents(KPIManager manager);

    /// <summary>Once per frame while the dispatcher runs.</summary>
    public abstract void Update();

    public abstract void OnApplicationPause(bool pause);

    public void InitializeManager(KPIManager manager) => this.manager = manager;
}
