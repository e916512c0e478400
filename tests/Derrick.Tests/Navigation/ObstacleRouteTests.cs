/*
 * Checks that agents find their way round box colliders without their discs entering them, using a
 * headless host stepped at a fixed rate. Agent and Box build the scene, and WorstIntrusion runs
 * it, asking Intrusion after each frame how deep any agent is in any box and keeping the largest
 * answer. A test therefore judges the whole walk as well as its end point. The last test also
 * reads the scene's obstacle map by reflection, to see how path searching is spread over frames.
 */
using System.Numerics;
using System.Reflection;

namespace Derrick.Tests.Navigation;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class ObstacleRouteTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Given to agents by the Agent helper and used again by Intrusion and the expected distances,
    /// so all of them must agree on it.
    /// </summary>
    private const float Radius = 0.45f;

    private static NavigationAgent Agent(Vector3 position, string name = "agent")
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = position;
        var agent = owner.AddComponent<NavigationAgent>();
        agent.Radius = Radius;
        return agent;
    }

    private static BoxCollider Box(Vector3 centre, Vector3 size, float turn = 0f, bool trigger = false)
    {
        var owner = new SceneObject("box");
        owner.Transform.Position = centre;
        owner.Transform.LocalEulerAngles = new Vector3(0f, turn, 0f);
        var box = owner.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    // How far the agent's disc reaches into the box, on the ground; 0 or less when it is clear of it.
    private static float Intrusion(NavigationAgent agent, BoxCollider box)
    {
        // The agent is lifted to the height of the box's centre, so that standing on the floor
        // below it does not count as distance.
        var position = agent.Transform.Position with { Y = box.Transform.Position.Y };
        var nearest = box.ClosestPoint(position);
        float gap = Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(nearest.X, nearest.Z));
        // ClosestPoint hands back the point itself when it lies in the box. That case returns
        // 1.45, above anything an agent with its centre outside can score: with a gap of 0.3 the
        // result is 0.15, and with a gap of 1 it is -0.55.
        return nearest == position ? Radius + 1f : Radius - gap;
    }

    private static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static float WorstIntrusion(HeadlessHost host, float seconds, IReadOnlyList<NavigationAgent> agents, IReadOnlyList<BoxCollider> boxes, Action? eachFrame = null)
    {
        // With no agents or no boxes this is also the result, and it passes any upper limit.
        float worst = float.NegativeInfinity;
        for (int frame = 0; frame < seconds / Frame; frame++)
        {
            // Runs before the frame, so goals set here are already in place when the agents move.
            eachFrame?.Invoke();
            host.RunFrame(Frame);
            foreach (var agent in agents)
            {
                foreach (var box in boxes)
                {
                    worst = MathF.Max(worst, Intrusion(agent, box));
                }
            }
        }
        return worst;
    }

    [Theory]
    // A square machine, a long wall with the goal right behind it, a turned box, and a trigger that is walked through.
    [InlineData(3f, 3f, 0f, false)]
    [InlineData(12f, 0.4f, 0f, false)]
    [InlineData(4f, 2f, 45f, false)]
    [InlineData(4f, 4f, 0f, true)]
    public void An_agent_walks_round_a_box_to_a_point_behind_it_without_entering_it(float width, float depth, float turn, bool trigger)
    {
        using var host = new HeadlessHost();
        var box = Box(new Vector3(0f, 1f, 0f), new Vector3(width, 2f, depth), turn, trigger);
        // Starting 0.2 to the side of the goal's line makes the two ways round an unturned box
        // differ in length.
        var agent = Agent(new Vector3(0.2f, 0f, -6f));
        var goal = new Vector3(0f, 0f, 3.5f);
        agent.Destination = goal;

        // For the trigger case the result must exceed Radius, which Intrusion returns only when
        // the agent's centre was within the box.
        float worst = WorstIntrusion(host, 12f, [agent], [box]);

        Assert.True(Ground(agent.Transform.Position, goal) < 0.05f, $"stopped at {agent.Transform.Position}");
        if (trigger)
        {
            // Straight through the trigger: the way is no longer than the straight line.
            Assert.True(worst > Radius);
        }
        else
        {
            Assert.True(worst <= 0.02f, $"went {worst} into the box");
        }
    }

    [Fact]
    public void A_chain_of_followers_behind_a_walker_passing_a_machine_stays_out_of_it()
    {
        using var host = new HeadlessHost();
        // Its faces lie 1.25 from the centre and the walker passes at 2, leaving 0.75 for a disc
        // of radius 0.45. A follower heading straight for a target already round the corner would
        // cut into it.
        var machine = Box(new Vector3(0f, 1f, 0f), new Vector3(2.5f, 2f, 2.5f));
        // Covers z from 0 to 6, so the walker's leg at z = -3 passes its open end before turning
        // up behind it.
        var fence = Box(new Vector3(6f, 1f, 3f), new Vector3(0.3f, 2f, 6f));
        var walker = new SceneObject("walker");
        var followers = new List<NavigationAgent>();
        for (int i = 0; i < 6; i++)
        {
            var follower = Agent(new Vector3(-8f - i, 0f, 2f), "follower" + i);
            follower.StoppingDistance = 1.2f;
            followers.Add(follower);
        }
        // The walker goes along the machine's side, turns round its corner, and past the fence's end.
        Vector3[] legs = [new(-7f, 0f, 2f), new(2f, 0f, 2f), new(2f, 0f, -3f), new(8f, 0f, -3f), new(8f, 0f, 8f)];
        int leg = 1;
        walker.Transform.Position = legs[0];
        void Walk()
        {
            var at = walker.Transform.Position;
            if (leg < legs.Length)
            {
                var to = legs[leg] - at;
                float step = 4f * Frame;
                // Lands exactly on a corner once it is within one step, then moves on to the next
                // leg. The legs add up to 31 units, so at 4 units a second the walker is done in
                // under 8 s and the followers have about 6 s left to close up.
                walker.Transform.Position = to.Length() <= step ? legs[leg++] : at + Vector3.Normalize(to) * step;
            }
            for (int i = 0; i < followers.Count; i++)
            {
                // Goals are renewed every frame, the first follower's from the walker and the
                // others' from the follower ahead, so the planned way keeps changing under them.
                followers[i].Destination = i == 0 ? walker.Transform.Position : followers[i - 1].Transform.Position;
            }
        }

        float worst = WorstIntrusion(host, 14f, followers, [machine, fence], Walk);

        Assert.True(worst <= 0.02f, $"a follower went {worst} into a machine");
        Assert.True(Ground(followers[0].Transform.Position, legs[^1]) < 2f, $"the first follower stopped at {followers[0].Transform.Position}");
        // Six gaps of the 1.2 stopping distance make 7.2, which is why the last follower may end
        // up to 8 away.
        Assert.True(Ground(followers[^1].Transform.Position, legs[^1]) < 8f, $"the last follower stopped at {followers[^1].Transform.Position}");
    }

    [Theory]
    // A goal walled in on every side, and one inside a solid block.
    [InlineData(true)]
    [InlineData(false)]
    public void A_goal_that_cannot_be_reached_ends_the_walk_at_the_nearest_reachable_point(bool walledIn)
    {
        using var host = new HeadlessHost();
        var goal = new Vector3(0f, 0f, 0f);
        // The four walls overlap at the corners and leave no gap. Their outer faces are 2.15 from
        // the goal and the solid block's are 2, and one range of 2.6 to 3.1 for the resting
        // distance serves both.
        BoxCollider[] walls = walledIn
            ?
            [
                Box(new Vector3(0f, 1f, 2f), new Vector3(4.3f, 2f, 0.3f)),
                Box(new Vector3(0f, 1f, -2f), new Vector3(4.3f, 2f, 0.3f)),
                Box(new Vector3(2f, 1f, 0f), new Vector3(0.3f, 2f, 4.3f)),
                Box(new Vector3(-2f, 1f, 0f), new Vector3(0.3f, 2f, 4.3f)),
            ]
            : [Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f))];
        var agent = Agent(new Vector3(-1f, 0f, -9f));
        agent.Destination = goal;

        float worst = WorstIntrusion(host, 10f, [agent], walls);
        var rest = agent.Transform.Position;
        // A further second shows that the agent has settled and does not keep looking for a way
        // in.
        host.RunSeconds(1f, Frame);

        Assert.True(worst <= 0.02f, $"went {worst} into a wall");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Ground(rest, agent.Transform.Position) < 1e-3f, "it still moves");
        // Against the near face: the box's half depth, the agent's radius and less than a cell between.
        Assert.InRange(Ground(rest, goal), 2.15f + Radius, 2.15f + Radius + 0.5f);
        // The path is kept although the goal was not reached, so HasPath does not tell arrival
        // from giving up.
        Assert.True(agent.HasPath);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_standing_inside_a_new_obstacle_walks_out_then_round_it(bool walking)
    {
        using var host = new HeadlessHost();
        var agent = Agent(new Vector3(0.5f, 0f, 0f));
        var goal = new Vector3(0f, 0f, 6f);
        // Without a goal the agent must still leave the box by itself, since the first check comes
        // before any destination is set.
        if (walking)
        {
            agent.Destination = goal;
        }
        host.RunFrames(2, Frame);
        // A station opens over the agent's feet.
        var box = Box(new Vector3(0f, 1f, 0.5f), new Vector3(3f, 2f, 3f));

        // The box covers z from -1 to 2, so the agent starts about 1 unit from the nearest face.
        // Intrusion is measured only after this time, as it is bound to be large at first.
        host.RunSeconds(1.5f, Frame);
        Assert.True(Intrusion(agent, box) <= 0.02f, $"still inside at {agent.Transform.Position}");
        agent.Destination = goal;
        float worst = WorstIntrusion(host, 6f, [agent], [box]);

        Assert.True(worst <= 0.02f, $"went back {worst} into the box");
        Assert.True(Ground(agent.Transform.Position, goal) < 0.05f, $"stopped at {agent.Transform.Position}");

        // Gone again, the obstacle leaves the straight way: back to where it started, in a straight line.
        SceneObject.Destroy(box.SceneObject);
        // The frame between lets the removal take effect before the way back is planned.
        host.RunFrames(1, Frame);
        agent.Destination = new Vector3(0f, 0f, -4f);
        float widest = 0f;
        for (int i = 0; i < 300; i++)
        {
            host.RunFrame(Frame);
            // Start and goal both lie at x = 0, so any sideways distance is a detour round a box
            // that is gone.
            widest = MathF.Max(widest, MathF.Abs(agent.Transform.Position.X));
        }
        Assert.True(widest < 0.05f, $"strayed {widest} off the straight way");
        Assert.True(Ground(agent.Transform.Position, agent.Destination) < 0.05f);
    }

    [Fact]
    public void A_crowd_asking_at_once_is_served_over_frames_within_the_budget_and_allocates_nothing_once_walking()
    {
        using var host = new HeadlessHost();
        Box(new Vector3(0f, 1f, 0f), new Vector3(30f, 2f, 0.5f));
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 300; i++)
        {
            // Ten rows of thirty, one unit apart in both directions, so discs 0.9 wide do not
            // overlap at the start.
            agents.Add(Agent(new Vector3(-15f + i % 30, 0f, -4f - i / 30), "crowd" + i));
        }
        host.RunFrame(Frame);
        // The map and its members are looked up by name, so renaming them breaks this test at run
        // time and not at compile time.
        var map = typeof(Scene).GetProperty("Obstacles", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(agents[0].SceneObject.Scene)!;
        var left = map.GetType().GetProperty("ExpansionsLeft")!;
        // GetRawConstantValue works only on a constant, so the budget must stay a const field.
        int budget = (int)map.GetType().GetField("ExpansionsPerFrame", BindingFlags.NonPublic | BindingFlags.Static)!.GetRawConstantValue()!;
        for (int i = 0; i < agents.Count; i++)
        {
            // Each to the spot across the wall from where it stands, the way round the wall's end.
            agents[i].Destination = agents[i].Transform.Position with { Z = 4f + i / 30 };
        }

        int mostSpent = 0;
        int framesSpending = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            host.RunFrame(Frame);
            // What is left can drop below zero, so the amount spent may come out above the budget.
            int spent = budget - (int)left.GetValue(map)!;
            mostSpent = Math.Max(mostSpent, spent);
            framesSpending += spent > 0 ? 1 : 0;
        }

        // A search stops at what is left of the budget, and the cells it traces back are no more than it expanded.
        Assert.True(mostSpent <= 2 * budget + 1, $"a frame spent {mostSpent}");
        Assert.True(framesSpending > 1, "the whole crowd was planned in one frame");
        // Starts after the loop above, because reading the property by reflection boxes its value
        // and would be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.RunSeconds(90f, Frame);
        // The wall's far face is at 0.25, so a centre beyond 0.70 has its whole disc past it. Up
        // to ten stragglers are allowed.
        int across = agents.Count(a => a.Transform.Position.Z > 0.25f + Radius);
        Assert.True(across >= 290, $"only {across} of 300 got round the wall");
    }
}
