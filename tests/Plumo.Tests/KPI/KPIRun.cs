using Derrick;
using Plumo.KPI;
using Plumo.SaveSystem;
using Plumo.Tests.SaveSystem;
using Plumo.Tests.Utils;

namespace Plumo.Tests.KPI;

/// <summary>
/// One run of the game's analytics: a headless runtime on the data directory it is given (kept, so a second
/// run on it is a restart), a woken save store, and a dispatcher with one recording backend for this platform.
/// </summary>
internal sealed class KPIRun : IDisposable
{
    public KPIRun(string dataDirectory, KPISubscriber? subscriber, bool logKpis = false)
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDirectory, Headless = true, LogToConsole = false, RandomSeed = 1 });
        Log = new LogCapture();
        SaveStoreHost.Wake(new JsonBinarySaveSystem());
        Manager = Spawn.Component<KPIManager>("KPI Manager", m =>
        {
            m.SDKImplementations = [new KPIManager.SDKEntry { SDKImplementation = Backend, RuntimePlatforms = [AppInfo.Platform] }];
            m.KPISubscriberRef = subscriber;
            m.logKpis = logKpis;
        });
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public RecordingIntegration Backend { get; } = new();

    public KPIManager Manager { get; }

    /// <summary>The dispatcher's own copy of the subscriber.</summary>
    public T Subscriber<T>() where T : KPISubscriber => Assert.IsType<T>(Manager.KPISubscriber);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
