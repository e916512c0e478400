/*
 * Checks the random source by statistics over many draws, by the ends of its ranges and by
 * replaying seeds. The generator is reached through static members that the tests share, so each
 * test whose outcome depends on the numbers seeds it first and then sees the same sample on every
 * run. The tolerances therefore only have to suit that one sample, and a change to the algorithm
 * can move a count past them.
 */
using System.Numerics;

namespace Derrick.Tests;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class RandomNumbersTests
{
    private const int Samples = 20_000;

    [Fact]
    public void The_same_seed_replays_the_same_mixed_sequence_and_another_seed_does_not()
    {
        Assert.Equal(Draw(1234), Draw(1234));
        Assert.NotEqual(Draw(1234), Draw(1235));
    }

    [Fact]
    public void Value_covers_zero_to_one_evenly()
    {
        RandomNumbers.Seed(7);
        var buckets = new int[10];
        for (int i = 0; i < Samples; i++)
        {
            float value = RandomNumbers.Value;
            Assert.InRange(value, 0f, 1f);
            // A value of exactly 1 is allowed and would give index 10, so it is counted in the
            // last bucket.
            buckets[Math.Min((int)(value * 10), 9)]++;
        }
        Assert.All(buckets, count => Assert.InRange(count, Samples / 10 * 0.9, Samples / 10 * 1.1));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 3)]
    [InlineData(2, 3)]
    [InlineData(1_000_000, 1_000_007)]
    public void Int_range_hits_every_value_from_min_up_to_but_not_including_max(int min, int maxExclusive)
    {
        RandomNumbers.Seed(11);
        var counts = new int[maxExclusive - min];
        for (int i = 0; i < Samples; i++)
        {
            int value = RandomNumbers.Range(min, maxExclusive);
            Assert.InRange(value, min, maxExclusive - 1);
            counts[value - min]++;
        }
        // From 0 to 10 each value is expected 20,000 / 10 = 2,000 times and may come 1,700 to
        // 2,300 times; from 2 to 3 the single value takes all 20,000.
        double expected = (double)Samples / counts.Length;
        Assert.All(counts, count => Assert.InRange(count, expected * 0.85, expected * 1.15));
    }

    /// <summary>
    /// An empty or reversed range returns min and does not throw. No seed is needed, as the answer
    /// does not depend on the draw.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Int_range_with_nothing_in_it_gives_min(int min, int maxExclusive)
    {
        for (int i = 0; i < 100; i++) Assert.Equal(min, RandomNumbers.Range(min, maxExclusive));
    }

    /// <summary>
    /// The width, 2^32 - 1, does not fit in an int: a range worked out as an int difference would
    /// wrap to -1 here.
    /// </summary>
    [Fact]
    public void Int_range_over_every_int_reaches_both_halves()
    {
        RandomNumbers.Seed(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            int value = RandomNumbers.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }
        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(-2f, 3f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1e6f, 1e6f + 0.5f)]
    [InlineData(4f, -4f)]
    [InlineData(2.5f, 2.5f)]
    public void Float_range_stays_between_its_ends_and_spreads_across_them(float a, float b)
    {
        RandomNumbers.Seed(5);
        // The ends may come reversed, as in 4 to -4, or equal, where the margin below is zero and
        // only that one value may come back.
        float low = MathF.Min(a, b), high = MathF.Max(a, b);
        float seenLow = float.MaxValue, seenHigh = float.MinValue;
        for (int i = 0; i < Samples; i++)
        {
            float value = RandomNumbers.Range(a, b);
            Assert.InRange(value, low, high);
            seenLow = MathF.Min(seenLow, value);
            seenHigh = MathF.Max(seenHigh, value);
        }
        // One percent of the width: from -2 to 3 the draws must come within 0.05 of each end. Near
        // 1e6 neighbouring floats lie 0.0625 apart, more than the margin of 0.005, so there both
        // ends themselves must be drawn.
        float margin = (high - low) * 0.01f;
        Assert.InRange(seenLow, low, low + margin);
        Assert.InRange(seenHigh, high - margin, high);
    }

    [Fact]
    public void Points_in_and_on_the_unit_shapes_stay_inside_and_fill_them_evenly()
    {
        RandomNumbers.Seed(9);
        const float slack = 1e-5f;
        double circleRadius = 0, ballRadius = 0;
        Vector3 sphereSum = default;
        for (int i = 0; i < Samples; i++)
        {
            float circle = RandomNumbers.InsideUnitCircle.Length();
            float sphere = RandomNumbers.OnUnitSphere.Length();
            float ball = RandomNumbers.InsideUnitSphere.Length();
            Assert.InRange(circle, 0f, 1f + slack);
            Assert.InRange(sphere, 1f - slack, 1f + slack);
            Assert.InRange(ball, 0f, 1f + slack);
            circleRadius += circle;
            ballRadius += ball;
            sphereSum += RandomNumbers.OnUnitSphere;
        }
        // Uniform over area and volume: mean radius 2/3 in the disc and 3/4 in the ball; no direction preferred.
        Assert.InRange(circleRadius / Samples, 0.66 - 0.01, 0.67 + 0.01);
        // A radius drawn evenly from 0 to 1 would average 0.5 and fail this check and the one
        // above.
        Assert.InRange(ballRadius / Samples, 0.75 - 0.01, 0.75 + 0.01);
        Assert.InRange((sphereSum / Samples).Length(), 0f, 0.03f);
    }

    [Fact]
    public void Drawing_numbers_allocates_nothing()
    {
        // A first pass through the same members keeps one-time costs, such as static setup, out of
        // the measured loop.
        Draw(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            _ = RandomNumbers.Value + RandomNumbers.Range(0f, 1f) + RandomNumbers.Range(0, 100);
            _ = RandomNumbers.InsideUnitCircle + new Vector2(RandomNumbers.OnUnitSphere.X, RandomNumbers.InsideUnitSphere.Y);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Reseeds, then takes fifty rounds of six kinds of draw in a fixed order, so a kind that uses
    /// up a different amount of randomness shifts all that follow it.
    /// </summary>
    private static List<string> Draw(int seed)
    {
        RandomNumbers.Seed(seed);
        var drawn = new List<string>();
        for (int i = 0; i < 50; i++)
        {
            drawn.Add(RandomNumbers.Value.ToString("R"));
            drawn.Add(RandomNumbers.Range(-10f, 10f).ToString("R"));
            drawn.Add(RandomNumbers.Range(0, 1000).ToString());
            drawn.Add(RandomNumbers.InsideUnitCircle.ToString());
            drawn.Add(RandomNumbers.OnUnitSphere.ToString());
            drawn.Add(RandomNumbers.InsideUnitSphere.ToString());
        }
        return drawn;
    }
}
