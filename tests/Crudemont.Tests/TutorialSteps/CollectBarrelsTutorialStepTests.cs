/*
 * Follows the collect-barrels step from its start to the tutorial's advance, along with the pump
 * interval it shortens to one second meanwhile. The constructor hooks two counters to the pump's
 * static events, and the tests run frames until a counter reaches the number they need. One test
 * lets a worker make the barrels, the other fills the pump beforehand.
 */
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.TutorialSteps;

public sealed class CollectBarrelsTutorialStepTests : IDisposable
{
    private int generated;
    private int collected;

    public CollectBarrelsTutorialStepTests()
    {
        // The events are static and would keep this instance counting after its test, so Dispose
        // has to remove the same two handlers.
        OilMachine.OnBarrelGenerated += CountGenerated;
        OilMachine.OnBarrelCollected += CountCollected;
    }

    public void Dispose()
    {
        OilMachine.OnBarrelGenerated -= CountGenerated;
        OilMachine.OnBarrelCollected -= CountCollected;
    }

    private void CountGenerated() => generated++;

    private void CountCollected() => collected++;

    private static int Initializations(BarrelStepField field) => field.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Message == "initialize");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_two_barrels_come_each_second_and_the_sixth_collected_finishes_the_step_whenever_its_pump_is_created(bool stepBeforePump)
    {
        using var field = new BarrelStepField(stepBeforePump);
        field.Load();
        float usual = GameSettings.Instance!.OilMachineBarrelInterval;
        // If the usual interval were also one second, the checks below could not tell the
        // shortened value from the restored one.
        Assert.NotEqual(1f, usual);
        // Started while the scene was created; a pump not created yet is waited for, frame by frame.
        Assert.Equal(stepBeforePump ? 0 : 1, Initializations(field));
        Assert.Equal(stepBeforePump ? usual : 1f, OilMachine.timeToGenerateBarrelsStatic);
        field.Host.RunFrames(2);
        // One entry in both cases: the step that waited has now started, and the one that had
        // started did not start again.
        Assert.Equal(1, Initializations(field));
        Assert.Same(field.PickupZone, field.Arrow.target);
        Assert.Equal(usual, field.Step.defaultTimeToGenerateBarrel);

        field.Pump.AddWorker(null);
        Assert.Equal(1f, field.Pump.intervalPerWorker);
        field.PlayerBody.MovePosition(field.PickupZone.Position);
        Assert.True(field.Host.RunUntil(() => generated == 2, 60 * 10), "two barrels were not made");
        // The short interval still holds when the second barrel is counted; by the third, both the
        // static value and the pump's own are back to usual.
        Assert.Equal(1f, OilMachine.timeToGenerateBarrelsStatic);
        Assert.True(field.Host.RunUntil(() => generated == 3, 60 * 10), "a third barrel was not made");
        Assert.Equal((usual, usual), (OilMachine.timeToGenerateBarrelsStatic, field.Pump.intervalPerWorker));

        Assert.True(field.Host.RunUntil(() => collected == 5, 60 * 30), "five barrels were not collected");
        // Five is checked separately to pin the threshold: the tutorial stays at index 0 there and
        // moves to 1 at the sixth.
        Assert.Equal(0, field.Tutorial.Index);
        Assert.True(field.Host.RunUntil(() => collected == 6, 60 * 10), "the sixth barrel was not collected");
        Assert.Equal(1, field.Tutorial.Index);
        Assert.Equal(usual, OilMachine.timeToGenerateBarrelsStatic);
        Assert.Empty(field.Log.Problems);
    }

    [Fact]
    public void Six_barrels_the_pump_already_held_finish_the_step_and_its_pumps_make_barrels_at_the_usual_interval_again()
    {
        using var field = new BarrelStepField(stepBeforePump: false);
        field.Load();
        float usual = GameSettings.Instance!.OilMachineBarrelInterval;
        field.Host.RunFrame();
        for (int i = 0; i < 6; i++)
        {
            // Barrels added this way do not raise the generated event, as the zero count at the
            // end shows. The interval therefore cannot be restored by a third generated barrel,
            // only by the step finishing.
            field.Pump.AddBarrel();
        }
        field.Pump.AddWorker(null);
        Assert.Equal(1f, field.Pump.intervalPerWorker);

        field.PlayerBody.MovePosition(field.PickupZone.Position);
        Assert.True(field.Host.RunUntil(() => collected == 6, 60), "the held barrels were not collected");

        Assert.Equal(0, generated);
        Assert.Equal(1, field.Tutorial.Index);
        Assert.Equal((usual, usual), (OilMachine.timeToGenerateBarrelsStatic, field.Pump.intervalPerWorker));
    }
}
