using Derrick;
using Plumo.Crudemont.Publisher;
using Plumo.KPI;

namespace Crudemont.Authoring;

/// <summary>
/// Places the publisher's SDK and the analytics dispatcher, both kept across scene loads. Build it after the
/// singleton-asset loader, so the dispatcher's counters reach a woken save store and are torn down before it.
/// </summary>
public static class AnalyticsServices
{
    public const string SetupPath = "KPI/KPIManagerSetup";

    public static void Build()
    {
        // The SDK first: the integrations look it up while the dispatcher is created.
        new SceneObject("Publisher SDK").AddComponent<PublisherSdk>();

        var setup = Assets.Load<KPIManagerSetup>(SetupPath);
        if (setup == null)
        {
            Log.Error($"'{SetupPath}' cannot be loaded; no analytics events are sent.");
            return;
        }
        var dispatcher = new SceneObject("KPI Manager");
        // Inactive while the authored values go in, so the dispatcher is created with them.
        dispatcher.SetActive(false);
        setup.ApplyTo(dispatcher.AddComponent<KPIManager>());
        dispatcher.SetActive(true);
    }
}
