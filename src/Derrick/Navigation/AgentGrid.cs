using System.Numerics;

namespace Derrick;

/// <summary>
/// Agents binned by where they stood when the frame's navigation began, in square cells on the ground hashed
/// into buckets, so an agent finds its neighbours without looking at the whole crowd: the 3×3 block of cells
/// around a point holds everyone binned within a cell's width of it.
/// </summary>
internal sealed class AgentGrid
{
    private int[] bucketStart = new int[2];
    private int[] bucketStamp = new int[1];
    private NavigationAgent[] members = [];
    private int stamp;
    private float cellSize = 1f;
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
        }
        Array.Clear(bucketStart, 0, buckets + 1);
        for (int i = 0; i < count; i++)
        {
            bucketStart[BucketAt(agents[i].Transform.Position)]++;
        }
        for (int b = 1; b < buckets; b++)
        {
            bucketStart[b] += bucketStart[b - 1];
        }
        bucketStart[buckets] = count;
        // Each bucket's start now marks its end; filling back to front moves it to the bucket's first member.
        for (int i = count - 1; i >= 0; i--)
        {
            members[--bucketStart[BucketAt(agents[i].Transform.Position)]] = agents[i];
        }
        Array.Clear(members, count, members.Length - count);
    }

    /// <summary>Starts a query: each bucket is handed out once until the next.</summary>
    public void BeginQuery()
    {
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(bucketStamp);
            stamp = 1;
        }
    }

    /// <summary>Adds to <paramref name="found"/> the agents binned in the 3×3 cells around <paramref name="point"/> not handed out yet in this query.</summary>
    public void GatherAround(Vector3 point, List<NavigationAgent> found)
    {
        int cx = (int)MathF.Floor(point.X / cellSize);
        int cz = (int)MathF.Floor(point.Z / cellSize);
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int bucket = Bucket(cx + dx, cz + dz);
                if (bucketStamp[bucket] == stamp)
                {
                    continue;
                }
                bucketStamp[bucket] = stamp;
                for (int k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
                {
                    found.Add(members[k]);
                }
            }
        }
    }

    private int BucketAt(Vector3 point) => Bucket((int)MathF.Floor(point.X / cellSize), (int)MathF.Floor(point.Z / cellSize));

    private int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & mask;
}
