/*
 * Narrows a box or ray query down to the few colliders near it, so that exact shape tests run on a
 * short list. A collider is entered either in the hashed cells its bounds cover or, when CellsOf
 * refuses the range, in the large list, and an update moves it between the two. Both kinds of
 * query take a fresh stamp and write it into each collider they meet, which is how one found in
 * several cells is handled once. Bounds are read from the shape stored on the collider, so the
 * caller must refresh that shape before adding, updating or querying. The placement fields on the
 * collider belong to this code.
 */
using System.Numerics;

namespace Derrick;

/// <summary>The range of grid cells a collider's bounds cover.</summary>
internal struct GridCells : IEquatable<GridCells>
{
    public int X0, Y0, Z0, X1, Y1, Z1;

    /// <summary>
    /// Both ends are inclusive, so X 0..1, Y 0..0, Z 0..2 gives 2 * 1 * 3 = 6. The cast on the
    /// first factor makes the product 64-bit; in int it would overflow from 1291 cells a side.
    /// </summary>
    public readonly long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);

    public readonly bool Equals(GridCells other) =>
        X0 == other.X0 && Y0 == other.Y0 && Z0 == other.Z0 && X1 == other.X1 && Y1 == other.Y1 && Z1 == other.Z1;

    public override readonly bool Equals(object? obj) => obj is GridCells other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X0, Y0, Z0, X1, Y1, Z1);
}

/// <summary>Called for each collider a ray walk reaches; the walk stops once cells lie beyond <see cref="Reach"/>.</summary>
internal interface IRayVisitor
{
    /// <summary>
    /// A distance along the ray, read again after each cell, so a visitor that lowers it on a hit
    /// ends the walk early.
    /// </summary>
    float Reach { get; }

    /// <summary>
    /// The collider is a candidate found by cell, so the visitor must run its own exact test.
    /// </summary>
    void Visit(Collider collider);
}

/// <summary>
/// The broad phase: a uniform grid hashed into a fixed table of buckets, each a linked list of entries in
/// one pooled array. A collider is entered in every cell its bounds cover and only re-entered when that
/// cell range changes, so still colliders cost nothing and moving ones reuse their pooled entries. Colliders
/// covering many cells (the ground) sit in a short list that every query checks.
/// </summary>
internal sealed class ColliderGrid
{
    public const float DefaultCellSize = 4f;

    private const int BucketCount = 4096;
    /// <summary>
    /// Works as a remainder because the bucket count is a power of two.
    /// </summary>
    private const int BucketMask = BucketCount - 1;
    private const long LargeCellLimit = 64;
    /// <summary>
    /// Cell indices are clamped to this on each axis, about 4.19 million units either way at the
    /// default size; points further out share the outermost cell.
    /// </summary>
    private const int CellLimit = 1 << 20;

    /// <summary>
    /// Index of the first entry in each bucket, -1 when the bucket is empty.
    /// </summary>
    private readonly int[] heads = new int[BucketCount];
    private readonly List<Collider> members = new();
    private readonly List<Collider> large = new();
    private Entry[] entries = new Entry[256];
    /// <summary>
    /// Slots handed out so far, freed ones included; those wait on the freeEntry list.
    /// </summary>
    private int entryCount;
    private int freeEntry = -1;
    private float cellSize = DefaultCellSize;
    private float inverseCellSize = 1f / DefaultCellSize;
    /// <summary>
    /// Union of the bounds that Place put into cells. Removing a collider does not shrink it;
    /// ClearPlacement starts it over.
    /// </summary>
    private Bounds cellBounds;
    private bool hasCellBounds;
    /// <summary>
    /// Number of the latest query. A collider whose queryStamp equals it has already been handled
    /// by that query.
    /// </summary>
    private int stamp;

    public ColliderGrid()
    {
        Array.Fill(heads, -1);
    }

    public float CellSize => cellSize;

    public IReadOnlyList<Collider> Members => members;

    /// <summary>Changes the cell size and re-enters every collider.</summary>
    public void SetCellSize(float size)
    {
        // Both sizes must change before Place runs, since it computes cells from the inverse. The
        // division needs a positive size, which the caller checks.
        cellSize = size;
        inverseCellSize = 1f / size;
        ClearPlacement();
        for (int i = 0; i < members.Count; i++)
        {
            Place(members[i]);
        }
    }

    public void Add(Collider collider)
    {
        // The collider must not be a member yet, and its shape must be built. Its list position is
        // stored on it so that Remove needs no search.
        collider.memberIndex = members.Count;
        members.Add(collider);
        Place(collider);
    }

    public void Remove(Collider collider)
    {
        if (collider.memberIndex < 0)
        {
            return;
        }
        Unplace(collider);
        int index = collider.memberIndex;
        int last = members.Count - 1;
        // The last member fills the gap: removing B from A, B, C, D leaves A, D, C. When the
        // removed one is itself last, this writes it over itself, which is why its memberIndex is
        // set to -1 at the end.
        members[index] = members[last];
        members[index].memberIndex = index;
        members.RemoveAt(last);
        collider.memberIndex = -1;
    }

    /// <summary>Re-enters a collider whose bounds changed, if the cells they cover changed.</summary>
    public void Update(Collider collider)
    {
        if (collider.memberIndex < 0)
        {
            return;
        }
        bool toLarge = !CellsOf(collider.shape.Bounds, out var newCells);
        bool isLarge = collider.largeIndex >= 0;
        // A large collider has no cells to refresh, and queries read its bounds from its shape, so
        // staying large needs no work.
        if (toLarge && isLarge)
        {
            return;
        }
        if (!toLarge && !isLarge && newCells.Equals(collider.cells))
        {
            return;
        }
        Unplace(collider);
        Place(collider);
    }

    public void Clear()
    {
        for (int i = 0; i < members.Count; i++)
        {
            members[i].memberIndex = -1;
        }
        // Must come before the members are cleared, because it walks them to reset their placement
        // fields. The stamp keeps counting, so old marks on colliders do not match the next query.
        ClearPlacement();
        members.Clear();
        cellSize = DefaultCellSize;
        inverseCellSize = 1f / DefaultCellSize;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders whose bounds touch <paramref name="bounds"/>.</summary>
    public void Query(Bounds bounds, List<Collider> results)
    {
        results.Clear();
        int mark = ++stamp;
        for (int i = 0; i < large.Count; i++)
        {
            var collider = large[i];
            // Marked whether or not it intersects, so the scan over all members below does not
            // test it again.
            collider.queryStamp = mark;
            if (collider.shape.Bounds.Intersects(bounds))
            {
                results.Add(collider);
            }
        }
        // CellsOf also returns false for a box that is too big or not finite. A box over 27 cells
        // with 20 members is answered by testing the 20.
        if (!CellsOf(bounds, out var cells) || cells.Count > members.Count)
        {
            // Cheaper to look at everyone than to walk the cells.
            for (int i = 0; i < members.Count; i++)
            {
                var collider = members[i];
                if (collider.queryStamp != mark && collider.shape.Bounds.Intersects(bounds))
                {
                    collider.queryStamp = mark;
                    results.Add(collider);
                }
            }
            return;
        }
        for (int x = cells.X0; x <= cells.X1; x++)
        {
            for (int y = cells.Y0; y <= cells.Y1; y++)
            {
                for (int z = cells.Z0; z <= cells.Z1; z++)
                {
                    for (int e = heads[Hash(x, y, z)]; e >= 0; e = entries[e].Next)
                    {
                        var collider = entries[e].Collider!;
                        // A collider has an entry for each cell it covers, and a bucket can mix
                        // entries of unrelated cells. The mark drops repeats; the bounds test
                        // drops strangers.
                        if (collider.queryStamp == mark)
                        {
                            continue;
                        }
                        collider.queryStamp = mark;
                        if (collider.shape.Bounds.Intersects(bounds))
                        {
                            results.Add(collider);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Visits the colliders in the cells a ray passes through, nearest cells first, each collider once,
    /// until the cells ahead start beyond the visitor's reach.
    /// </summary>
    public void WalkRay<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        int mark = ++stamp;
        // Large colliders are in no cell and outside cellBounds, so they are visited before any
        // clipping. A hit here can already shorten the reach.
        for (int i = 0; i < large.Count; i++)
        {
            large[i].queryStamp = mark;
            visitor.Visit(large[i]);
        }
        if (!hasCellBounds || !ClipToBox(origin, direction, cellBounds, maxDistance, out float start, out float end))
        {
            return;
        }
        float span = end - start;
        // Upper estimate of the cells crossed: one per wall on each axis, plus slack. A span of 40
        // with cell size 4 along (0.6, 0.8, 0) gives 10 * 1.4 + 3 = 17; with fewer than 17
        // members, visiting them all is less work.
        double estimate = (double)span * inverseCellSize * (MathF.Abs(direction.X) + MathF.Abs(direction.Y) + MathF.Abs(direction.Z)) + 3;
        if (estimate > members.Count)
        {
            for (int i = 0; i < members.Count; i++)
            {
                if (members[i].queryStamp != mark)
                {
                    members[i].queryStamp = mark;
                    visitor.Visit(members[i]);
                }
            }
            return;
        }

        // Rounding can put the entry point just outside the box, so its cell is clamped to the
        // cells of the box.
        var entry = origin + direction * start;
        var lowCell = CellOf(cellBounds.Min);
        var highCell = CellOf(cellBounds.Max);
        int x = Math.Clamp(CellIndex(entry.X), lowCell.X, highCell.X);
        int y = Math.Clamp(CellIndex(entry.Y), lowCell.Y, highCell.Y);
        int z = Math.Clamp(CellIndex(entry.Z), lowCell.Z, highCell.Z);
        int stepX = Math.Sign(direction.X), stepY = Math.Sign(direction.Y), stepZ = Math.Sign(direction.Z);
        // Ray distance, measured from the origin and not from the entry point, at which the walk
        // leaves the current cell on this axis. That makes it comparable with end and Reach.
        float nextX = Boundary(origin.X, direction.X, x, stepX);
        float nextY = Boundary(origin.Y, direction.Y, y, stepY);
        float nextZ = Boundary(origin.Z, direction.Z, z, stepZ);
        // Ray distance between two walls of this axis: cell size 4 and a component of 0.5 give 8.
        // An axis the ray does not move along gets infinity and is not chosen for a step.
        float deltaX = stepX != 0 ? cellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        float deltaY = stepY != 0 ? cellSize / MathF.Abs(direction.Y) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? cellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;

        // Bounds the loop should rounding keep the distances from passing end. The cast fits, as
        // the estimate is no larger than the member count here.
        int guard = (int)estimate + 4;
        while (guard-- > 0)
        {
            for (int e = heads[Hash(x, y, z)]; e >= 0; e = entries[e].Next)
            {
                var collider = entries[e].Collider!;
                if (collider.queryStamp != mark)
                {
                    collider.queryStamp = mark;
                    visitor.Visit(collider);
                }
            }
            // Distance at which the next cell begins. The strict comparison walks on when it
            // equals the reach, so a collider at exactly that distance can still take part in a
            // tie.
            float next = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (next > end || next > visitor.Reach)
            {
                return;
            }
            // Steps over the nearest wall. On a tie X goes before Y and Y before Z, and the other
            // axis follows in the next round at the same distance.
            if (nextX <= nextY && nextX <= nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else if (nextY <= nextZ)
            {
                y += stepY;
                nextY += deltaY;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }
    }

    private float Boundary(float origin, float direction, int cell, int step)
    {
        if (step == 0)
        {
            return float.PositiveInfinity;
        }
        // Moving up, the wall is the far side of the cell; moving down, its near side. Cell 2 of
        // size 4 with origin 9 and direction 0.5 gives (12 - 9) / 0.5 = 6.
        float wall = (step > 0 ? cell + 1 : cell) * cellSize;
        return (wall - origin) / direction;
    }

    /// <summary>The part [start, end] of the ray within [0, maxDistance] that lies inside the box.</summary>
    private static bool ClipToBox(Vector3 origin, Vector3 direction, Bounds box, float maxDistance, out float start, out float end)
    {
        start = 0f;
        end = maxDistance;
        var min = box.Min;
        var max = box.Max;
        for (int i = 0; i < 3; i++)
        {
            float o = WorldShape.Component(origin, i);
            float d = WorldShape.Component(direction, i);
            float low = WorldShape.Component(min, i);
            float high = WorldShape.Component(max, i);
            // Nearly parallel to these two faces: dividing would give huge or undefined values, so
            // it is enough to check that the origin lies between them.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < low || o > high)
                {
                    return false;
                }
                continue;
            }
            float t1 = (low - o) / d;
            float t2 = (high - o) / d;
            // Narrows the range to the part between both faces; Min and Max order the two for
            // either sign of direction. Faces at 2 and 6 with origin 0 and direction 0.5 give
            // 4..12.
            start = MathF.Max(start, MathF.Min(t1, t2));
            end = MathF.Min(end, MathF.Max(t1, t2));
            if (start > end)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Expects a collider that is not placed, with an up-to-date shape; placing one twice would
    /// lose track of its earlier entries.
    /// </summary>
    private void Place(Collider collider)
    {
        var bounds = collider.shape.Bounds;
        if (!CellsOf(bounds, out var cells))
        {
            collider.largeIndex = large.Count;
            large.Add(collider);
            return;
        }
        collider.cells = cells;
        collider.firstEntry = -1;
        for (int x = cells.X0; x <= cells.X1; x++)
        {
            for (int y = cells.Y0; y <= cells.Y1; y++)
            {
                for (int z = cells.Z0; z <= cells.Z1; z++)
                {
                    int bucket = Hash(x, y, z);
                    // NewEntry may replace the entries array, so it has to run before the ref
                    // below is taken.
                    int e = NewEntry();
                    ref var entry = ref entries[e];
                    entry.Collider = collider;
                    entry.Bucket = bucket;
                    entry.Prev = -1;
                    entry.Next = heads[bucket];
                    if (entry.Next >= 0)
                    {
                        entries[entry.Next].Prev = e;
                    }
                    heads[bucket] = e;
                    // Chains this collider's own entries together, so Unplace can find them
                    // without recomputing cells or hashes.
                    entry.OwnerNext = collider.firstEntry;
                    collider.firstEntry = e;
                }
            }
        }
        if (hasCellBounds)
        {
            cellBounds.Encapsulate(bounds);
        }
        else
        {
            cellBounds = bounds;
            hasCellBounds = true;
        }
    }

    private void Unplace(Collider collider)
    {
        if (collider.largeIndex >= 0)
        {
            int index = collider.largeIndex;
            int last = large.Count - 1;
            large[index] = large[last];
            large[index].largeIndex = index;
            large.RemoveAt(last);
            collider.largeIndex = -1;
            return;
        }
        int e = collider.firstEntry;
        while (e >= 0)
        {
            ref var entry = ref entries[e];
            // No predecessor means the entry heads its bucket, so the bucket's head moves on
            // instead.
            if (entry.Prev >= 0)
            {
                entries[entry.Prev].Next = entry.Next;
            }
            else
            {
                heads[entry.Bucket] = entry.Next;
            }
            if (entry.Next >= 0)
            {
                entries[entry.Next].Prev = entry.Prev;
            }
            // Next becomes the free-list link below, so the neighbours in the bucket must be
            // joined before this point.
            int following = entry.OwnerNext;
            entry.Collider = null;
            entry.Next = freeEntry;
            freeEntry = e;
            e = following;
        }
        collider.firstEntry = -1;
    }

    private void ClearPlacement()
    {
        // Resets placement but not membership; callers either place the members again or drop
        // them.
        for (int i = 0; i < members.Count; i++)
        {
            members[i].firstEntry = -1;
            members[i].largeIndex = -1;
        }
        large.Clear();
        Array.Fill(heads, -1);
        Array.Clear(entries, 0, entryCount);
        entryCount = 0;
        freeEntry = -1;
        hasCellBounds = false;
        cellBounds = default;
    }

    /// <summary>
    /// Takes a freed slot first and doubles the array when none is left. A reused slot still holds
    /// old values, so the caller must write each field.
    /// </summary>
    private int NewEntry()
    {
        if (freeEntry >= 0)
        {
            int reused = freeEntry;
            freeEntry = entries[reused].Next;
            return reused;
        }
        if (entryCount == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }
        return entryCount++;
    }

    /// <summary>False when the bounds are too big (or not finite) for the cells: such colliders go in the large list.</summary>
    private bool CellsOf(Bounds bounds, out GridCells cells)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        cells = default;
        // Infinite or NaN bounds have no cell range.
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(min.Z) ||
            !float.IsFinite(max.X) || !float.IsFinite(max.Y) || !float.IsFinite(max.Z))
        {
            return false;
        }
        // A hair of padding so a point on a cell wall is found from either side.
        var pad = new Vector3(ShapeQueries.Tolerance);
        var low = CellOf(min - pad);
        var high = CellOf(max + pad);
        cells = new GridCells { X0 = low.X, Y0 = low.Y, Z0 = low.Z, X1 = high.X, Y1 = high.Y, Z1 = high.Z };
        // 4 * 4 * 4 = 64 cells still fit; 5 * 4 * 4 = 80 do not.
        return cells.Count <= LargeCellLimit;
    }

    private (int X, int Y, int Z) CellOf(Vector3 point) => (CellIndex(point.X), CellIndex(point.Y), CellIndex(point.Z));

    /// <summary>
    /// Floor rather than truncation, so cells stay equally wide across zero: -2 with cell size 4 is
    /// in cell -1, not 0. The clamp comes before the cast to keep it in int range.
    /// </summary>
    private int CellIndex(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate * inverseCellSize), -CellLimit, CellLimit);

    /// <summary>
    /// The products may wrap, and the mask turns even a negative result into 0..4095. Different
    /// cells can share a bucket, so a match here does not prove the same cell.
    /// </summary>
    private static int Hash(int x, int y, int z) => unchecked((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & BucketMask;

    private struct Entry
    {
        public Collider? Collider;
        /// <summary>
        /// Kept so that Unplace can correct the bucket's head without knowing the cell.
        /// </summary>
        public int Bucket;
        public int Prev;
        /// <summary>
        /// The next entry in the same bucket or, for a freed slot, the next free one.
        /// </summary>
        public int Next;
        public int OwnerNext;
    }
}
