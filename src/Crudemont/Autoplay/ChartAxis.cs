using System.Collections.Immutable;
namespace Crudemont.Autoplay;

/// <summary>Where a chart's axes carry their marks: round steps that give a handful of labels.</summary>
public static class ChartAxis
{
    /// <summary>At most this many steps up the money axis.</summary>
    public const int MaxMoneySteps = 5;

    /// <summary>At most this many steps along the time axis.</summary>
    public const int MaxMinuteSteps = 10;

    private static readonly ImmutableArray<int> MinuteSteps = [1, 2, 5, 10, 15, 20, 30, 60];

    /// <summary>
    /// The smallest step of 1, 2 or 5 times a power of ten that reaches <paramref name="most"/> in at most
    /// <see cref="MaxMoneySteps"/> steps, and the axis top: the first multiple of the step at or above it.
    /// </summary>
    public static (long Step, long Top) Money(long most)
    {
        most = Math.Max(most, 1);
        for (long power = 1; ; power *= 10)
        {
            foreach (long factor in (ReadOnlySpan<long>)[1, 2, 5])
            {
                long step = factor * power;
                long top = (most + step - 1) / step * step;
                if (top / step <= MaxMoneySteps)
                {
                    return (step, top);
                }
            }
        }
    }

    /// <summary>The step in whole minutes that spans <paramref name="seconds"/> in at most <see cref="MaxMinuteSteps"/> steps.</summary>
    public static int Minutes(double seconds)
    {
        double minutes = seconds / 60;
        foreach (int step in MinuteSteps)
        {
            if (minutes / step <= MaxMinuteSteps)
            {
                return step;
            }
        }
        int hours = (int)Math.Ceiling(minutes / 60 / MaxMinuteSteps);
        return hours * 60;
    }
}
