/*
 * Checks that running frames and searching for a component allocate no managed memory once warm.
 * Each test builds a scene, does the work beforehand so that one-time costs are paid, then
 * compares GC.GetAllocatedBytesForCurrentThread before and after a loop. That counter covers the
 * calling thread alone, so allocations on other threads would not show.
 */
using System.Collections;

namespace Derrick.Tests.Core;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class SteadyStateAllocationTests
{
    [Fact]
    public void A_busy_frame_allocates_nothing_once_warmed_up()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 200; i++)
        {
            var sceneObject = new SceneObject("busy " + i);
            sceneObject.AddComponent<Busy>();
            // Every fourth object gets a child, which makes 250 Busy components and brings parent
            // and child transforms into the measured frames.
            if (i % 4 == 0)
            {
                new SceneObject("child", sceneObject.Transform).AddComponent<Busy>();
            }
        }
        // Lets OnFirstFrame start its routines, which allocates their enumerators, before counting
        // begins.
        host.RunFrames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 30 warm-up frames and 120 measured ones make 150, which proves that the zero does
        // not come from frames that did nothing.
        Assert.True(SceneObject.FindComponent<Busy>()!.Frames >= 150);
    }

    [Fact]
    public void Looking_for_a_component_over_the_scenes_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 20; i++)
        {
            var parent = new SceneObject("parent " + i);
            new SceneObject("child", parent.Transform);
        }
        // The only Busy sits two levels below its root, so the search has to go down through
        // children to find it.
        var deep = new SceneObject("grandchild", new SceneObject("child", new SceneObject("last").Transform).Transform);
        var wanted = deep.AddComponent<Busy>();
        // Also serves as the warm-up call for the measured loop.
        Assert.Same(wanted, SceneObject.FindComponent<Busy>());

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            SceneObject.FindComponent<Busy>();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class Busy : Component
    {
        public int Frames;
        private float sum;

        protected override void OnFirstFrame()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryStep());
        }

        protected override void OnFrame()
        {
            Frames++;
            // Every object moves in every frame, so the world position read in OnAfterFrame
            // follows a fresh change.
            Transform.LocalPosition += new System.Numerics.Vector3(Clock.DeltaTime, 0, 0);
        }

        protected override void OnAfterFrame() => sum += Transform.Position.X;

        protected override void OnPhysicsStep() => sum += Clock.DeltaTime;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                sum += 1;
                yield return null;
            }
        }

        private IEnumerator EveryStep()
        {
            while (true)
            {
                sum -= 1;
                // Yields a shared instance, as EveryFrame yields null; a new wait object on each
                // turn would break the count of zero.
                yield return WaitForPhysicsStep.Instance;
            }
        }
    }
}
