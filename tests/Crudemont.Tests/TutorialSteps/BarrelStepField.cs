using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Pumps;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.TutorialSteps;

/// <summary>
/// A scene built as the field is, so its components are created in their order after it is built: a
/// collect-barrels step on the first of two steps of a tutorial, a pump station and a player, with the step
/// created before or after the pump.
/// </summary>
internal sealed class BarrelStepField : IDisposable
{
    private const string SceneName = "Barrel Step";

    private readonly TempDirectory data = new();
    private readonly ContentFolder content = new();
    private readonly bool stepBeforePump;

    public BarrelStepField(bool stepBeforePump)
    {
        this.stepBeforePump = stepBeforePump;
        Host = PumpField.OpenHost(data, content, new SceneDefinition(SceneName, Build));
        Log = new LogCapture();
        Tutorial = TestTutorial.At(0, "Collect", "Later");
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public Plumo.Tutorials.Tutorial Tutorial { get; }

    public CollectBarrelsTutorialStep Step { get; private set; } = null!;

    public DirectionalSequenceOfArrow Arrow { get; private set; } = null!;

    public SceneObject Station { get; private set; } = null!;

    public OilMachine Pump { get; private set; } = null!;

    public RigidBody PlayerBody { get; private set; } = null!;

    public Transform PickupZone => Station.Transform.Find("Pickup Zone")!;

    /// <summary>Builds and starts the scene; no frame runs.</summary>
    public void Load() => Host.LoadSceneNow(SceneName);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        content.Dispose();
        data.Dispose();
    }

    private void Build(Scene scene)
    {
        var stepObject = stepBeforePump ? new SceneObject("Collect Barrels") : null;
        Station = PumpStation.Build("Pump Station", Vector3.Zero, 0f, Assets.Load<Upgrade>(FieldContent.PumpUpgrade)).Station;
        Pump = Station.GetComponent<OilMachine>()!;
        stepObject ??= new SceneObject("Collect Barrels");
        Arrow = TestTutorial.Arrow();
        Step = stepObject.AddComponent<CollectBarrelsTutorialStep>();
        Step.step = Tutorial.Steps[0];
        Step.oilMachine = Pump;
        Step.directionalArrow = Arrow;
        Step.barrelCollectPoint = PickupZone;
        PlayerBody = PumpField.BuildPlayer(stackLimit: 10).GetComponent<RigidBody>()!;
    }
}
