using System.Numerics;
using Derrick;

namespace Plumo.Utils;

public static class PlumoVector2Extensions
{
    /// <summary>A uniform float between X and Y.</summary>
    public static float RandomFloatMinMax(this Vector2 minMax) => RandomNumbers.Range(minMax.X, minMax.Y);

    /// <summary>The point on the ground plane: (x, 0, y).</summary>
    public static Vector3 FromPlaneToVector3(this Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>The roots of a·x² + b·x + c, the + root first; NaN when there is no real root.</summary>
    public static Vector2 QuadraticFormula(float a, float b, float c)
    {
        float root = MathF.Sqrt(b * b - 4f * a * c);
        return new Vector2((-b + root) / (2f * a), (-b - root) / (2f * a));
    }

    public static float MinXY(this Vector2 v) => MathF.Min(v.X, v.Y);

    public static float MaxXY(this Vector2 v) => MathF.Max(v.X, v.Y);
}
