using System.Numerics;

namespace Derrick;

/// <summary>
/// An axis-aligned rectangle: a corner with the smallest coordinates and a size. UI uses it in local
/// units (relative to a pivot) and in screen pixels (bottom-left origin, Y up).
/// </summary>
public readonly record struct AlignedRect(float X, float Y, float Width, float Height)
{
    public AlignedRect(Vector2 min, Vector2 size)
        : this(min.X, min.Y, size.X, size.Y)
    {
    }

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float MaxX => X + Width;

    public float MaxY => Y + Height;

    /// <summary>The smallest rectangle holding both corners, whichever way round they are given.</summary>
    public static AlignedRect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        return new AlignedRect(min, Vector2.Max(a, b) - min);
    }

    /// <summary>Edges count as inside, so neighbouring rectangles leave no gap for a point to fall through.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= MaxX && point.Y >= Y && point.Y <= MaxY;

    /// <summary>True when the two share some area; touching edges do not overlap.</summary>
    public bool Overlaps(AlignedRect other) => other.MaxX > X && other.X < MaxX && other.MaxY > Y && other.Y < MaxY;

    /// <summary>The common part; empty (zero size) when the two do not meet.</summary>
    public AlignedRect Intersect(AlignedRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        return new AlignedRect(min, Vector2.Max(max - min, Vector2.Zero));
    }
}
