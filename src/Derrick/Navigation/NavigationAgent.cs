using System.Numerics;

namespace Derrick;

/// <summary>
/// Walks its object across the flat field to a destination: accelerates up to <see cref="Speed"/>, brakes so
/// that it stops within <see cref="StoppingDistance"/>, turns to face where it goes, and keeps apart from the
/// other agents. Height is left as it is. Agents heading for the same place queue up around it instead of
/// pushing into each other: one that touches an agent already settled nearer the goal settles too. It walks
/// round its scene's static solids by the corners of a planned route, and never steps into one.
/// </summary>
public sealed class NavigationAgent : Component
{
    private static State S => RuntimeState<State>.Current;

    // Contact within this of touching counts as touching; keeps a settled crowd from flickering.
    private const float ContactSlack = 0.02f;

    // Covers rounding where a distance is bounded by the sum of others.
    private const float RoundingSlack = 1e-3f;

    // Closer than this to the point where it must stop, an agent has arrived.
    private const float ArrivalSlack = 0.001f;

    // Up to this many settled agents are checked one by one: walking the grid along the way costs more.
    private const int SettledSearchedWhole = 64;

    // Agents enabled or warped since the grid was built: they may stand anywhere, so every query looks at them.
    // The agents that may touch or block the one moving now, as the grids hand them out: unordered, with repeats.
    // Only a settled agent can block the way beyond touching distance: those settled when the grid was built,
    // binned apart, and those settled since.
    // What the grid holds along the way, before those that cannot block it are dropped.
    // The gathered agents in live order, as a look at every agent would meet them, and where they stand.

    // The least distance a neighbour query looks; the tests widen it (by reflection) so every query meets the whole crowd.

    // How far a neighbour query looks around a point, this frame.

    [Authored] private float speed = 3f;
    [Authored] private float angularSpeed = 360f;
    [Authored] private float acceleration = 12f;
    [Authored] private float stoppingDistance;
    [Authored] private float radius = 0.5f;

    private readonly AgentRoute route = new();
    private int liveIndex = -1;
    private Vector3 destination;
    private Vector3 velocity;
    private bool hasPath;
    private bool isStopped;
    private bool settled;
    private bool settledInGrid;

    /// <summary>The agents enabled in the running scenes.</summary>
    public static IReadOnlyList<NavigationAgent> LiveAgents => S.Live;

    /// <summary>Where the agent is heading (where it stands, without a path); setting it starts the walk.</summary>
    public Vector3 Destination
    {
        get => hasPath ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Top speed, units per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = Checked.NonNegative(value, nameof(Speed));
    }

    /// <summary>How fast the agent turns to face its motion, degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = Checked.NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>Units per second squared, speeding up and braking.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = Checked.Positive(value, nameof(Acceleration));
    }

    /// <summary>How near the destination the agent stops.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = Checked.NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>How much room the agent takes on the ground; others keep this far plus their own radius away.</summary>
    public float Radius
    {
        get => radius;
        set => radius = Checked.NonNegative(value, nameof(Radius));
    }

    /// <summary>Current motion on the ground plane; setting it gives the agent a push it then steers out of.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = float.IsFinite(value.X) && float.IsFinite(value.Z) ? new Vector3(value.X, 0f, value.Z) : throw new ArgumentOutOfRangeException(nameof(value), value, "The velocity is finite.");
    }

    /// <summary>Ground distance to the destination; 0 without one.</summary>
    public float RemainingDistance => hasPath ? Flat(destination - Transform.Position).Length() : 0f;

    public bool HasPath => hasPath;

    /// <summary>Holds the agent where it is while keeping its destination.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>Starts walking to <paramref name="target"/>; false (and nothing changes) for a point that is not finite.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return false;
        }
        destination = target;
        hasPath = true;
        return true;
    }

    /// <summary>Forgets the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        hasPath = false;
        settled = false;
        route.Clear();
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once, at rest and without a destination.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            return false;
        }
        Transform.Position = position;
        velocity = Vector3.Zero;
        ResetPath();
        S.Late.Add(this);
        return true;
    }

    protected override void OnEnabled()
    {
        var s = S;
        liveIndex = s.Live.Count;
        s.Live.Add(this);
        s.Late.Add(this);
        settledInGrid = false;
    }

    protected override void OnDisabled()
    {
        var s = S;
        if (liveIndex < 0)
        {
            return;
        }
        int last = s.Live.Count - 1;
        var moved = s.Live[last];
        s.Live[liveIndex] = moved;
        moved.liveIndex = liveIndex;
        s.Live.RemoveAt(last);
        liveIndex = -1;
        settled = false;
        route.Clear();
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var transform = Transform;
        var position = transform.Position;

        var desired = Vector3.Zero;
        var heading = Vector3.Zero;
        float room = float.PositiveInfinity;
        settled = false;
        bool walking = hasPath && !isStopped;
        float distance = 0f;
        if (walking)
        {
            var toward = Flat(route.Steer(SceneObject.Scene, position, destination, radius, out distance) - position);
            float along = toward.Length();
            heading = along > 1e-6f ? toward / along : Vector3.Zero;
        }
        FindNear(position, heading, walking ? distance - stoppingDistance : 0f, distance, dt);
        if (walking)
        {
            room = RoomAhead(position, heading, distance);
            if (room <= ArrivalSlack)
            {
                settled = true;
                velocity = Vector3.Zero;
            }
            else
            {
                // The fastest speed from which the agent can still brake to a halt within the room left.
                desired = heading * MathF.Min(speed, MathF.Sqrt(2f * acceleration * room));
            }
        }

        if (!settled)
        {
            velocity = MoveTowards(velocity, desired, acceleration * dt);
            float top = velocity.Length();
            if (top > speed)
            {
                velocity *= speed / top;
            }
        }

        var step = velocity * dt;
        if (hasPath && !isStopped && !settled && Vector3.Dot(step, heading) >= room)
        {
            // This step reaches the stopping point: end exactly there, at rest.
            step = heading * room;
            velocity = Vector3.Zero;
            settled = true;
        }

        if (!walking)
        {
            step += route.WayOut(SceneObject.Scene, position, radius, speed * dt);
        }
        position = route.KeptOut(position, position + step + Separation(position, dt));
        transform.Position = position;
        Face(transform, dt);
        if (settled && !settledInGrid)
        {
            S.SettledLate.Add(this);
        }
    }

    /// <summary>
    /// How far the agent may go along <paramref name="heading"/> before it must stand: to its stopping
    /// distance, or to touching an agent settled nearer the same goal, or 0 when it should give way.
    /// </summary>
    private float RoomAhead(Vector3 position, Vector3 heading, float distance)
    {
        var s = S;
        float room = distance - stoppingDistance;
        var near = s.nearAgents.AsSpan(0, s.nearCount);
        var positions = s.nearPositions.AsSpan(0, s.nearCount);
        for (int k = 0; k < near.Length; k++)
        {
            var other = near[k];
            var otherPosition = positions[k];
            var offset = Flat(otherPosition - position);
            float gap = offset.Length();
            float contact = radius + other.radius;
            if (gap - contact > room || !QueuesBefore(other, otherPosition, distance, contact))
            {
                continue;
            }
            if (other.settled)
            {
                room = MathF.Min(room, RoomBefore(offset, heading, contact));
            }
            else if (gap <= contact + ContactSlack && distance <= stoppingDistance + contact + ContactSlack)
            {
                // Two arriving together: the one nearer the goal (or the older, on a tie) goes on, this one waits.
                room = 0f;
            }
        }
        return room;
    }

    /// <summary>Half of each overlap with another agent, pushed apart along the line between them, at no more than walking pace.</summary>
    private Vector3 Separation(Vector3 position, float dt)
    {
        var s = S;
        var push = Vector3.Zero;
        var near = s.nearAgents.AsSpan(0, s.nearCount);
        var positions = s.nearPositions.AsSpan(0, s.nearCount);
        for (int k = 0; k < near.Length; k++)
        {
            var other = near[k];
            var offset = Flat(position - positions[k]);
            float contact = radius + other.radius;
            float squared = offset.LengthSquared();
            if (squared >= contact * contact)
            {
                continue;
            }
            float distance = MathF.Sqrt(squared);
            // Agents on the very same spot part along X, in instance order, so they never stay stuck.
            var away = distance > 1e-5f ? offset / distance : new Vector3(InstanceId < other.InstanceId ? -1f : 1f, 0f, 0f);
            push += away * ((contact - distance) * 0.5f);
        }
        // At least a unit per second, so slow or standing agents still make room.
        float limit = MathF.Max(speed, 1f) * dt;
        float length = push.Length();
        return length > limit ? push * (limit / length) : push;
    }

    /// <summary>Whether <paramref name="other"/> is bound for about the same place and nearer to it: only such agents form a queue, others are pushed past.</summary>
    private bool QueuesBefore(NavigationAgent other, Vector3 otherPosition, float distance, float contact)
    {
        if (!other.hasPath)
        {
            return false;
        }
        float goals = Flat(other.destination - destination).Length();
        if (goals > contact + stoppingDistance + other.stoppingDistance)
        {
            return false;
        }
        float otherDistance = Flat(destination - otherPosition).Length();
        return otherDistance < distance - 1e-4f || (MathF.Abs(otherDistance - distance) <= 1e-4f && other.InstanceId < InstanceId);
    }

    /// <summary>How far the agent may go along <paramref name="heading"/> before touching an agent at <paramref name="offset"/>; infinite when it is not in the way.</summary>
    private static float RoomBefore(Vector3 offset, Vector3 heading, float contact)
    {
        float along = Vector3.Dot(offset, heading);
        float sideSquared = offset.LengthSquared() - along * along;
        return along > 0f && sideSquared < contact * contact
            ? MathF.Max(0f, along - MathF.Sqrt(contact * contact - sideSquared))
            : float.PositiveInfinity;
    }

    /// <summary>
    /// Puts in <see cref="State.nearAgents"/> every agent that could touch this one or block its way for the first
    /// <paramref name="room"/> along <paramref name="heading"/>, in live order; agents farther off cannot change
    /// what a look at the whole crowd would find. The walk along the way stops short once a settled agent in
    /// the way leaves less room than is still to search.
    /// </summary>
    private void FindNear(Vector3 position, Vector3 heading, float room, float distance, float dt)
    {
        var s = S;
        EnsureGrid(dt);
        s.Gathered.Clear();
        s.Grid.BeginQuery();
        s.SettledGrid.BeginQuery();
        // Those that may touch it; the settled ones farther along the way are the walk's to find.
        s.Grid.GatherAround(position, position, Vector3.Zero, s.nearReach, s.Gathered);
        if (heading != Vector3.Zero)
        {
            // Beyond touching distance only a settled agent queued in the way matters; the nearest ones often
            // leave no room to search further.
            room = BlockingAhead(s.Gathered, position, heading, room, distance, keep: false);
            room = BlockingAhead(s.SettledLate, position, heading, room, distance, keep: true);
            if (s.Settled.Count <= SettledSearchedWhole)
            {
                room = BlockingAhead(s.Settled, position, heading, room, distance, keep: true);
            }
            float step = s.nearReach;
            for (float along = step; along < room + step && s.Settled.Count > SettledSearchedWhole; along += step)
            {
                s.Ahead.Clear();
                s.SettledGrid.GatherAround(position + heading * along, position, heading, s.nearReach, s.Ahead);
                room = BlockingAhead(s.Ahead, position, heading, room, distance, keep: true);
            }
        }
        s.Gathered.AddRange(s.Late);
        KeepLiveOrder();
    }

    /// <summary>
    /// Puts the agents of <see cref="State.Gathered"/> into <see cref="State.nearAgents"/> in live order, without this
    /// agent, disabled ones and repeats, and notes where each stands: none moves before this agent has.
    /// </summary>
    private void KeepLiveOrder()
    {
        var s = S;
        var gathered = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Gathered);
        if (s.nearOrder.Length < gathered.Length)
        {
            int length = Math.Max(gathered.Length, s.nearOrder.Length * 2);
            s.nearOrder = new long[length];
            s.nearAgents = new NavigationAgent[length];
            s.nearPositions = new Vector3[length];
        }
        // Sorting plain numbers (live index, then place gathered) is far cheaper than sorting the agents themselves.
        var order = s.nearOrder.AsSpan(0, gathered.Length);
        for (int k = 0; k < gathered.Length; k++)
        {
            order[k] = ((long)gathered[k].liveIndex << 32) | (uint)k;
        }
        order.Sort();
        var agents = s.nearAgents.AsSpan();
        var positions = s.nearPositions.AsSpan();
        int kept = 0;
        int previous = -1;
        foreach (long entry in order)
        {
            // Disabled agents sort first, at -1, and are dropped with the repeats.
            int index = (int)(entry >> 32);
            var other = gathered[(int)entry];
            if (index != previous && other != this)
            {
                positions[kept] = other.Transform.Position;
                agents[kept++] = other;
            }
            previous = index;
        }
        if (kept < s.nearCount)
        {
            Array.Clear(s.nearAgents, kept, s.nearCount - kept);
        }
        s.nearCount = kept;
    }

    /// <summary>The room the settled agents of <paramref name="candidates"/> queued in the way leave, at most <paramref name="room"/>; with <paramref name="keep"/> they join <see cref="State.Gathered"/>.</summary>
    private float BlockingAhead(List<NavigationAgent> candidates, Vector3 position, Vector3 heading, float room, float distance, bool keep)
    {
        foreach (var other in candidates)
        {
            if (!other.settled || other == this)
            {
                continue;
            }
            var otherPosition = other.Transform.Position;
            float contact = radius + other.radius;
            float before = RoomBefore(Flat(otherPosition - position), heading, contact);
            if (before < float.PositiveInfinity && QueuesBefore(other, otherPosition, distance, contact))
            {
                room = MathF.Min(room, before);
                if (keep)
                {
                    S.Gathered.Add(other);
                }
            }
        }
        return room;
    }

    /// <summary>
    /// Bins the live agents once a frame, before the first of them moves. Each moves once a frame, by at most its
    /// speed plus its push apart, so cells that wide around the contact distance still hold all its neighbours,
    /// and one that stood farther than that from the way asked about can neither touch the asker nor block it.
    /// </summary>
    private static void EnsureGrid(float dt)
    {
        var s = S;
        if (s.gridFrame == Clock.FrameCount)
        {
            return;
        }
        s.gridFrame = Clock.FrameCount;
        float widest = 0f;
        float farthestStep = 0f;
        foreach (var agent in s.Live)
        {
            widest = MathF.Max(widest, agent.radius);
            farthestStep = MathF.Max(farthestStep, (agent.speed + MathF.Max(agent.speed, 1f)) * dt);
        }
        s.nearReach = MathF.Max(2f * widest + ContactSlack + farthestStep + RoundingSlack, s.leastNeighbourReach);
        s.Grid.Build(s.Live, s.nearReach);
        s.Late.Clear();
        s.Settled.Clear();
        foreach (var agent in s.Live)
        {
            agent.settledInGrid = agent.settled;
            if (agent.settled)
            {
                s.Settled.Add(agent);
            }
        }
        // Twice the reach: the walk along the way asks a step apart, so a point may be half a step off the nearest ask.
        s.SettledGrid.Build(s.Settled, 2f * s.nearReach);
        s.SettledLate.Clear();
    }

    private void Face(Transform transform, float dt)
    {
        if (velocity.LengthSquared() < 1e-6f)
        {
            return;
        }
        var target = Rotation.LookRotation(velocity, Vector3.UnitY);
        transform.WorldRotation = Rotation.RotateTowards(transform.WorldRotation, target, angularSpeed * dt);
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        float length = delta.Length();
        return length <= maxDelta || length < 1e-9f ? target : current + delta * (maxDelta / length);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private sealed class State
    {
        public readonly List<NavigationAgent> Live = new();
        public readonly AgentGrid Grid = new();
        public readonly List<NavigationAgent> Late = new();
        public readonly List<NavigationAgent> Gathered = new(256);
        public readonly AgentGrid SettledGrid = new();
        public readonly List<NavigationAgent> Settled = new(256);
        public readonly List<NavigationAgent> SettledLate = new(256);
        public readonly List<NavigationAgent> Ahead = new(256);
        public long[] nearOrder = new long[256];
        public NavigationAgent[] nearAgents = new NavigationAgent[256];
        public Vector3[] nearPositions = new Vector3[256];
        public int nearCount;
        public long gridFrame = -1;
        public float leastNeighbourReach = 0f;
        public float nearReach;
    }
}
