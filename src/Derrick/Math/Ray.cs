using System.Numerics;

namespace Derrick;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/>, which is always of unit length.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        if (!TryNormalize(direction, out var unit))
        {
            throw new ArgumentException("A ray needs a direction of non-zero, finite length.", nameof(direction));
        }
        Origin = origin;
        Direction = unit;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public static bool operator ==(Ray left, Ray right) => left.Equals(right);

    public static bool operator !=(Ray left, Ray right) => !left.Equals(right);

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";

    /// <summary>The unit vector along <paramref name="direction"/>; false for a zero or non-finite one, which no ray or cast can take.</summary>
    internal static bool TryNormalize(Vector3 direction, out Vector3 unit)
    {
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            unit = default;
            return false;
        }
        unit = direction / length;
        return true;
    }
}
