/*
 * Checks how rigid bodies move, land, rest and turn by running whole frames of a headless host and
 * comparing the end state with values worked out by hand. Each test opens its own host, builds a
 * scene with the PhysicsScene helpers, runs a fixed number of 0.02 s steps and then reads
 * positions and velocities. The host must exist before any collider is made, since the physics
 * world is static and shared. Tolerances leave room for float rounding and a slight sink at
 * contact.
 */
using System.Numerics;
using static Derrick.Tests.Physics.PhysicsScene;

namespace Derrick.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// The half height is where the centre must rest above y = 0: the radius for the spheres and
    /// for the capsule lying along Z, half of 0.5 for the box, and half the full height of 2 for
    /// the standing capsule.
    /// </summary>
    public static TheoryData<string, float, float, float> LandingCases => new()
    {
        // body shape, its half height, drop height of its centre, ground thickness
        { "sphere", 0.5f, 3f, 1f },
        // Small and fast against thin ground: about 0.2 m per step at impact, four times the radius and twice the ground.
        { "small sphere", 0.05f, 5f, 0.1f },
        { "small sphere", 0.05f, 6.3f, 0.1f },
        { "small sphere", 0.05f, 9.7f, 0.05f },
        { "box", 0.25f, 4f, 0.2f },
        { "capsule", 1f, 2f, 0.5f },
        { "lying capsule", 0.3f, 6f, 0.2f },
    };

    /// <summary>
    /// Runs 150 steps, or 3 seconds. The longest drop, 9.65 m, takes about 1.4 seconds, which
    /// leaves time to settle. X and Z are checked as well, since landing must not push a body
    /// sideways.
    /// </summary>
    [Theory]
    [MemberData(nameof(LandingCases))]
    public void A_falling_body_lands_on_the_ground_without_passing_through_and_comes_to_rest(string shape, float halfHeight, float dropHeight, float groundThickness)
    {
        using var host = new HeadlessHost();
        Ground(groundThickness);
        var start = new Vector3(1f, dropHeight, -2f);
        Collider collider = shape switch
        {
            "sphere" => Sphere("body", start, 0.5f),
            "small sphere" => Sphere("body", start, 0.05f),
            "box" => Box("body", start, new Vector3(1f, 0.5f, 0.8f)),
            "capsule" => Capsule("body", start, 0.4f, 2f),
            _ => Capsule("body", start, 0.3f, 2f, direction: 2),
        };
        var body = Dynamic(collider);
        // The end position alone would miss a body that sank in and was pushed back up, so the
        // lowest height over the whole run is kept too.
        var lowest = collider.SceneObject.AddComponent<LowestPoint>();

        host.RunFrames(150, Step);

        var position = collider.Transform.Position;
        Assert.Equal(halfHeight, position.Y, 2e-3f);
        Assert.True(lowest.Y > halfHeight - 0.02f, $"sank to {lowest.Y}");
        Assert.True(body.Velocity.Length() < 1e-3f, $"still moving at {body.Velocity}");
        Assert.Equal(1f, position.X, 1e-4f);
        Assert.Equal(-2f, position.Z, 1e-4f);
    }

    /// <summary>
    /// The ball starts in exact contact, radius 0.5 at height 0.5, so the ground takes the 2 m/s
    /// downward and leaves the 3 and 1 m/s along it. No friction is expected: one second at 3 m/s
    /// must end at x = 3.
    /// </summary>
    [Fact]
    public void A_body_sliding_on_the_ground_keeps_its_speed_along_it_and_loses_only_the_part_into_it()
    {
        using var host = new HeadlessHost();
        Ground();
        var sphere = Sphere("ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        var body = Dynamic(sphere);
        body.Velocity = new Vector3(3f, -2f, 1f);

        host.RunFrames(50, Step);

        Assert.Equal(3f, body.Velocity.X, 1e-4f);
        Assert.Equal(1f, body.Velocity.Z, 1e-4f);
        Assert.Equal(0f, body.Velocity.Y, 1e-4f);
        Assert.Equal(0.5f, sphere.Transform.Position.Y, 1e-3f);
        Assert.Equal(3f, sphere.Transform.Position.X, 0.01f);
    }

    /// <summary>
    /// With gravity, step k moves the body by (2 - 9.81 * 0.02 * k) * 0.02. The numbers 1 to 50 add
    /// up to 1275 and 0.0004 is the step squared, so the height ends near -3.003. With drag 1, each
    /// step divides the velocity by 1.02: 2 / 1.02^50 = 0.74306, and the moves add up to 2 -
    /// 0.74306 = 1.25694.
    /// </summary>
    public static TheoryData<bool, bool, float, float, float> MotionCases => new()
    {
        // gravity, kinematic, drag -> velocity along Y and height after one second (50 steps), starting at 2 m/s up
        // (velocity first, then position, each step: the height is the sum of the step velocities times the step)
        { true, false, 0f, 2f - 9.81f, 2f - 9.81f * 0.0004f * 1275f },
        { false, false, 0f, 2f, 2f },
        { true, true, 0f, 2f, 0f },
        { false, false, 1f, 0.74306f, 1.25694f },
    };

    /// <summary>
    /// No ground is built, so only gravity and drag can change the motion. A kinematic body keeps
    /// the velocity it was given but is not moved by it, hence velocity 2 with height 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(MotionCases))]
    public void Velocity_moves_dynamic_bodies_under_gravity_and_drag_and_leaves_kinematic_ones_alone(bool gravity, bool kinematic, float drag, float velocityY, float height)
    {
        using var host = new HeadlessHost();
        var sphere = Sphere("ball", Vector3.Zero, 0.5f);
        var body = Dynamic(sphere, gravity);
        body.IsKinematic = kinematic;
        body.Drag = drag;
        body.Velocity = new Vector3(0f, 2f, 0f);

        host.RunFrames(50, Step);

        Assert.Equal(velocityY, body.Velocity.Y, 1e-3f);
        Assert.Equal(height, sphere.Transform.Position.Y, 2e-3f);
    }

    [Fact]
    public void Dynamic_bodies_rest_on_kinematic_bodies_but_fall_through_triggers_and_each_other()
    {
        using var host = new HeadlessHost();
        Ground();
        // The top face is at 2 + 0.25 = 2.25, so a ball of radius 0.5 rests on it at 2.75.
        var platform = Box("platform", new Vector3(0f, 2f, 0f), new Vector3(4f, 0.5f, 4f));
        Kinematic(platform);
        var onPlatform = Sphere("on platform", new Vector3(0f, 4f, 0f), 0.5f);
        Dynamic(onPlatform);

        // The zone spans heights 1.75 to 2.25. A ball resting on the ground reaches up to 1 only,
        // so by then it must have both entered and left.
        var zone = Box("zone", new Vector3(10f, 2f, 0f), new Vector3(4f, 0.5f, 4f), trigger: true);
        var zoneProbe = Probe(zone.SceneObject);
        var throughZone = Sphere("through zone", new Vector3(10f, 4f, 0f), 0.5f);
        Dynamic(throughZone);

        var lower = Sphere("lower", new Vector3(-10f, 0.5f, 0f), 0.5f);
        Dynamic(lower);
        // Starts 0.7 above the lower ball, less than the two radii together, so the pair overlaps
        // at once and a push between them would show in the final heights.
        var upper = Sphere("upper", new Vector3(-10f, 1.2f, 0f), 0.5f);
        Dynamic(upper);

        host.RunFrames(100, Step);

        Assert.Equal(2.25f + 0.5f, onPlatform.Transform.Position.Y, 2e-3f);
        Assert.Equal(0.5f, throughZone.Transform.Position.Y, 2e-3f);
        Assert.Contains("Entered through zone", zoneProbe.Calls);
        Assert.Contains("Exited through zone", zoneProbe.Calls);
        // No body-body resolution: both balls end up in the same place on the ground.
        Assert.Equal(0.5f, lower.Transform.Position.Y, 2e-3f);
        Assert.Equal(0.5f, upper.Transform.Position.Y, 2e-3f);

        // Lifting the platform lifts what rests on it.
        platform.GetComponent<RigidBody>()!.MovePosition(new Vector3(0f, 2.2f, 0f));
        // The move is carried out by the next step. The top face rises by 0.2 to 2.45, and the
        // ball now sunk into it has to be pushed up by as much.
        host.RunFrames(5, Step);
        Assert.Equal(2.45f + 0.5f, onPlatform.Transform.Position.Y, 2e-3f);
    }

    /// <summary>
    /// Layer rules and gravity are static state of PhysicsWorld, so the test needs two hosts in
    /// turn: one changes them, and the next must find the defaults again.
    /// </summary>
    [Fact]
    public void Layers_that_do_not_collide_let_a_body_fall_through_until_the_world_is_reset()
    {
        using (var host = new HeadlessHost())
        {
            Ground().SceneObject.Layer = 3;
            var ball = Sphere("ball", new Vector3(0f, 1f, 0f), 0.5f);
            ball.SceneObject.Layer = 4;
            Dynamic(ball);
            PhysicsWorld.SetLayersCollide(3, 4, false);
            PhysicsWorld.Gravity = new Vector3(0f, -20f, 0f);

            // At 20 m/s² the ball falls 0.0004 * 20 * 1275 = 10.2 and ends near -9.2. Default
            // gravity would bring it only to about -4, so passing -5 also proves that the changed
            // gravity was used.
            host.RunFrames(50, Step);
            Assert.True(ball.Transform.Position.Y < -5f);
        }

        using (var host = new HeadlessHost())
        {
            // Has to come before the new scene is built, as the ground and the ball would raise
            // the count.
            Assert.Equal(0, PhysicsWorld.ColliderCount);
            Assert.True(PhysicsWorld.GetLayersCollide(3, 4));
            Assert.Equal(PhysicsWorld.DefaultGravity, PhysicsWorld.Gravity);
            Assert.Equal(4f, PhysicsWorld.GridCellSize);

            Ground().SceneObject.Layer = 3;
            var ball = Sphere("ball", new Vector3(0f, 1f, 0f), 0.5f);
            ball.SceneObject.Layer = 4;
            Dynamic(ball);
            host.RunFrames(50, Step);
            Assert.Equal(0.5f, ball.Transform.Position.Y, 2e-3f);
        }
    }

    /// <summary>
    /// The arm first lies along X and is only 0.1 deep each way in Z, clear of the zone that starts
    /// at z = 1.55. A quarter turn about Y lays it along Z, where it reaches 2 and enters the zone.
    /// </summary>
    [Fact]
    public void Move_rotation_turns_a_kinematic_body_in_the_next_step_and_its_colliders_follow()
    {
        using var host = new HeadlessHost();
        var arm = Box("arm", Vector3.Zero, new Vector3(4f, 0.2f, 0.2f));
        var body = Kinematic(arm);
        var zoneProbe = Probe(Box("zone", new Vector3(0f, 0f, 1.8f), new Vector3(0.5f), trigger: true).SceneObject);
        host.RunFrames(1, Step);
        Assert.Empty(zoneProbe.Calls);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        body.MoveRotation(turn);
        // Still unturned: the request waits for the step.
        Assert.Equal(Quaternion.Identity, arm.Transform.WorldRotation);
        host.RunFrames(1, Step);
        Assert.True(Quaternion.Dot(turn, arm.Transform.WorldRotation) > 0.9999f);
        Assert.Equal(["Entered arm"], zoneProbe.Calls);
    }

    [Fact]
    public void A_copied_template_keeps_its_collider_and_body_settings_and_joins_the_world()
    {
        using var host = new HeadlessHost();
        Ground();
        var template = SceneObject.CreateTemplate("coin");
        var sphere = template.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        sphere.Center = new Vector3(0f, 0.1f, 0f);
        var templateBody = template.AddComponent<RigidBody>();
        templateBody.Mass = 3f;
        templateBody.Drag = 0.5f;
        var pickup = new SceneObject("pickup", template.Transform).AddComponent<BoxCollider>();
        pickup.Size = new Vector3(1f, 2f, 3f);
        pickup.IsTrigger = true;
        // Just the ground is counted, because colliders on a template stay out of the world.
        Assert.Equal(1, PhysicsWorld.ColliderCount);

        var copy = SceneObject.Copy(template, new Vector3(4f, 2f, 0f), Quaternion.Identity);
        // The ground, the copied sphere and the copied pickup.
        Assert.Equal(3, PhysicsWorld.ColliderCount);
        host.RunFrames(100, Step);

        var body = copy.GetComponent<RigidBody>()!;
        Assert.Equal((3f, 0.5f), (body.Mass, body.Drag));
        var copiedPickup = copy.Transform.GetChild(0).SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(copiedPickup.IsTrigger);
        Assert.Same(body, copiedPickup.AttachedBody);
        // Resting on the ground: the sphere's centre, 0.1 above the object, sits one radius up.
        Assert.Equal(0.1f, copy.Transform.Position.Y, 2e-3f);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        // The pickup is 2 high and centred on the object at 0.1, so its top is at 1.1, above the
        // sphere's at 0.4, and the ray meets it first. It is a trigger, so the ray is told to
        // count triggers.
        Assert.True(PhysicsWorld.Raycast(new Vector3(4f, 5f, 0f), -Vector3.UnitY, out var hit, triggers: TriggerHits.Collide));
        Assert.Same(copiedPickup, hit.Collider);
        Assert.Equal(5f - 1.1f, hit.Distance, 2e-3f);
    }

    /// <summary>
    /// An impulse changes the velocity at once, divided by the mass: 8 / 4 = 2 along X, with no
    /// step run.
    /// </summary>
    [Fact]
    public void Body_settings_reject_impossible_values()
    {
        using var host = new HeadlessHost();
        var body = new SceneObject("b").AddComponent<RigidBody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1f);
        body.Mass = 4f;
        body.AddImpulse(new Vector3(8f, 0f, 0f));
        Assert.Equal(new Vector3(2f, 0f, 0f), body.Velocity);
    }

    /// <summary>
    /// Samples the height after each frame. Starting from infinity lets the first sample replace it
    /// whatever its value.
    /// </summary>
    private sealed class LowestPoint : Component
    {
        public float Y = float.PositiveInfinity;

        protected override void OnAfterFrame() => Y = MathF.Min(Y, Transform.Position.Y);
    }
}
