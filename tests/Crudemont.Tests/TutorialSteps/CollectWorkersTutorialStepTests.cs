/*
 * Checks the step that points at a worker until one comes near the player. A tutorial of three
 * steps holds it second, so a test starts it at once by opening at index 1, or later by opening at
 * index 0 and calling Next. The tests move workers, run frames, then compare the tutorial's index
 * and the pointer's position.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.TutorialSteps;

public sealed class CollectWorkersTutorialStepTests : IDisposable
{
    private static readonly Vector3 PointerStart = new(0f, 0f, -30f);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the player and
    /// pointer are created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ThePlayer player;
    private readonly Transform pointer;

    public CollectWorkersTutorialStepTests()
    {
        player = new SceneObject("Player").AddComponent<ThePlayer>();
        pointer = TestTutorial.Spot("Worker Pointer", PointerStart);
    }

    public void Dispose() => host.Dispose();

    private static OilWorker WorkerAt(Vector3 position)
    {
        var worker = new SceneObject("Worker");
        worker.Transform.Position = position;
        return worker.AddComponent<OilWorker>();
    }

    private CollectWorkersTutorialStep Place(Plumo.Tutorials.Tutorial tutorial) =>
        TestTutorial.Place<CollectWorkersTutorialStep>(tutorial.Steps[1], s => s.workerArrow = pointer);

    /// <summary>
    /// The limit is strict: at exactly 7 units the index stays 1, at 6.9 it becomes 2. The pointer
    /// reaches the worker either way.
    /// </summary>
    [Theory]
    [InlineData(7f, false)]
    [InlineData(6.9f, true)]
    public void A_worker_nearer_than_seven_units_to_the_player_finishes_the_step(float distance, bool finished)
    {
        var tutorial = TestTutorial.At(1, "Earlier", "Gather", "Later");
        var worker = WorkerAt(new Vector3(0f, 0f, distance));
        Place(tutorial);

        host.RunFrames(3);

        Assert.Equal(finished ? 2 : 1, tutorial.Index);
        Assert.Equal(worker.Transform.Position, pointer.Position);
    }

    [Fact]
    public void The_check_runs_only_while_the_step_runs_and_follows_a_worker_until_one_comes_near()
    {
        var tutorial = TestTutorial.At(0, "Earlier", "Gather", "Later");
        var step = Place(tutorial);
        // Three units is already near enough to finish, so an index still at 0 shows that the
        // waiting step checks nothing.
        var first = WorkerAt(new Vector3(3f, 0f, 0f));
        host.RunFrames(3);
        Assert.Equal((0, PointerStart), (tutorial.Index, pointer.Position));

        // Its step starts with nobody near: the pointer goes to the worker and stays with it.
        first.Transform.Position = new Vector3(20f, 0f, 0f);
        // The worker was moved to 20 units first; left at 3, it would finish the step as soon as
        // it started.
        tutorial.Steps[0].Next();
        host.RunFrame();
        Assert.Equal(first.Transform.Position, pointer.Position);
        first.Transform.Position = new Vector3(15f, 0f, 4f);
        host.RunFrame();
        Assert.Equal(first.Transform.Position, pointer.Position);

        // Gone into a pump, the worker is replaced by the next one on the field.
        first.SceneObject.SetActive(false);
        var second = WorkerAt(new Vector3(-12f, 0f, 0f));
        host.RunFrames(2);
        Assert.Equal(second.Transform.Position, pointer.Position);
        Assert.Equal(1, tutorial.Index);

        // From 12 units away to 6, inside the limit of 7, so a single frame finishes the step.
        second.Transform.Position = new Vector3(-6f, 0f, 0f);
        host.RunFrame();
        Assert.Equal(2, tutorial.Index);
        Assert.False(step.Enabled);
        // The second worker is still near, so a step that went on checking could advance the
        // tutorial again.
        host.RunFrames(3);
        Assert.Equal(2, tutorial.Index);
    }
}
