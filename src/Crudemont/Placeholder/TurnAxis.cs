using System.Numerics;

namespace Crudemont.Placeholder;

/// <summary>The check the turning components share for the local axis they turn about.</summary>
internal static class TurnAxis
{
    /// <summary><paramref name="value"/> made unit length; a zero vector has no direction and is refused.</summary>
    public static Vector3 Normalized(Vector3 value, string paramName) =>
        value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : throw new ArgumentException("The axis needs a direction.", paramName);
}
