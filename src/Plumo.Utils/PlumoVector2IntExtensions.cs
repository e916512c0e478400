using Derrick;

namespace Plumo.Utils;

public static class PlumoVector2IntExtensions
{
    /// <summary>A uniform int from X up to Y, Y itself included when <paramref name="maxInclusive"/>.</summary>
    public static int RandomFloatMinMax(this IntVector2 minMax, bool maxInclusive) =>
        RandomNumbers.Range(minMax.X, maxInclusive && minMax.Y < int.MaxValue ? minMax.Y + 1 : minMax.Y);
}
