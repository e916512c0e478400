/*
 * Pins the text produced by two number shorteners, GiantNumber.Convert for doubles and the
 * KiloFormat extension for int and float, using rows of input and exact expected output.
 */
using Plumo.Utils;

namespace Plumo.Tests.Utils;

public sealed class NumberFormattingTests
{
    /// <summary>
    /// Digits past the first decimal are cut, not rounded: 1250 is 1.25K and gives "1.2K", and
    /// 999999 stays "999.9K". Values below 1000, negatives included, keep their plain form.
    /// </summary>
    [Theory]
    [InlineData(999d, "999")]
    [InlineData(12.75d, "12.75")]
    [InlineData(1000d, "1.0K")]
    [InlineData(1250d, "1.2K")]
    [InlineData(999999d, "999.9K")]
    [InlineData(999999.99d, "999.9K")]
    [InlineData(1234567d, "1.2M")]
    [InlineData(5.07e9d, "5.0B")]
    [InlineData(3.99e12d, "3.9T")]
    [InlineData(7.3e15d, "7.3Q")]
    [InlineData(1e18d, "1a")]
    [InlineData(2.5e21d, "2.5aK")]
    [InlineData(3e39d, "3.0bK")]
    [InlineData(-123456789d, "-123456789")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    public void Giant_numbers_are_cut_to_a_tenth_with_unit_and_scale_letters(double number, string expected)
    {
        Assert.Equal(expected, GiantNumber.Convert(number));
    }

    /// <summary>
    /// Here decimals are rounded, and the size picks how many are kept. 99,999 is 99.999k, which
    /// rounds at two optional decimals to "100k", while 999,999 uses one fixed decimal and gives
    /// "1000.0k".
    /// </summary>
    [Theory]
    [InlineData(150_000_000, "150.0M")]
    [InlineData(2_500_000, "2.5M")]
    [InlineData(1_000_000, "1M")]
    [InlineData(999_999, "1000.0k")]
    [InlineData(123_456, "123.5k")]
    [InlineData(99_999, "100k")]
    [InlineData(12_340, "12.34k")]
    [InlineData(12_300, "12.3k")]
    [InlineData(9_999, "9,999")]
    [InlineData(0, "0")]
    [InlineData(-1_234_567, "-1,234,567")]
    public void Int_counts_are_shortened_with_k_and_M(int num, string expected)
    {
        Assert.Equal(expected, num.KiloFormat());
    }

    [Theory]
    [InlineData(100_000_000f, "100.0M")]
    [InlineData(1_000_000f, "1M")]
    [InlineData(100_000f, "100.0k")]
    [InlineData(10_000f, "10k")]
    [InlineData(9_999.6f, "10,000")]
    [InlineData(-25_000f, "-25,000")]
    public void Float_counts_switch_units_at_the_round_thresholds(float num, string expected)
    {
        Assert.Equal(expected, num.KiloFormat());
    }
}
