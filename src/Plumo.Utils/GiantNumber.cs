using System.Collections.Immutable;
using System.Globalization;
using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Short texts for amounts of any size: a unit letter for thousands to quadrillions (K, M, B, T, Q) and a scale
/// letter for every factor of 10^18 beyond that. The tenths digit is cut, never rounded, so a value never shows
/// more than it is.
/// </summary>
public static class GiantNumber
{
    private const double ScaleStep = 1e18;

#pragma warning disable IDE1006 // The table keeps its established name.
    private static readonly ImmutableArray<string> alphabet =
        ["", "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m", "n", "o", "p", "q", "r", "s", "t", "u", "v", "w", "x", "y", "z"];
#pragma warning restore IDE1006

    private static readonly ImmutableArray<(double Divisor, string Unit)> Units =
        [(1e15, "Q"), (1e12, "T"), (1e9, "B"), (1e6, "M"), (1e3, "K")];

    public static string Convert(double number) => Convert(number, 0);

    /// <param name="iteration">How many times the value was already divided by 10^18.</param>
    public static string Convert(double number, int iteration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(iteration);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(iteration, alphabet.Length * alphabet.Length);
        string scale = alphabet[iteration / alphabet.Length] + alphabet[iteration % alphabet.Length];
        // Infinity would divide forever; it and NaN are shown as they are.
        if (!double.IsFinite(number))
        {
            return Text(number) + scale;
        }
        if (number >= ScaleStep)
        {
            return Convert(Math.Floor(number / ScaleStep), iteration + 1);
        }
        if (number < 1000)
        {
            return Text(number) + scale;
        }
        var (divisor, unit) = UnitOf(number);
        double whole = Math.Floor(number / divisor);
        double tenths = Math.Floor(number % divisor / (divisor / 10));
        return Text(whole) + "." + Text(tenths) + scale + unit;
    }

    // The largest unit the number reaches; thousands for anything from 1000 up.
    private static (double Divisor, string Unit) UnitOf(double number)
    {
        foreach (var candidate in Units)
        {
            if (number >= candidate.Divisor)
            {
                return candidate;
            }
        }
        return Units[^1];
    }

    private static string Text(double value) => value.ToString("G15", CultureInfo.InvariantCulture);
}
