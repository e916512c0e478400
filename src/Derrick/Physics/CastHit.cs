using System.Numerics;

namespace Derrick;

/// <summary>What a ray or line cast hit first (or, for the all-hits cast, one of the things it hit).</summary>
public readonly struct CastHit
{
    public CastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit; only meaningful when the cast reported a hit.</summary>
    public Collider Collider { get; }

    /// <summary>World point where the ray entered the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at <see cref="Point"/>, facing back along the ray.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the cast's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public override string ToString() => $"CastHit({Collider}, point {Point}, normal {Normal}, distance {Distance})";
}

/// <summary>Whether a cast or overlap query reports trigger colliders.</summary>
public enum TriggerHits
{
    Ignore,
    Collide,
}
