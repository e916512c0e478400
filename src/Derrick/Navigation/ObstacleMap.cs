using System.Numerics;

namespace Derrick;

/// <summary>
/// Where a scene's agents cannot stand: square cells on the ground, each blocked when an agent standing on its
/// centre would overlap one of the scene's static solid colliders (no body, not a trigger) between its step
/// height and its head. Built from the colliders as they are, so any field's machines count, and rebuilt only
/// when the physics world says a static solid came, went or moved. Also holds the scene's path search and the
/// share of it each frame may spend.
/// </summary>
internal sealed class ObstacleMap
{
    public const float CellSize = 0.4f;

    // What an agent steps over (the ground, pads' plates) and what its head clears.
    private const float StepHeight = 0.3f;
    private const float AgentHeight = 1.8f;
    // Free cells around the colliders' extent, so a way round an obstacle at the edge stays on the map.
    private const int MarginCells = 6;
    private const int MostCells = 1 << 20;
    // A static solid that keeps moving (a truck driving off) redraws the map at most this often.
    private const double RebuildInterval = 0.25;
    // A static solid that moved or swelled less than this since the map was drawn (a cabin's pulse) leaves it as it is.
    private const float Slack = CellSize * 0.5f;
    // Cells a frame's searches may expand in all; a crowd asking at once is served over several frames.
    private const int ExpansionsPerFrame = 12000;

    private readonly Scene scene;
    private readonly PathSearch search = new();
    private byte[] blocked = [];
    private byte[] previous = [];
    // The static solids the map was drawn from, in the world's order, and where each stood then.
    private Collider[] drawn = [];
    private Bounds[] drawnBounds = [];
    private int drawnCount;
    private int width;
    private int depth;
    private float originX;
    private float originZ;
    private int blockedCount;
    private float clearance;
    private float floor;
    private int builtLayout = -1;
    private double builtAt = double.NegativeInfinity;
    private long frame = -1;
    private int expansionsLeft;

    public ObstacleMap(Scene scene) => this.scene = scene;

    /// <summary>Changes whenever the blocked cells do: a route planned on an older map is checked again.</summary>
    public int Version { get; private set; }

    public bool HasObstacles => blockedCount > 0;

    public int Width => width;

    public int Depth => depth;

    /// <summary>Cells the searches may still expand this frame.</summary>
    public int ExpansionsLeft => expansionsLeft;

    /// <summary>Once a frame: renews the search budget and redraws the map if the static solids changed or a wider agent asks.</summary>
    public void Prepare(float radius, float height)
    {
        if (frame != Clock.FrameCount)
        {
            frame = Clock.FrameCount;
            expansionsLeft = ExpansionsPerFrame;
        }
        bool wider = radius > clearance + 1e-4f;
        bool moved = PhysicsWorld.StaticLayoutVersion != builtLayout;
        if (wider || (moved && (builtLayout < 0 || Clock.TimeAsDouble - builtAt >= RebuildInterval || Clock.TimeAsDouble < builtAt)))
        {
            if (wider || builtLayout < 0)
            {
                floor = height;
            }
            clearance = MathF.Max(clearance, radius);
            if (wider || builtLayout < 0 || Shifted())
            {
                Rebuild();
            }
            else
            {
                builtLayout = PhysicsWorld.StaticLayoutVersion;
                builtAt = Clock.TimeAsDouble;
            }
        }
    }

    /// <summary>Whether a static solid came or went, or moved or changed size by more than the slack, since the map was drawn.</summary>
    private bool Shifted()
    {
        PhysicsWorld.SyncAll();
        var colliders = PhysicsWorld.LiveColliders;
        int seen = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!IsStaticSolid(collider))
            {
                continue;
            }
            if (seen == drawnCount || drawn[seen] != collider)
            {
                return true;
            }
            var now = collider.shape.Bounds;
            var then = drawnBounds[seen++];
            if (Vector3.Distance(now.Min, then.Min) > Slack || Vector3.Distance(now.Max, then.Max) > Slack)
            {
                return true;
            }
        }
        return seen != drawnCount;
    }

    /// <summary>Plans a route from <paramref name="start"/> to <paramref name="goal"/> if this frame's budget allows; false when it must wait.</summary>
    public bool TryPlan(Vector3 start, Vector3 goal, AgentRoute route)
    {
        if (expansionsLeft <= 0)
        {
            return false;
        }
        expansionsLeft -= search.Plan(this, start, goal, expansionsLeft, route);
        return true;
    }

    public int CellX(float x) => Math.Clamp((int)MathF.Floor((x - originX) / CellSize), 0, Math.Max(width - 1, 0));

    public int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - originZ) / CellSize), 0, Math.Max(depth - 1, 0));

    public int CellOf(Vector3 point) => CellZ(point.Z) * width + CellX(point.X);

    public Vector3 Centre(int cell, float height) =>
        new(originX + (cell % width + 0.5f) * CellSize, height, originZ + (cell / width + 0.5f) * CellSize);

    public bool IsBlocked(int cell) => blocked[cell] != 0;

    /// <summary>Whether the point stands in a blocked cell; off the map nothing is blocked.</summary>
    public bool IsBlockedAt(Vector3 point)
    {
        if (blockedCount == 0)
        {
            return false;
        }
        float x = (point.X - originX) / CellSize;
        float z = (point.Z - originZ) / CellSize;
        return x >= 0f && z >= 0f && x < width && z < depth && blocked[(int)z * width + (int)x] != 0;
    }

    /// <summary>Whether the straight way from <paramref name="from"/> to <paramref name="to"/> crosses only free cells.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        if (blockedCount == 0)
        {
            return true;
        }
        float ax = (from.X - originX) / CellSize, az = (from.Z - originZ) / CellSize;
        float bx = (to.X - originX) / CellSize, bz = (to.Z - originZ) / CellSize;
        // Clipped to the map: off it nothing is blocked.
        float t0 = 0f, t1 = 1f;
        if (!Clip(-(bx - ax), ax, ref t0, ref t1) || !Clip(bx - ax, width - ax, ref t0, ref t1) ||
            !Clip(-(bz - az), az, ref t0, ref t1) || !Clip(bz - az, depth - az, ref t0, ref t1))
        {
            return true;
        }
        float sx = ax + (bx - ax) * t0, sz = az + (bz - az) * t0;
        float ex = ax + (bx - ax) * t1, ez = az + (bz - az) * t1;
        int x = Math.Clamp((int)sx, 0, width - 1), z = Math.Clamp((int)sz, 0, depth - 1);
        int endX = Math.Clamp((int)ex, 0, width - 1), endZ = Math.Clamp((int)ez, 0, depth - 1);
        float dx = ex - sx, dz = ez - sz;
        int stepX = dx > 0f ? 1 : -1, stepZ = dz > 0f ? 1 : -1;
        float spanX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float spanZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float nextX = dx != 0f ? (stepX > 0 ? x + 1 - sx : sx - x) * spanX : float.PositiveInfinity;
        float nextZ = dz != 0f ? (stepZ > 0 ? z + 1 - sz : sz - z) * spanZ : float.PositiveInfinity;
        int steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        for (int i = 0; ; i++)
        {
            if (blocked[z * width + x] != 0)
            {
                return false;
            }
            if (i >= steps)
            {
                return true;
            }
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += spanX;
            }
            else
            {
                z += stepZ;
                nextZ += spanZ;
            }
        }
    }

    /// <summary>The free cell nearest to <paramref name="cell"/> (itself when free); -1 when the map has none near.</summary>
    public int NearestFree(int cell)
    {
        if (blocked[cell] == 0)
        {
            return cell;
        }
        int cx = cell % width, cz = cell / width;
        int limit = Math.Max(width, depth);
        for (int ring = 1; ring < limit; ring++)
        {
            int best = -1;
            int bestSquared = int.MaxValue;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= depth)
                {
                    continue;
                }
                // Only the ring's edge: the inside was searched already.
                int stride = z == cz - ring || z == cz + ring ? 1 : 2 * ring;
                for (int x = cx - ring; x <= cx + ring; x += stride)
                {
                    int squared = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                    if (x >= 0 && x < width && blocked[z * width + x] == 0 && squared < bestSquared)
                    {
                        best = z * width + x;
                        bestSquared = squared;
                    }
                }
            }
            if (best >= 0)
            {
                return best;
            }
        }
        return -1;
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f)
        {
            return q >= 0f;
        }
        float t = q / p;
        if (p < 0f)
        {
            if (t > t1)
            {
                return false;
            }
            t0 = MathF.Max(t0, t);
        }
        else
        {
            if (t < t0)
            {
                return false;
            }
            t1 = MathF.Min(t1, t);
        }
        return true;
    }

    private void Rebuild()
    {
        PhysicsWorld.SyncAll();
        builtLayout = PhysicsWorld.StaticLayoutVersion;
        builtAt = Clock.TimeAsDouble;
        var colliders = PhysicsWorld.LiveColliders;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        int wasDrawn = drawnCount;
        drawnCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (IsStaticSolid(collider))
            {
                var bounds = collider.shape.Bounds;
                Remember(collider, bounds);
                minX = MathF.Min(minX, bounds.Min.X);
                minZ = MathF.Min(minZ, bounds.Min.Z);
                maxX = MathF.Max(maxX, bounds.Max.X);
                maxZ = MathF.Max(maxZ, bounds.Max.Z);
            }
        }
        Array.Clear(drawn, drawnCount, Math.Max(0, wasDrawn - drawnCount));
        (previous, blocked) = (blocked, previous);
        int oldWidth = width, oldDepth = depth;
        if (float.IsPositiveInfinity(minX))
        {
            width = depth = 0;
            blockedCount = 0;
            Version += oldWidth * oldDepth > 0 ? 1 : 0;
            return;
        }
        float cell = CellSize;
        originX = MathF.Floor(minX / cell) * cell - MarginCells * cell;
        originZ = MathF.Floor(minZ / cell) * cell - MarginCells * cell;
        width = Math.Max(1, (int)MathF.Ceiling((maxX - originX) / cell) + MarginCells);
        depth = Math.Max(1, (int)MathF.Ceiling((maxZ - originZ) / cell) + MarginCells);
        if ((long)width * depth > MostCells)
        {
            Log.Warning($"[Navigation] The scene '{scene.Name}' spans {width}×{depth} cells; agents walk straight on it.");
            width = depth = 0;
            blockedCount = 0;
            return;
        }
        int count = width * depth;
        if (blocked.Length < count)
        {
            blocked = new byte[count];
        }
        Array.Clear(blocked, 0, count);
        blockedCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (IsStaticSolid(collider))
            {
                Stamp(collider.shape);
            }
        }
        search.Fit(count);
        bool same = width == oldWidth && depth == oldDepth && previous.AsSpan(0, count).SequenceEqual(blocked.AsSpan(0, count));
        if (!same)
        {
            Version++;
        }
    }

    private void Remember(Collider collider, Bounds bounds)
    {
        if (drawnCount == drawn.Length)
        {
            int length = Math.Max(16, drawnCount * 2);
            Array.Resize(ref drawn, length);
            Array.Resize(ref drawnBounds, length);
        }
        drawn[drawnCount] = collider;
        drawnBounds[drawnCount++] = bounds;
    }

    private bool IsStaticSolid(Collider collider) =>
        !collider.IsTrigger && collider.body == null && collider.SceneObject.Scene == scene;

    /// <summary>Blocks each cell that, widened by an agent's radius and raised from its step height to its head, overlaps <paramref name="shape"/>.</summary>
    private void Stamp(in WorldShape shape)
    {
        var bounds = shape.Bounds;
        float low = floor + StepHeight, high = floor + AgentHeight;
        if (bounds.Max.Y <= low || bounds.Min.Y >= high)
        {
            return;
        }
        // The whole cell widened by the radius: an agent anywhere in a free cell keeps clear.
        float reach = clearance + CellSize * 0.5f;
        var half = new Vector3(reach, (high - low) * 0.5f, reach);
        int x0 = CellX(bounds.Min.X - reach), x1 = CellX(bounds.Max.X + reach);
        int z0 = CellZ(bounds.Min.Z - reach), z1 = CellZ(bounds.Max.Z + reach);
        // Most solids are boxes square to the ground's axes, which fill their bounds: no shape test per cell.
        bool fillsBounds = shape.Kind == ShapeKind.Box && MathF.Abs(shape.AxisY.Y) > 0.9999f &&
            (MathF.Abs(shape.AxisX.X) > 0.9999f || MathF.Abs(shape.AxisX.Z) > 0.9999f);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int index = z * width + x;
                if (blocked[index] != 0)
                {
                    continue;
                }
                var centre = Centre(index, (low + high) * 0.5f);
                if (fillsBounds
                    ? centre.X + reach >= bounds.Min.X && centre.X - reach <= bounds.Max.X && centre.Z + reach >= bounds.Min.Z && centre.Z - reach <= bounds.Max.Z
                    : ShapeQueries.Overlaps(WorldShape.Box(centre, Quaternion.Identity, half), shape))
                {
                    blocked[index] = 1;
                    blockedCount++;
                }
            }
        }
    }
}
