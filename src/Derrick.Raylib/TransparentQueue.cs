namespace Derrick.Raylib;

/// <summary>What a see-through draw is, for <see cref="TransparentQueue"/>.</summary>
internal enum TransparentKind : byte
{
    Mesh,
    Sprite,
    Particles,
}

/// <summary>One see-through draw: which registry list, the index in it, and its depth in front of the camera.</summary>
internal readonly struct TransparentItem : IComparable<TransparentItem>
{
    public TransparentItem(TransparentKind kind, int index, float depth)
    {
        Kind = kind;
        Index = index;
        Depth = depth;
    }

    public TransparentKind Kind { get; }

    public int Index { get; }

    public float Depth { get; }

    /// <summary>Farthest first; ties in a fixed order, so equal depths do not flicker from frame to frame.</summary>
    public int CompareTo(TransparentItem other)
    {
        int byDepth = other.Depth.CompareTo(Depth);
        if (byDepth != 0)
        {
            return byDepth;
        }
        int byKind = ((byte)Kind).CompareTo((byte)other.Kind);
        return byKind != 0 ? byKind : Index.CompareTo(other.Index);
    }
}

/// <summary>
/// The frame's see-through draws, sorted back to front so each blends over what lies behind it. The buffer
/// grows when a frame needs more and is reused, so steady frames allocate nothing.
/// </summary>
internal sealed class TransparentQueue
{
    private TransparentItem[] items = new TransparentItem[64];
    private int count;

    public ReadOnlySpan<TransparentItem> Items => new(items, 0, count);

    public void Clear() => count = 0;

    public void Add(TransparentKind kind, int index, float depth)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[count++] = new TransparentItem(kind, index, depth);
    }

    /// <summary>Back to front.</summary>
    public void Sort() => items.AsSpan(0, count).Sort();
}
