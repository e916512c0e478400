/*
 * Checks which trigger calls the physics step sends, to whom, in which step and in what order.
 * Each test places a trigger zone and another collider in a fresh host, adds probes to record
 * calls, moves or switches something, runs frames and compares the recorded lists. A contact shows
 * up as one Entered, then a Staying in each later step while it lasts, then one Exited. The rules
 * covered are that a pair needs a trigger, a body on one side, two different bodies and layers
 * that collide. StepMover and DeactivateOther act from inside the physics callbacks, where the
 * order of work within a step matters.
 */
using System.Numerics;
using static Derrick.Tests.Physics.PhysicsScene;

namespace Derrick.Tests.Physics;

public sealed class TriggerContactTests
{
    /// <summary>
    /// The zone reaches x = 1 and the player's radius is 0.5, so they meet while the player's
    /// centre is within 1.5: 1.2 is inside and 1.6 is outside. Both sides must hear the same
    /// phases, each naming the other collider.
    /// </summary>
    [Fact]
    public void Entering_staying_and_leaving_reach_both_sides_with_the_other_collider()
    {
        using var host = new HeadlessHost();
        var zone = Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var zoneProbe = Probe(zone.SceneObject);
        var player = Capsule("player", new Vector3(5f, 0f, 0f), 0.5f, 2f);
        var body = Kinematic(player);
        var playerProbe = Probe(player.SceneObject);

        host.RunFrames(2, Step);
        Assert.Empty(zoneProbe.Calls);

        // MovePosition only files a request. The next step moves the body and then looks for
        // contacts, so the new position and the entry call both appear after one step.
        body.MovePosition(new Vector3(1.2f, 0f, 0f));
        host.RunFrames(1, Step);
        Assert.Equal(new Vector3(1.2f, 0f, 0f), player.Transform.Position);
        Assert.Equal(["Entered player"], zoneProbe.Calls);
        Assert.Equal(["Entered zone"], playerProbe.Calls);
        Assert.Same(player, zoneProbe.Log[0].Other);
        Assert.Same(zone, playerProbe.Log[0].Other);

        host.RunFrames(2, Step);
        Assert.Equal(["Entered player", "Staying player", "Staying player"], zoneProbe.Calls);
        Assert.Equal(["Entered zone", "Staying zone", "Staying zone"], playerProbe.Calls);

        body.MovePosition(new Vector3(1.6f, 0f, 0f));
        // Three steps with the pair apart must still give a single exit call, sent in the first of
        // them.
        host.RunFrames(3, Step);
        Assert.Equal(["Entered player", "Staying player", "Staying player", "Exited player"], zoneProbe.Calls);
        Assert.Equal(["Entered zone", "Staying zone", "Staying zone", "Exited zone"], playerProbe.Calls);
    }

    [Fact]
    public void A_body_moved_each_step_enters_and_leaves_on_the_steps_its_shape_first_and_last_touches_the_zone()
    {
        using var host = new HeadlessHost();
        // Zone spans x in [-0.5, 0.5]; a sphere of radius 0.25 touches it for centres in [-0.75, 0.75].
        var zoneProbe = Probe(Box("zone", Vector3.Zero, Vector3.One, trigger: true).SceneObject);
        var walker = Sphere("walker", new Vector3(-2f, 0f, 0f), 0.25f);
        Kinematic(walker);
        // Sends its request from the step hook and the body moves within that same step, so the
        // probe's step count and the mover's count match.
        var mover = walker.SceneObject.AddComponent<StepMover>();
        mover.Start = new Vector3(-2f, 0f, 0f);
        mover.Delta = new Vector3(0.1f, 0f, 0f);

        // Forty steps carry the centre from -2 to 2, past the far side of the zone, so the exit
        // falls well inside the run.
        host.RunFrames(40, Step);

        // Step n puts the centre at -2 + 0.1 n: first inside at n = 13 (-0.7), last inside at n = 27 (0.7).
        var entered = Assert.Single(zoneProbe.Log, e => e.Phase == TriggerPhase.Entered);
        var exited = Assert.Single(zoneProbe.Log, e => e.Phase == TriggerPhase.Exited);
        Assert.Equal(13, entered.Step);
        // The exit comes in the first step without contact: n = 28 puts the centre at 0.8, beyond
        // 0.75.
        Assert.Equal(28, exited.Step);
        // The entry step sends no staying call, so steps 14 to 27 make 14 of them.
        Assert.Equal(27 - 13, zoneProbe.Log.Count(e => e.Phase == TriggerPhase.Staying));
    }

    /// <summary>
    /// The columns are where the body sits, whether the other collider is a trigger too, and
    /// whether calls are expected. A body on either side is enough, and making both colliders
    /// triggers changes nothing.
    /// </summary>
    public static TheoryData<string, bool, bool> BodyCases => new()
    {
        // other shape, other is a trigger too, kind of body on the other -> calls expected
        { "none", false, false },
        { "none", true, false },
        { "kinematic", false, true },
        { "kinematic", true, true },
        { "dynamic", false, true },
        { "dynamic", true, true },
        { "on the zone", false, true },
    };

    /// <summary>
    /// The shapes overlap from the start, so the first step already reports the entry. For "none"
    /// the switch matches no case and the pair stays without a body.
    /// </summary>
    [Theory]
    [MemberData(nameof(BodyCases))]
    public void A_trigger_pair_reports_only_when_a_body_is_on_one_side(string body, bool otherIsTrigger, bool expectCalls)
    {
        using var host = new HeadlessHost();
        var zone = Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var zoneProbe = Probe(zone.SceneObject);
        var other = Sphere("other", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: otherIsTrigger);
        var otherProbe = Probe(other.SceneObject);
        switch (body)
        {
            case "kinematic":
                Kinematic(other);
                break;
            case "dynamic":
                // Gravity is off so that the ball stays inside the zone for all three steps.
                Dynamic(other, gravity: false);
                break;
            case "on the zone":
                Kinematic(zone);
                break;
        }

        host.RunFrames(3, Step);

        if (expectCalls)
        {
            Assert.Equal(["Entered other", "Staying other", "Staying other"], zoneProbe.Calls);
            Assert.Equal(["Entered zone", "Staying zone", "Staying zone"], otherProbe.Calls);
        }
        else
        {
            Assert.Empty(zoneProbe.Calls);
            Assert.Empty(otherProbe.Calls);
        }
    }

    /// <summary>
    /// The boxes overlap by half and both carry bodies, so the missing trigger is the only reason
    /// for silence.
    /// </summary>
    [Fact]
    public void Two_solid_colliders_report_nothing_even_with_bodies()
    {
        using var host = new HeadlessHost();
        var a = Box("a", Vector3.Zero, Vector3.One);
        var b = Box("b", new Vector3(0.5f, 0f, 0f), Vector3.One);
        Kinematic(a);
        Kinematic(b);
        var probe = Probe(a.SceneObject);
        host.RunFrames(3, Step);
        Assert.Empty(probe.Calls);
    }

    /// <summary>
    /// In the first four cases the player's collider itself goes away, and it must hear nothing.
    /// With only the body disabled, the collider is still there but the pair has lost the body it
    /// needs, so both sides hear the exit.
    /// </summary>
    public static TheoryData<string, bool> LeavingCases => new()
    {
        // how the player leaves mid-contact -> whether the player's side hears the exit too
        { "deactivate object", false },
        { "disable collider", false },
        { "destroy object", false },
        { "destroy collider", false },
        { "disable body", true },
    };

    [Theory]
    [MemberData(nameof(LeavingCases))]
    public void Leaving_mid_contact_sends_one_exit_to_the_survivor_and_nothing_to_the_collider_that_went(string how, bool playerHearsExit)
    {
        using var host = new HeadlessHost();
        var zone = Box("zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var zoneProbe = Probe(zone.SceneObject);
        var player = Capsule("player", Vector3.Zero, 0.5f, 2f);
        var body = Kinematic(player);
        var playerProbe = Probe(player.SceneObject);
        // Two steps bring the pair into a steady contact, and the lists are then cleared so that
        // the checks below see only what follows the departure.
        host.RunFrames(2, Step);
        Assert.Equal(["Entered player", "Staying player"], zoneProbe.Calls);
        zoneProbe.Clear();
        playerProbe.Clear();

        switch (how)
        {
            case "deactivate object":
                player.SceneObject.SetActive(false);
                break;
            case "disable collider":
                player.Enabled = false;
                break;
            case "destroy object":
                SceneObject.Destroy(player.SceneObject);
                break;
            case "destroy collider":
                Component.Destroy(player);
                break;
            case "disable body":
                body.Enabled = false;
                break;
        }
        host.RunFrames(5, Step);

        // Destruction waits for the end of the frame, so the pair may stay one more step first.
        var zoneExit = Assert.Single(zoneProbe.Log, e => e.Phase == TriggerPhase.Exited);
        Assert.Same(player, zoneExit.Other);
        // Tells the destroy cases from those that merely switch something off. The probe noted the
        // flag during the call, so this shows the survivor is handed a collider already marked
        // destroyed.
        Assert.Equal(how.StartsWith("destroy", StringComparison.Ordinal), zoneExit.OtherDestroyed);
        // Nothing may follow the exit, even though several more steps run after the player has
        // gone.
        Assert.Equal(TriggerPhase.Exited, zoneProbe.Log[^1].Phase);
        Assert.DoesNotContain(zoneProbe.Log, e => e.Phase == TriggerPhase.Entered);
        // Staying calls are filtered out because a player due for destruction may still get one
        // before the frame ends. What remains must be the single exit or nothing.
        Assert.Equal(playerHearsExit ? ["Exited zone"] : [], playerProbe.Calls.Where(c => !c.StartsWith("Staying", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The root has a body but no collider, and the child has a collider but no body. Calls for the
    /// child's collider must reach both objects, while the zone hears about it once, under the
    /// child's name.
    /// </summary>
    [Fact]
    public void A_collider_on_a_child_of_a_body_reports_to_its_own_object_and_to_the_body_object()
    {
        using var host = new HeadlessHost();
        var zone = Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var zoneProbe = Probe(zone.SceneObject);
        var root = new SceneObject("player root");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        var rootBody = root.AddComponent<RigidBody>();
        rootBody.IsKinematic = true;
        var rootProbe = Probe(root);
        var feet = new SceneObject("feet", root.Transform);
        feet.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var feetCollider = feet.AddComponent<SphereCollider>();
        feetCollider.Radius = 0.3f;
        var feetProbe = Probe(feet);

        // The collider finds its body on the parent object, and that link is what brings the calls
        // to the root.
        Assert.Same(rootBody, feetCollider.AttachedBody);
        host.RunFrames(1, Step);
        Assert.Empty(zoneProbe.Calls);

        // The feet hang 0.5 below the root, so lifting the root to y = 0.5 puts them at the centre
        // of the zone.
        rootBody.MovePosition(new Vector3(0f, 0.5f, 0f));
        host.RunFrames(1, Step);
        Assert.Equal(["Entered feet"], zoneProbe.Calls);
        Assert.Equal(["Entered zone"], feetProbe.Calls);
        Assert.Equal(["Entered zone"], rootProbe.Calls);

        rootBody.MovePosition(new Vector3(10f, 0f, 0f));
        host.RunFrames(1, Step);
        Assert.Equal(["Entered zone", "Exited zone"], rootProbe.Calls);
        Assert.Equal(["Entered zone", "Exited zone"], feetProbe.Calls);
    }

    /// <summary>
    /// A trigger and a body are both present here. The child's collider belongs to the root's body
    /// just as the capsule does, and two colliders of the same body do not form a pair.
    /// </summary>
    [Fact]
    public void Colliders_of_one_body_never_report_each_other()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("player");
        root.AddComponent<RigidBody>().IsKinematic = true;
        root.AddComponent<CapsuleCollider>();
        var reach = new SceneObject("reach", root.Transform);
        reach.AddComponent<SphereCollider>().IsTrigger = true;
        var probe = Probe(root);
        host.RunFrames(3, Step);
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void Calls_of_one_step_follow_registration_order()
    {
        using var host = new HeadlessHost();
        // Registered in an order unrelated to position, so grid order cannot pass for registration order.
        var names = new[] { "far", "near", "middle", "left" };
        // Sorting by x would give left, near, middle, far, and sorting by distance from the origin
        // near, middle, far, left. Neither matches the order of the names, so only registration
        // order can pass.
        var positions = new[] { new Vector3(1.5f, 0f, 0f), new Vector3(-0.3f, 0f, 0f), new Vector3(0.6f, 0f, 0f), new Vector3(-1.4f, 0f, 1f) };
        for (int i = 0; i < names.Length; i++)
        {
            Box(names[i], positions[i], Vector3.One, trigger: true);
        }
        // Enough colliders elsewhere that the query walks grid cells instead of the whole list.
        for (int i = 0; i < 40; i++)
        {
            Box("filler " + i, new Vector3(100f + i * 3f, 0f, 0f), Vector3.One);
        }
        // Radius 2 reaches all four boxes from the origin. At x = 50 the ball touches neither them
        // nor the fillers, which begin at 100.
        var player = Sphere("player", new Vector3(50f, 0f, 0f), 2f);
        var body = Kinematic(player);
        var probe = Probe(player.SceneObject);

        body.MovePosition(Vector3.Zero);
        // All four contacts begin in this one step, so the list shows the order within a step and
        // not the order of arrival.
        host.RunFrames(1, Step);
        Assert.Equal(["Entered far", "Entered near", "Entered middle", "Entered left"], probe.Calls);
    }

    [Fact]
    public void Layers_that_do_not_collide_report_nothing()
    {
        using var host = new HeadlessHost();
        var zone = Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        zone.SceneObject.Layer = 8;
        var zoneProbe = Probe(zone.SceneObject);
        var player = Sphere("player", Vector3.Zero, 0.5f);
        player.SceneObject.Layer = 9;
        Kinematic(player);

        // Set as (9, 8) and read back as (8, 9): the rule holds for the pair whichever way round
        // it is given.
        PhysicsWorld.SetLayersCollide(9, 8, false);
        Assert.False(PhysicsWorld.GetLayersCollide(8, 9));
        host.RunFrames(2, Step);
        Assert.Empty(zoneProbe.Calls);

        PhysicsWorld.SetLayersCollide(8, 9, true);
        // Nothing has moved, yet allowing the layers again makes the existing overlap count as a
        // fresh entry in the next step.
        host.RunFrames(1, Step);
        Assert.Equal(["Entered player"], zoneProbe.Calls);
    }

    /// <summary>
    /// The handler switches the player off between the two calls of one contact, so the player's
    /// own entry call must be dropped. The further steps show that it gets no exit either.
    /// </summary>
    [Fact]
    public void A_handler_that_turns_the_other_side_off_keeps_the_call_from_reaching_it()
    {
        using var host = new HeadlessHost();
        // The zone registers first, so it hears each call before the player does.
        var zone = Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var player = Sphere("player", new Vector3(9f, 0f, 0f), 0.5f);
        var body = Kinematic(player);
        var playerProbe = Probe(player.SceneObject);
        zone.SceneObject.AddComponent<DeactivateOther>();

        body.MovePosition(Vector3.Zero);
        host.RunFrames(3, Step);
        Assert.False(player.SceneObject.ActiveSelf);
        Assert.Empty(playerProbe.Calls);
    }

    /// <summary>
    /// Asks for a new position in each step. The count goes up before it is used, so step n targets
    /// Start + n * Delta, and working from Start each time keeps rounding errors from adding up.
    /// </summary>
    private sealed class StepMover : Component
    {
        public Vector3 Start;
        public Vector3 Delta;
        private int steps;

        protected override void OnPhysicsStep() => GetComponent<RigidBody>()!.MovePosition(Start + Delta * ++steps);
    }

    /// <summary>
    /// Switches the other object off while the step is still handing out its trigger calls, so
    /// whoever is due to be called next may no longer be active.
    /// </summary>
    private sealed class DeactivateOther : Component
    {
        protected override void OnTriggerEntered(Collider other) => other.SceneObject.SetActive(false);
    }
}
