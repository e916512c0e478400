using Derrick;

namespace Plumo.Utils;

/// <summary>Sums of stored amounts that stop at the ends of an int instead of wrapping round to the other sign.</summary>
public static class SaturatingSum
{
    /// <summary>
    /// <paramref name="value"/> + <paramref name="change"/>, held within the range of an int; a sum that would pass an
    /// end stops there, with a warning naming <paramref name="key"/>.
    /// </summary>
    public static int Of(int value, int change, string key)
    {
        long sum = (long)value + change;
        if (sum is >= int.MinValue and <= int.MaxValue)
        {
            return (int)sum;
        }
        int held = sum > int.MaxValue ? int.MaxValue : int.MinValue;
        Log.Warning($"'{key}' holds {value}, and {change} more would pass the largest amount it can keep; it stays at {held}.");
        return held;
    }
}
