using System.Numerics;
using Derrick;

namespace Plumo.Utils;

public static class PlumoBoundsExtensions
{
    /// <summary>A uniform random point in the box; with <paramref name="ignoreY"/> it keeps the centre's height.</summary>
    public static Vector3 RandomPointInBounds(this Bounds bounds, bool ignoreY)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        return new Vector3(
            RandomNumbers.Range(min.X, max.X),
            ignoreY ? bounds.Center.Y : RandomNumbers.Range(min.Y, max.Y),
            RandomNumbers.Range(min.Z, max.Z));
    }
}
