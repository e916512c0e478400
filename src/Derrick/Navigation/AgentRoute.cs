using System.Numerics;

namespace Derrick;

/// <summary>
/// The corners one agent walks between on its scene's obstacle map, and when to plan them again: when a change
/// of the map blocks the way, when the destination moved to another cell out of sight of the route's end, or when a search cut
/// short by its budget has been walked to its end. Without obstacles the agent heads straight for its goal.
/// </summary>
internal sealed class AgentRoute
{
    // Nearer than this to a corner, the agent turns for the next one.
    private const float CornerReach = ObstacleMap.CellSize * 0.75f;

    private Vector3[] corners = new Vector3[4];
    // The way still to walk from each corner to the last one.
    private float[] beyond = new float[4];
    private int next;
    private int goalCell = -1;
    private int mapVersion = -1;
    private bool planned;
    private bool reachesGoal;
    private bool complete;
    private ObstacleMap? map;

    public int Count { get; private set; }

    public Vector3 Last => corners[Count - 1];

    /// <summary>
    /// The point to head for now on the way from <paramref name="position"/> to <paramref name="destination"/>,
    /// and the length of the way left (to the nearest reachable point, when the destination cannot be reached).
    /// </summary>
    public Vector3 Steer(Scene? scene, Vector3 position, Vector3 destination, float radius, out float remaining)
    {
        map = scene?.Obstacles;
        if (map != null)
        {
            map.Prepare(radius, position.Y);
        }
        if (map is not { HasObstacles: true })
        {
            planned = false;
            remaining = Flat(destination - position).Length();
            return destination;
        }
        int cell = map.CellOf(destination);
        bool stale = !planned;
        if (planned && mapVersion != map.Version)
        {
            // The map changed: only a route that now crosses a blocked cell is planned again.
            mapVersion = map.Version;
            stale = !StillClear(map, position, destination);
        }
        if (!stale && cell != goalCell)
        {
            // The goal moved on: still in sight of where the route ends, it needs no new search.
            var end = next < Count ? corners[Count - 1] : position;
            stale = !map.LineOfSight(end, destination);
            if (!stale)
            {
                goalCell = cell;
                reachesGoal = true;
                complete = true;
            }
        }
        if (stale || (next >= Count && !complete))
        {
            // Refused when the frame's searches are spent: the old route (or the straight way) serves until then.
            map.TryPlan(position, destination, this);
        }
        while (next < Count && Flat(corners[next] - position).Length() <= CornerReach)
        {
            next++;
        }
        if (next < Count)
        {
            remaining = Flat(corners[next] - position).Length() + beyond[next] + (reachesGoal ? Flat(destination - corners[Count - 1]).Length() : 0f);
            return corners[next];
        }
        var target = reachesGoal || Count == 0 ? destination : corners[Count - 1];
        remaining = Flat(target - position).Length();
        return target;
    }

    private bool StillClear(ObstacleMap map, Vector3 position, Vector3 destination)
    {
        var from = position;
        for (int i = next; i < Count; i++)
        {
            if (!map.LineOfSight(from, corners[i]))
            {
                return false;
            }
            from = corners[i];
        }
        return !reachesGoal || map.LineOfSight(from, destination);
    }

    /// <summary>
    /// Where a step from <paramref name="from"/> to <paramref name="to"/> ends without entering a blocked cell:
    /// whole, along one axis, or not at all. An agent already inside an obstacle moves freely, to walk out.
    /// </summary>
    public Vector3 KeptOut(Vector3 from, Vector3 to)
    {
        if (map is not { HasObstacles: true } || !map.IsBlockedAt(to) || map.IsBlockedAt(from))
        {
            return to;
        }
        var alongX = to with { Z = from.Z };
        if (!map.IsBlockedAt(alongX))
        {
            return alongX;
        }
        var alongZ = to with { X = from.X };
        return map.IsBlockedAt(alongZ) ? from : alongZ;
    }

    /// <summary>For an agent without a way to walk: a step of at most <paramref name="reach"/> out of the obstacle it stands in, else none.</summary>
    public Vector3 WayOut(Scene? scene, Vector3 position, float radius, float reach)
    {
        map = scene?.Obstacles;
        if (map == null)
        {
            return Vector3.Zero;
        }
        map.Prepare(radius, position.Y);
        if (!map.IsBlockedAt(position))
        {
            return Vector3.Zero;
        }
        int free = map.NearestFree(map.CellOf(position));
        if (free < 0)
        {
            return Vector3.Zero;
        }
        var toward = Flat(map.Centre(free, position.Y) - position);
        float length = toward.Length();
        return length <= reach ? toward : toward * (reach / length);
    }

    public void Clear()
    {
        planned = false;
        Count = 0;
        next = 0;
    }

    internal void Begin()
    {
        Count = 0;
        next = 0;
    }

    internal void Add(Vector3 corner)
    {
        if (Count == corners.Length)
        {
            Array.Resize(ref corners, Count * 2);
            Array.Resize(ref beyond, Count * 2);
        }
        corners[Count++] = corner;
    }

    internal void Finish(bool reachesGoal, bool complete, int goalCell, int mapVersion)
    {
        this.reachesGoal = reachesGoal;
        this.complete = complete;
        this.goalCell = goalCell;
        this.mapVersion = mapVersion;
        planned = true;
        float left = 0f;
        for (int i = Count - 1; i >= 0; i--)
        {
            beyond[i] = left;
            if (i > 0)
            {
                left += Flat(corners[i] - corners[i - 1]).Length();
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
