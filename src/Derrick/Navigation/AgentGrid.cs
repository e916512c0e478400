using System.Numerics;

namespace Derrick;

/// <summary>
/// Agents binned by where they stood when the frame's navigation began, in square cells on the ground hashed
/// into buckets, so an agent finds its neighbours without looking at the whole crowd: the 3×3 block of cells
/// around a point holds everyone binned within a cell's width of it. Where each stood is kept beside it, so that
/// those who stood too far from the way asked about are passed over without looking at them.
/// </summary>
internal sealed class AgentGrid
{
    private int[] bucketStart = new int[2];
    private int[] bucketStamp = new int[1];
    private NavigationAgent[] members = [];
    private Vector2[] spots = [];
    // Where each agent stood and its bucket, in the order given, while binning.
    private Vector2[] standing = [];
    private int[] bucketOf = [];
    private int stamp;
    private float cellSize = 1f;
    // The cell last asked around in this query: the cells around it need no second look.
    private int lastX;
    private int lastZ;
    private bool askedBefore;
    private int mask;

    /// <summary>Bins <paramref name="agents"/> in cells <paramref name="reach"/> wide, the farthest a query looks.</summary>
    public void Build(IReadOnlyList<NavigationAgent> agents, float reach)
    {
        int count = agents.Count;
        cellSize = MathF.Max(reach, 1e-3f);
        int buckets = 16;
        while (buckets < count * 2)
        {
            buckets *= 2;
        }
        mask = buckets - 1;
        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[buckets + 1];
            bucketStamp = new int[buckets];
        }
        if (members.Length < count)
        {
            members = new NavigationAgent[Math.Max(count, members.Length * 2)];
            spots = new Vector2[members.Length];
        }
        if (standing.Length < count)
        {
            standing = new Vector2[members.Length];
            bucketOf = new int[members.Length];
        }
        Array.Clear(bucketStart, 0, buckets + 1);
        for (int i = 0; i < count; i++)
        {
            var position = agents[i].Transform.Position;
            standing[i] = new Vector2(position.X, position.Z);
            bucketOf[i] = Bucket((int)MathF.Floor(position.X / cellSize), (int)MathF.Floor(position.Z / cellSize));
            bucketStart[bucketOf[i]]++;
        }
        for (int b = 1; b < buckets; b++)
        {
            bucketStart[b] += bucketStart[b - 1];
        }
        bucketStart[buckets] = count;
        // Each bucket's start now marks its end; filling back to front moves it to the bucket's first member.
        for (int i = count - 1; i >= 0; i--)
        {
            int slot = --bucketStart[bucketOf[i]];
            members[slot] = agents[i];
            spots[slot] = standing[i];
        }
        Array.Clear(members, count, members.Length - count);
    }

    /// <summary>Starts a query: each bucket is handed out once until the next.</summary>
    public void BeginQuery()
    {
        askedBefore = false;
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(bucketStamp);
            stamp = 1;
        }
    }

    /// <summary>
    /// Adds to <paramref name="found"/> the agents binned in the 3×3 cells around <paramref name="point"/>, not
    /// handed out yet in this query, that stood within <paramref name="reach"/> of the way: the half-line from
    /// <paramref name="origin"/> along <paramref name="heading"/> (a unit vector on the ground, or zero for the
    /// origin alone).
    /// </summary>
    public void GatherAround(Vector3 point, Vector3 origin, Vector3 heading, float reach, List<NavigationAgent> found)
    {
        int cx = (int)MathF.Floor(point.X / cellSize);
        int cz = (int)MathF.Floor(point.Z / cellSize);
        if (askedBefore && cx == lastX && cz == lastZ)
        {
            return;
        }
        float reachSquared = reach * reach;
        var stood = spots.AsSpan();
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (askedBefore && Math.Abs(cx + dx - lastX) <= 1 && Math.Abs(cz + dz - lastZ) <= 1)
                {
                    continue;
                }
                int bucket = Bucket(cx + dx, cz + dz);
                if (bucketStamp[bucket] == stamp)
                {
                    continue;
                }
                bucketStamp[bucket] = stamp;
                for (int k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
                {
                    float x = stood[k].X - origin.X;
                    float z = stood[k].Y - origin.Z;
                    float along = MathF.Max(0f, x * heading.X + z * heading.Z);
                    x -= along * heading.X;
                    z -= along * heading.Z;
                    if (x * x + z * z < reachSquared)
                    {
                        found.Add(members[k]);
                    }
                }
            }
        }
        lastX = cx;
        lastZ = cz;
        askedBefore = true;
    }

    private int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & mask;
}
