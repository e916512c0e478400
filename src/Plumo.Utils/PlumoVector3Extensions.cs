using System.Numerics;
using Derrick;

namespace Plumo.Utils;

public static class PlumoVector3Extensions
{
    public static Vector3 Clamp(this Vector3 v, Vector3 min, Vector3 max) => Vector3.Clamp(v, min, max);

    /// <summary>A uniform random value on each axis between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static Vector3 RandomVector3(Vector3 min, Vector3 max) =>
        new(RandomNumbers.Range(min.X, max.X), RandomNumbers.Range(min.Y, max.Y), RandomNumbers.Range(min.Z, max.Z));

    public static Vector2 ToVector2XZ(this Vector3 v) => new(v.X, v.Z);
}
