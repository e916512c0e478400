/*
 * Measures that physics steps with casts, queries and trigger contacts allocate no managed memory
 * once the scene is warmed up. The test lays out 200 mixed colliders and sends a kinematic capsule
 * round an ellipse among them through a nested component, which counts what it meets. After more
 * than one full lap, the allocation counter is read on both sides of 100 further frames. The
 * component's counts then show that the casts and contacts really happened.
 */
using System.Numerics;
using static Derrick.Tests.Physics.PhysicsScene;

namespace Derrick.Tests.Physics;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class PhysicsAllocationTests
{
    [Fact]
    public void Steps_and_casts_allocate_nothing_once_warmed_up()
    {
        using var host = new HeadlessHost();
        Ground();
        // Twenty columns by ten rows, 3 units apart: i = 47 falls in column 7 and row 2, at x = -9
        // and z = -9. As 20 is a multiple of 4, each column holds one kind of collider.
        for (int i = 0; i < 200; i++)
        {
            var position = new Vector3(i % 20 * 3f - 30f, 0.5f, i / 20 * 3f - 15f);
            _ = (i % 4) switch
            {
                0 => (Collider)Box("zone " + i, position, new Vector3(2f, 1f, 2f), trigger: true),
                1 => Box("crate " + i, position, Vector3.One),
                2 => Sphere("rock " + i, position, 0.4f),
                _ => Capsule("post " + i, position, 0.3f, 2f),
            };
        }
        var player = Capsule("player", new Vector3(0f, 1f, 0f), 0.5f, 2f);
        Kinematic(player);
        var walker = player.SceneObject.AddComponent<CircleWalker>();
        var reach = new SceneObject("reach", player.Transform).AddComponent<SphereCollider>();
        reach.Radius = 1.5f;
        reach.IsTrigger = true;
        var coin = Sphere("coin", new Vector3(5f, 3f, 5f), 0.1f);
        Dynamic(coin);

        // One full lap first, so every list, table and pool has reached its size.
        host.RunFrames(CircleWalker.LapSteps + 10, Step);
        int enteredBefore = walker.Entered, exitedBefore = walker.Exited;

        // The counter covers this thread only. It is read again before the asserts, because their
        // interpolated messages allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100, Step);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The window is not idle: contacts begin and end in it.
        Assert.True(walker.Entered - enteredBefore >= 10, $"{walker.Entered - enteredBefore} entered");
        Assert.True(walker.Exited - exitedBefore >= 10, $"{walker.Exited - exitedBefore} exited");
        Assert.True(walker.GroundHits >= 100);
        Assert.True(walker.Nearby > 0);
        Assert.True(walker.Slid > 0, "the walk never met a wall to slide along");
    }

    /// <summary>Walks the player round a circle with a sliding move, a ground cast and a nearby query each step, as the game does.</summary>
    private sealed class CircleWalker : Component
    {
        public const int LapSteps = 150;

        public int Entered;
        public int Exited;
        public int GroundHits;
        public int Nearby;
        public int Slid;
        /// <summary>
        /// Both lists live in fields so that their capacity is reused; a new list in each step
        /// would itself allocate.
        /// </summary>
        private readonly List<Collider> nearby = new();
        private readonly List<CastHit> hits = new();
        private int step;

        protected override void OnPhysicsStep()
        {
            // Each step turns 360 / 150 = 2.4 degrees, and as the count starts at 1, step 150
            // closes the lap.
            float angle = ++step * MathF.Tau / LapSteps;
            var position = new Vector3(MathF.Cos(angle) * 12f, 1f, MathF.Sin(angle) * 9f);
            var body = GetComponent<RigidBody>()!;
            // The character's sliding move against the crates and posts it passes, head-on turns included.
            if (CharacterMove.Slide(body, position - Transform.Position, 0.9f) != position - Transform.Position)
            {
                Slid++;
            }
            // The body is sent to its place on the ellipse whatever the slide returned, so the
            // route does not depend on what stands in the way.
            body.MovePosition(position);
            if (PhysicsWorld.Linecast(position, position - new Vector3(0f, 5f, 0f), out _))
            {
                GroundHits++;
            }
            Nearby += PhysicsWorld.OverlapSphere(position, 2f, nearby, triggers: TriggerHits.Collide);
            PhysicsWorld.RaycastAll(position, Vector3.UnitX, hits, 20f);
        }

        protected override void OnTriggerEntered(Collider other) => Entered++;

        protected override void OnTriggerExited(Collider other) => Exited++;
    }
}
