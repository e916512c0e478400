/*
 * Drives navigation agents through a headless host, stepping fixed frames and checking where they
 * end, how fast they move and what state they report. A test opens a HeadlessHost first, builds
 * agents through Make, sets their goals and only then runs frames, because agents move only while
 * the host steps. The crowd test plays the same seeded scene twice through RunRandomCrowd with a
 * different neighbour reach and compares the sampled positions. Agents share static state, the
 * live list and the least neighbour reach, so the host's disposal at the end of a test matters.
 */
using System.Numerics;

namespace Derrick.Tests.Navigation;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other. That matters here
/// because LiveAgents and leastNeighbourReach are static, and a second host running alongside would
/// change both.
/// </summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class NavigationAgentTests
{
    private const float Frame = 1f / 60f;

    private static NavigationAgent Make(Vector3 position, string name = "agent")
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = position;
        return owner.AddComponent<NavigationAgent>();
    }

    /// <summary>
    /// Height is dropped, so agents at different Y still measure as if they stood on one plane.
    /// </summary>
    private static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Walks_to_the_destination_and_stops_at_the_stopping_distance(float stoppingDistance)
    {
        using var host = new HeadlessHost();
        var agent = Make(new Vector3(0f, 2f, 0f));
        agent.StoppingDistance = stoppingDistance;
        // The goal is 10 units away on the ground (8 and 6 as the sides) and 2 below the agent.
        // The walk must ignore that height, which is why Y is still expected to be 2 at the end.
        var goal = new Vector3(8f, 0f, 6f);

        Assert.True(agent.SetDestination(goal));
        host.RunSeconds(2f, Frame);
        // Checked mid-walk, so that standing still at the end cannot pass for never having moved.
        Assert.True(agent.Velocity.Length() > 0.5f * agent.Speed);
        host.RunSeconds(4f, Frame);

        Assert.Equal(stoppingDistance, agent.RemainingDistance, 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(2f, agent.Transform.Position.Y);
        // Arriving does not drop the path, so RemainingDistance goes on reporting the stopping
        // distance.
        Assert.True(agent.HasPath);
        // It turned to face the way it walked.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(goal with { Y = 0f })) > 0.99f);
    }

    [Fact]
    public void Never_goes_faster_than_its_speed()
    {
        using var host = new HeadlessHost();
        var agent = Make(Vector3.Zero);
        agent.Speed = 4f;
        agent.Acceleration = 20f;
        // Five seconds at speed 4 cover at most 20 units, so the agent never comes near enough to
        // this goal to end the walk. At 20 units per second squared it reaches full speed after
        // about 0.2 s, or 12 frames.
        agent.Destination = new Vector3(0f, 0f, 30f);
        float fastest = 0f;

        for (int i = 0; i < 300; i++)
        {
            var before = agent.Transform.Position;
            host.RunFrame(Frame);
            float moved = Ground(before, agent.Transform.Position);
            // The limit is 4 / 60, about 0.067 units a frame. The distance really moved is checked
            // as well as the reported Velocity, since the two could disagree.
            Assert.True(moved <= agent.Speed * Frame + 1e-5f, $"moved {moved} in frame {i}");
            Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-4f);
            fastest = MathF.Max(fastest, moved / Frame);
        }

        // Shows the cap is actually reached; an agent that crawled would pass the checks in the
        // loop.
        Assert.Equal(agent.Speed, fastest, 0.01f);
    }

    [Theory]
    // Meeting head-on, starting on the very same spot, and one following the other.
    [InlineData(new[] { -5f, 0f, 5f, 0f })]
    [InlineData(new[] { 3f, 3f, 3f, 3f })]
    [InlineData(new[] { -4f, 0.1f, -6f, -0.1f })]
    [InlineData(new[] { -4f, 0f, 4f, 0f, 0f, 5f })]
    public void Agents_sent_to_the_same_point_end_at_rest_side_by_side(float[] starts)
    {
        using var host = new HeadlessHost();
        var goal = Vector3.Zero;
        var agents = new List<NavigationAgent>();
        // The array holds x and z in pairs, so its length must be even, and the agents are named
        // agent0, agent2 and so on.
        for (int i = 0; i < starts.Length; i += 2)
        {
            var agent = Make(new Vector3(starts[i], 0f, starts[i + 1]), "agent" + i);
            agent.Radius = 0.5f;
            agent.Destination = goal;
            agents.Add(agent);
        }

        host.RunSeconds(8f, Frame);
        // Positions are taken after 8 s and compared with those one second later, which catches a
        // crowd that keeps jostling.
        var settled = agents.Select(a => a.Transform.Position).ToArray();
        host.RunSeconds(1f, Frame);

        for (int i = 0; i < agents.Count; i++)
        {
            Assert.Equal(Vector3.Zero, agents[i].Velocity);
            Assert.True(Ground(settled[i], agents[i].Transform.Position) < 1e-3f, $"agent {i} still drifts");
            for (int j = i + 1; j < agents.Count; j++)
            {
                // Two radii of 0.5 put touching centres 1 apart; an overlap of 0.03 is tolerated.
                Assert.True(Ground(settled[i], settled[j]) >= 1f - 0.03f, $"agents {i} and {j} overlap");
            }
        }
        float nearest = settled.Min(p => Ground(p, goal));
        Assert.True(nearest < 0.05f, $"nearest is {nearest} from the goal");
        // Each is as close as the crowd allows: touching one nearer the goal, or at it.
        foreach (var p in settled)
        {
            // Finds the closest agent standing strictly nearer the goal. The nearest agent has
            // none, so DefaultIfEmpty gives 0 and it passes here; its own place is checked by the
            // assertion above.
            float gap = settled.Where(q => q != p && Ground(q, goal) < Ground(p, goal)).Select(q => Ground(p, q)).DefaultIfEmpty(0f).Min();
            Assert.True(Ground(p, goal) < 0.05f || gap < 1.05f, $"an agent stopped {gap} from its neighbour");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resetting_the_path_or_stopping_brings_the_agent_to_a_halt(bool reset)
    {
        using var host = new HeadlessHost();
        var agent = Make(Vector3.Zero);
        agent.Destination = new Vector3(20f, 0f, 0f);
        host.RunSeconds(1f, Frame);

        if (reset)
        {
            agent.ResetPath();
        }
        else
        {
            agent.IsStopped = true;
        }
        host.RunSeconds(1f, Frame);
        // Read after a second of braking, so the exact comparison below covers only time at rest.
        var halted = agent.Transform.Position;
        host.RunSeconds(1f, Frame);

        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(halted, agent.Transform.Position);
        Assert.True(halted.X < 10f);
        Assert.Equal(!reset, agent.HasPath);
        // A reset forgets the goal and reports 0, while a stopped agent keeps its path and still
        // reports the distance left from where it halted.
        Assert.Equal(reset ? 0f : 20f - halted.X, agent.RemainingDistance, 1e-3f);
    }

    [Fact]
    public void A_push_through_the_velocity_is_braked_away_and_warping_moves_at_once_without_a_path()
    {
        using var host = new HeadlessHost();
        var agent = Make(Vector3.Zero);
        agent.Velocity = new Vector3(3f, 5f, 0f);
        // The setter discards the vertical part: (3, 5, 0) reads back as (3, 0, 0).
        Assert.Equal(new Vector3(3f, 0f, 0f), agent.Velocity);
        host.RunSeconds(1f, Frame);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.Transform.Position.X > 0.2f);

        agent.Destination = new Vector3(5f, 0f, 5f);
        // Warping drops the path set just above, and the refused NaN goal must not bring one back.
        // Otherwise the five frames below would carry the agent away from the warped position.
        Assert.True(agent.Warp(new Vector3(-3f, 1f, 2f)));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        host.RunFrames(5, Frame);

        Assert.Equal(new Vector3(-3f, 1f, 2f), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Only_enabled_agents_are_live_and_keep_others_apart()
    {
        using var host = new HeadlessHost();
        var a = Make(Vector3.Zero, "a");
        var b = Make(new Vector3(0.2f, 0f, 0f), "b");
        var c = Make(new Vector3(10f, 0f, 0f), "c");

        a.Enabled = false;
        // Sorted by name, so the test does not depend on the order in which agents join the list.
        Assert.Equal([b, c], NavigationAgent.LiveAgents.OrderBy(x => x.Name));
        c.SceneObject.SetActive(false);
        a.Enabled = true;
        Assert.Equal([a, b], NavigationAgent.LiveAgents.OrderBy(x => x.Name));

        // Neither agent has a destination, so only their keeping apart can widen the gap from 0.2
        // to 1.
        host.RunSeconds(1f, Frame);
        Assert.True(Ground(a.Transform.Position, b.Transform.Position) >= 1f - 1e-3f);

        // Disposed by hand to look at the static list afterwards; the using statement disposes it
        // again on leaving, so a second Dispose must do no harm.
        host.Dispose();
        Assert.Empty(NavigationAgent.LiveAgents);
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 10; i++)
        {
            Make(new Vector3(i * 0.7f, 0f, -10f)).Destination = new Vector3(0f, 0f, 10f);
        }
        // These frames let one-time allocations happen before the count starts.
        host.RunFrames(10, Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300, Frame);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(1, 120)]
    [InlineData(2, 250)]
    public void A_random_crowd_moves_exactly_as_when_every_agent_looks_at_every_other(int seed, int count)
    {
        var binned = RunRandomCrowd(seed, count, leastReach: 0f);
        // The field is 50 units across, so a reach of a million makes every agent a neighbour of
        // every other.
        var everyone = RunRandomCrowd(seed, count, leastReach: 1e6f);

        Assert.Equal(everyone.Length, binned.Length);
        for (int i = 0; i < binned.Length; i++)
        {
            // Compared without tolerance, so even a difference in rounding fails. Sample i belongs
            // to agent i % count at frame 10 * (i / count).
            Assert.True(everyone[i] == binned[i], $"sample {i}: {binned[i]} with the grid, {everyone[i]} looking at everyone");
        }
    }

    /// <summary>
    /// Agents of mixed sizes and speeds scattered over a field, sent in groups to a few shared goals (so queues
    /// form and settle) and some stopped or sent elsewhere midway; every agent's position every tenth frame.
    /// </summary>
    private static Vector3[] RunRandomCrowd(int seed, int count, float leastReach)
    {
        using var host = new HeadlessHost();
        // The crowd's least neighbour reach is private state of the runtime's agents; the comparison run widens it.
        ServiceState.Set(typeof(NavigationAgent), "leastNeighbourReach", leastReach);
        // Both runs must draw the same numbers in the same order: x, z, radius, speed, then a
        // stopping distance except for every fourth agent. An extra draw would shift all later
        // ones.
        var random = new Random(seed);
        float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);
        var goals = new[] { new Vector3(0f, 0f, 0f), new Vector3(12f, 0f, -4f), new Vector3(-9f, 0f, 10f) };
        var agents = new NavigationAgent[count];
        for (int i = 0; i < count; i++)
        {
            var agent = Make(new Vector3(Between(-25f, 25f), 0f, Between(-25f, 25f)));
            agent.Radius = Between(0.2f, 0.7f);
            agent.Speed = Between(1f, 5f);
            agent.StoppingDistance = i % 4 == 0 ? 0f : Between(0.5f, 2f);
            agent.Destination = goals[i % goals.Length];
            agents[i] = agent;
        }
        var samples = new List<Vector3>();
        for (int frame = 0; frame < 400; frame++)
        {
            if (frame == 200)
            {
                for (int i = 0; i < count; i += 7)
                {
                    agents[i].IsStopped = true;
                    // Near the end of the array the stopped agent itself is redirected: with 120
                    // agents, 119 + 3 is out of range, so agent 119 gets the new goal.
                    agents[i + 3 < count ? i + 3 : i].Destination = goals[(i + 1) % goals.Length];
                }
            }
            // Every third frame lasts half as long again, so the match is also tested under uneven
            // steps.
            host.RunFrame(frame % 3 == 0 ? Frame * 1.5f : Frame);
            if (frame % 10 == 0)
            {
                foreach (var agent in agents)
                {
                    samples.Add(agent.Transform.Position);
                }
            }
        }
        return samples.ToArray();
    }
}
