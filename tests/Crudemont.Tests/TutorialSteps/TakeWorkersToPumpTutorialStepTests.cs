using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Pumps;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.TutorialSteps;

public sealed class TakeWorkersToPumpTutorialStepTests : IDisposable
{
    // The step's place in the game's own tutorial: after moving and gathering.
    private const int Take = 2;

    private readonly PumpField field = new();
    private readonly OilMachine otherPump;
    private readonly Plumo.Tutorials.Tutorial tutorial;
    private readonly DirectionalSequenceOfArrow arrow;
    private int workersPutIn;

    public TakeWorkersToPumpTutorialStepTests()
    {
        otherPump = PumpStation.Build("Other Pump", new Vector3(30f, 0f, 0f), 0f, Assets.Load<Upgrade>(FieldContent.PumpUpgrade)).Pump;
        tutorial = TestTutorial.At(0, "Move", "Gather", "Take", "Later");
        arrow = TestTutorial.Arrow();
        TestTutorial.Place<TakeWorkersToPumpTutorialStep>(tutorial.Steps[Take], s =>
        {
            s.directionalArrow = arrow;
            s.localArrow = field.Station.Transform;
        });
        field.Host.RunFrame();
    }

    public void Dispose() => field.Dispose();

    // Into one pump and the other in turn: any pump counts.
    private void PutWorkerIn()
    {
        var pump = workersPutIn++ % 2 == 0 ? field.Pump : otherPump;
        pump.AddWorker(new SceneObject("Worker"));
    }

    // Workers put in while an earlier step runs: below the quantity they count towards it; at the quantity they
    // finish the earlier step, past it they finish nothing more, and the step's own next worker finishes it.
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(4, 1, 1)]
    [InlineData(6, 1, 1)]
    public void Workers_put_into_any_pumps_finish_the_step_counting_those_put_in_before_it_started(int before, int indexAfterThem, int stillNeeded)
    {
        for (int i = 0; i < before; i++)
        {
            PutWorkerIn();
        }
        Assert.Equal(indexAfterThem, tutorial.Index);
        while (tutorial.Index < Take)
        {
            tutorial.Steps[tutorial.Index].Next();
        }
        Assert.Same(field.Station.Transform, arrow.target);

        for (int i = 0; i < stillNeeded - 1; i++)
        {
            PutWorkerIn();
        }
        Assert.Equal(Take, tutorial.Index);
        PutWorkerIn();

        Assert.Equal(Take + 1, tutorial.Index);
        Assert.Equal(before + stillNeeded, field.Pump.GetWorkersCount() + otherPump.GetWorkersCount());

        // Past its step, further workers leave the later step running.
        PutWorkerIn();
        Assert.Equal(Take + 1, tutorial.Index);
    }
}
