/*
 * Pins the numbers the level calculators give with untouched settings, as ints and as floats, and
 * the direction in which an int result is cut. The calculators are called directly with a level,
 * without an upgrade or attribute around them.
 */
using Plumo.Upgrades.Attributes;

namespace Plumo.Tests.Upgrades;

public sealed class CalculatorTests
{
    [Theory]
    [InlineData(0, 18, 17)]
    [InlineData(1, 20, 18)]
    [InlineData(2, 22, 19)]
    [InlineData(3, 24, 21)]
    [InlineData(4, 26, 23)]
    [InlineData(5, 28, 25)]
    public void Integer_calculators_truncate_with_their_default_settings(int level, int multiple, int power)
    {
        Assert.Equal(multiple, new MultipleIntAttributeValue().GetValue(level));
        Assert.Equal(power, new PowerIntAttributeValue().GetValue(level));
    }

    [Theory]
    [InlineData(0, 18f, 17f)]
    [InlineData(1, 20f, 18.378414f)]
    [InlineData(2, 22f, 19.948221f)]
    [InlineData(3, 24f, 21.656855f)]
    public void Float_calculators_keep_the_fraction_with_their_default_settings(int level, float multiple, float power)
    {
        Assert.Equal(multiple, new MultipleFloatAttributeValue().GetValue(level), 5);
        Assert.Equal(power, new PowerFloatAttributeValue().GetValue(level), 5);
    }

    [Fact]
    public void A_fractional_product_is_cut_toward_zero()
    {
        // The factor is applied to level + 1: -1.5 at level 0 is cut to -1 and -4.5 at level 2 to
        // -4, where rounding down would give -2 and -5.
        var calculator = new MultipleIntAttributeValue { multiplierPerLevel = -1.5f, additionalValue = 0 };

        Assert.Equal(-1, calculator.GetValue(0));
        Assert.Equal(-4, calculator.GetValue(2));
    }
}
