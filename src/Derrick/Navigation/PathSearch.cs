using System.Numerics;

namespace Derrick;

/// <summary>
/// A shortest way over an obstacle map's free cells, eight ways from each, never cutting a blocked corner, then
/// pulled taut into the few corners an agent walks between. A goal that cannot be reached (inside an obstacle,
/// or walled in) gives the way to the reachable cell nearest to it; a search that runs out of its budget gives
/// the way to the cell nearest the goal it got to. Buffers are sized with the map and reused.
/// </summary>
internal sealed class PathSearch
{
    private const float Diagonal = 1.4142135f;

    private float[] cost = [];
    private int[] parent = [];
    private int[] openedStamp = [];
    private int[] closedStamp = [];
    private int[] heap = [];
    private float[] heapKey = [];
    private int[] heapSlot = [];
    private int[] chain = [];
    private int heapCount;
    private int stamp;

    /// <summary>Makes room for a map of <paramref name="cells"/> cells.</summary>
    public void Fit(int cells)
    {
        if (cost.Length >= cells)
        {
            return;
        }
        cost = new float[cells];
        parent = new int[cells];
        openedStamp = new int[cells];
        closedStamp = new int[cells];
        heap = new int[cells];
        heapKey = new float[cells];
        heapSlot = new int[cells];
        chain = new int[cells];
        stamp = 0;
    }

    /// <summary>Plans into <paramref name="route"/>, expanding about <paramref name="budget"/> cells at most; returns the work it did.</summary>
    public int Plan(ObstacleMap map, Vector3 start, Vector3 goal, int budget, AgentRoute route)
    {
        int goalCell = map.CellOf(goal);
        int startCell = map.CellOf(start);
        // Standing inside an obstacle, the agent first walks out to the nearest free cell.
        int from = map.NearestFree(startCell);
        if (from < 0)
        {
            route.Begin();
            route.Finish(reachesGoal: true, complete: true, goalCell, map.Version);
            return 1;
        }
        NextStamp();
        int width = map.Width;
        int goalX = goalCell % width, goalZ = goalCell / width;
        heapCount = 0;
        Open(from, 0f, Estimate(from, width, goalX, goalZ), -1);
        int best = from;
        float bestLeft = float.PositiveInfinity;
        int expanded = 0;
        bool found = false;
        while (heapCount > 0 && expanded < budget)
        {
            int cell = Pop();
            closedStamp[cell] = stamp;
            expanded++;
            if (cell == goalCell)
            {
                found = true;
                best = cell;
                break;
            }
            float left = Estimate(cell, width, goalX, goalZ);
            if (left < bestLeft)
            {
                best = cell;
                bestLeft = left;
            }
            Expand(map, cell, width, goalX, goalZ);
        }
        bool complete = found || heapCount == 0;
        int steps = Trace(best);
        Pull(map, start, goal, from != startCell, steps, found, route);
        route.Finish(found, complete, goalCell, map.Version);
        return expanded + steps;
    }

    private void Expand(ObstacleMap map, int cell, int width, int goalX, int goalZ)
    {
        int x = cell % width, z = cell / width;
        int depth = map.Depth;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, nz = z + dz;
                if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= width || nz >= depth)
                {
                    continue;
                }
                int next = nz * width + nx;
                if (closedStamp[next] == stamp || map.IsBlocked(next))
                {
                    continue;
                }
                bool diagonal = dx != 0 && dz != 0;
                if (diagonal && (map.IsBlocked(z * width + nx) || map.IsBlocked(nz * width + x)))
                {
                    continue;
                }
                float through = cost[cell] + (diagonal ? Diagonal : 1f);
                if (openedStamp[next] != stamp)
                {
                    Open(next, through, through + Estimate(next, width, goalX, goalZ), cell);
                }
                else if (through < cost[next])
                {
                    cost[next] = through;
                    parent[next] = cell;
                    heapKey[heapSlot[next]] = through + Estimate(next, width, goalX, goalZ);
                    Up(heapSlot[next]);
                }
            }
        }
    }

    /// <summary>The cells from the start to <paramref name="end"/> into <see cref="chain"/>, in walking order; returns how many.</summary>
    private int Trace(int end)
    {
        int count = 0;
        for (int cell = end; cell >= 0; cell = parent[cell])
        {
            chain[count++] = cell;
        }
        Array.Reverse(chain, 0, count);
        return count;
    }

    /// <summary>Keeps of the chain only the cells where the straight way from the previous corner would leave the free cells.</summary>
    private void Pull(ObstacleMap map, Vector3 start, Vector3 goal, bool walkOut, int steps, bool found, AgentRoute route)
    {
        float height = start.Y;
        route.Begin();
        var anchor = start;
        if (walkOut)
        {
            anchor = map.Centre(chain[0], height);
            route.Add(anchor);
        }
        for (int i = 1; i < steps; i++)
        {
            if (!map.LineOfSight(anchor, map.Centre(chain[i], height)))
            {
                anchor = map.Centre(chain[i - 1], height);
                route.Add(anchor);
            }
        }
        var last = map.Centre(chain[steps - 1], height);
        // Short of the goal the route ends on the nearest cell it reached; at the goal, its last cell is a corner
        // only when the goal itself is out of sight.
        if ((!found || !map.LineOfSight(anchor, goal)) && (route.Count == 0 || route.Last != last))
        {
            route.Add(last);
        }
    }

    private static float Estimate(int cell, int width, int goalX, int goalZ)
    {
        int dx = Math.Abs(cell % width - goalX), dz = Math.Abs(cell / width - goalZ);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void NextStamp()
    {
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(openedStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
    }

    private void Open(int cell, float through, float key, int from)
    {
        openedStamp[cell] = stamp;
        cost[cell] = through;
        parent[cell] = from;
        int slot = heapCount++;
        heap[slot] = cell;
        heapKey[slot] = key;
        heapSlot[cell] = slot;
        Up(slot);
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            Place(0, heap[heapCount], heapKey[heapCount]);
            Down(0);
        }
        return top;
    }

    private void Up(int slot)
    {
        int cell = heap[slot];
        float key = heapKey[slot];
        while (slot > 0)
        {
            int above = (slot - 1) / 2;
            if (heapKey[above] <= key)
            {
                break;
            }
            Place(slot, heap[above], heapKey[above]);
            slot = above;
        }
        Place(slot, cell, key);
    }

    private void Down(int slot)
    {
        int cell = heap[slot];
        float key = heapKey[slot];
        while (true)
        {
            int below = slot * 2 + 1;
            if (below >= heapCount)
            {
                break;
            }
            if (below + 1 < heapCount && heapKey[below + 1] < heapKey[below])
            {
                below++;
            }
            if (heapKey[below] >= key)
            {
                break;
            }
            Place(slot, heap[below], heapKey[below]);
            slot = below;
        }
        Place(slot, cell, key);
    }

    private void Place(int slot, int cell, float key)
    {
        heap[slot] = cell;
        heapKey[slot] = key;
        heapSlot[cell] = slot;
    }
}
