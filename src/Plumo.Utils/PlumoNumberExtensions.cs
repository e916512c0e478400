/*
 * Picks a divisor and a pattern by magnitude, then formats the quotient as a double.
 */
using System.Globalization;

namespace Plumo.Utils;

/// <summary>Short labels for counts with "k" and "M", rounded to the digits shown and in the invariant culture.</summary>
public static class PlumoNumberExtensions
{
    /// <summary>
    /// Arms are tested from the top down, so each needs only a lower bound: 12,340 gives "12.34k"
    /// and 150,000 gives "150.0k".
    /// </summary>
    public static string KiloFormat(this int num) => num switch
    {
        > 99_999_999 => Format(num / 1_000_000.0, "0.0M"),
        > 999_999 => Format(num / 1_000_000.0, "0.##M"),
        > 99_999 => Format(num / 1_000.0, "0.0k"),
        >= 10_000 => Format(num / 1_000.0, "0.##k"),
        _ => Format(num, "#,0"),
    };

    /// <summary>
    /// Negative values and NaN fail each comparison and take the last arm, so -50,000 shows as
    /// "-50,000".
    /// </summary>
    public static string KiloFormat(this float num) => num switch
    {
        >= 100_000_000f => Format(num / 1_000_000.0, "0.0M"),
        >= 1_000_000f => Format(num / 1_000_000.0, "0.##M"),
        >= 100_000f => Format(num / 1_000.0, "0.0k"),
        >= 10_000f => Format(num / 1_000.0, "0.##k"),
        _ => Format(num, "#,0"),
    };

    private static string Format(double value, string pattern) => value.ToString(pattern, CultureInfo.InvariantCulture);
}
