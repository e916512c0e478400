using Plumo.KPI;

namespace Plumo.Tests.KPI;

/// <summary>A subscriber that records how the dispatcher drives it (read it on the dispatcher's copy).</summary>
internal sealed class RecordingSubscriber : KPISubscriber
{
    public List<string> Calls { get; } = new();

    public override void SubscribeToEvents(KPIManager manager) => Calls.Add(manager == this.manager ? "Subscribe" : "Subscribe without manager");

    public override void LateSubscribeToEvents(KPIManager manager) => Calls.Add("LateSubscribe");

    public override void UnsubscribeToEvents(KPIManager manager) => Calls.Add("Unsubscribe");

    public override void Update() => Calls.Add("Update");

    public override void OnApplicationPause(bool pause) => Calls.Add($"Pause {pause}");
}
