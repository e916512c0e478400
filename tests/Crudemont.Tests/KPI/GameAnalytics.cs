using System.Text.Json;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont;
using Plumo.Crudemont.Publisher;
using Plumo.KPI;
using Plumo.SaveSystem;
using Plumo.Utils;

namespace Crudemont.Tests.KPI;

/// <summary>
/// The game's analytics on a headless runtime over a data directory (kept, so a second one on it
/// is a restart): a woken save store, the publisher's SDK and a dispatcher that drives the game's subscriber
/// and sends through the publisher integration into the events file.
/// </summary>
internal sealed class GameAnalytics : IDisposable
{
    public GameAnalytics(string dataDirectory)
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDirectory, Headless = true, LogToConsole = false, RandomSeed = 1 });
        Log = new LogCapture();
        Manager = Place();
        // The subscriber subscribes before the dispatcher's first frame.
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public KPIManager Manager { get; }

    public CrudemontKPISubrscriber Subscriber => Assert.IsType<CrudemontKPISubrscriber>(Manager.KPISubscriber);

    /// <summary>Places the save store, the SDK and the dispatcher on the running runtime, as the game's services do.</summary>
    public static KPIManager Place()
    {
        var table = new SingletonSOTable();
        table.singletonSOs.Add(new JsonBinarySaveSystem { isPersistent = true });
        Spawn.Component<SingletonSOLoader>("Singleton loader", l => l.singletonSOTable = table);
        new SceneObject("Publisher SDK").AddComponent<PublisherSdk>();
        return Spawn.Component<KPIManager>("KPI Manager", m =>
        {
            m.SDKImplementations = [new KPIManager.SDKEntry { SDKImplementation = new VeltoKPI(), RuntimePlatforms = [AppInfo.Platform] }];
            m.KPISubscriberRef = new CrudemontKPISubrscriber();
        });
    }

    /// <summary>The design events of the events file in <paramref name="dataDirectory"/>, read once the runtime is closed.</summary>
    public static List<(string Name, float Value)> Designs(string dataDirectory) =>
        EventsFile.Read(Path.Combine(dataDirectory, PublisherSdk.EventsFileName))
            .Where(e => e.GetProperty("type").GetString() == "design")
            .Select(e => (e.GetProperty("name").GetString()!, ValueOf(e)))
            .ToList();

    /// <summary>Ends the run and returns the design events it (and earlier runs on the same data) recorded.</summary>
    public List<(string Name, float Value)> Close()
    {
        Dispose();
        return Designs(Host.DataDirectory);
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }

    private static float ValueOf(JsonElement line) => line.GetProperty("value").GetSingle();
}
