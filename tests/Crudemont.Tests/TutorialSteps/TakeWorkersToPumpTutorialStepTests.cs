using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Pumps;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.TutorialSteps;

public sealed class TakeWorkersToPumpTutorialStepTests : IDisposable
{
    private readonly PumpField field = new();
    private readonly OilMachine otherPump;
    private readonly Plumo.Tutorials.Tutorial tutorial;
    private readonly DirectionalSequenceOfArrow arrow;
    private int workersPutIn;

    public TakeWorkersToPumpTutorialStepTests()
    {
        otherPump = PumpStation.Build("Other Pump", new Vector3(30f, 0f, 0f), 0f).GetComponent<OilMachine>()!;
        tutorial = TestTutorial.At(0, "Earlier", "Take", "Later");
        arrow = TestTutorial.Arrow();
        TestTutorial.Place<TakeWorkersToPumpTutorialStep>(tutorial.Steps[1], s =>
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

    // Workers put in while the step before runs: below the quantity they count towards it; at the quantity they
    // finish the earlier step, and the step's own next worker finishes it.
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 1, 1)]
    public void Workers_put_into_any_pumps_finish_the_step_counting_those_put_in_before_it_started(int before, int indexAfterThem, int stillNeeded)
    {
        for (int i = 0; i < before; i++)
        {
            PutWorkerIn();
        }
        Assert.Equal(indexAfterThem, tutorial.Index);
        if (tutorial.Index == 0)
        {
            tutorial.Steps[0].Next();
        }
        Assert.Same(field.Station.Transform, arrow.target);

        for (int i = 0; i < stillNeeded - 1; i++)
        {
            PutWorkerIn();
        }
        Assert.Equal(1, tutorial.Index);
        PutWorkerIn();

        Assert.Equal(2, tutorial.Index);
        Assert.Equal(before + stillNeeded, field.Pump.GetWorkersCount() + otherPump.GetWorkersCount());

        // Past its step, further workers leave the later step running.
        PutWorkerIn();
        Assert.Equal(2, tutorial.Index);
    }
}
