/*
 * Checks the amounts and cooldowns that the buy methods yield over a run of purchases. Buy methods
 * keep state between calls: EnterInBuyable starts a run, and each purchase then asks for the
 * amount and after it the cooldown. Purchases plays the buyer's part and records both series for
 * comparison.
 */
using Plumo.Bank;

namespace Plumo.Tests.Bank;

public sealed class BuyMethodTests
{
    /// <summary>
    /// Each row holds a name, the method, the amount asked for, and the expected amounts and
    /// cooldowns. With the limit of 0.08, the cooldown 0.1 is divided by 1.1 each time: 0.0909 and
    /// 0.0826 are still above the limit, 0.0751 is below it, and there the division stops.
    /// </summary>
    public static TheoryData<string, BuyMethod, int, int[], float[]> Sequences => new()
    {
        { "basic", new BasicBuyMethod(), 10, [10, 10, 10], [0.1f, 0.1f, 0.1f] },
        // The limit is compared strictly, so with the defaults (0.1 and 0.1) the cooldown never shrinks.
        { "decreasing, defaults", new DecreaseCooldownBuyMethod(), 10, [10, 10, 10], [0.1f, 0.1f, 0.1f] },
        // The division that crosses the limit applies: the cooldown ends below 0.08 and stays there.
        {
            "decreasing, limit 0.08", new DecreaseCooldownBuyMethod { limit = 0.08f }, 10,
            [10, 10, 10, 10], [0.0909091f, 0.0826446f, 0.0751315f, 0.0751315f]
        },
        // Raised before the first use; amounts truncated toward zero.
        { "increasing", new IncreaseValueBuyMethod(), 10, [11, 12, 13, 14], [0.1f, 0.1f, 0.1f, 0.1f] },
        { "increasing, larger amount", new IncreaseValueBuyMethod(), 100, [110, 121, 133, 146], [0.1f, 0.1f, 0.1f, 0.1f] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Purchases_follow_the_method_and_entering_starts_the_run_again(string name, BuyMethod method, int asked, int[] amounts, float[] cooldowns)
    {
        method.EnterInBuyable();
        var (seenAmounts, seenCooldowns) = Purchases(method, asked, amounts.Length);

        Assert.Equal(amounts, seenAmounts);
        Assert.Equal(cooldowns, seenCooldowns, (a, b) => MathF.Abs(a - b) < 1e-6f);

        // Entering again must drop what the run built up: the increasing method gives 11 once more
        // and does not go on from 14. The name serves as the failure message to identify the row.
        method.EnterInBuyable();
        Assert.True(amounts[0] == method.GetValueSpentPerInteraction(asked), name);
    }

    [Fact]
    public void Cooldown_with_increasing_value_takes_nineteen_purchases_to_reach_a_frame_then_raises_the_amount_each_time()
    {
        var method = new DecreaseCooldownWithIncreaseValueBuyMethod();
        method.EnterInBuyable();

        // Nineteen purchases to bring the cooldown down and four more to see the amount rise.
        var (amounts, cooldowns) = Purchases(method, 100, 23);

        // Index 17 is the eighteenth purchase, 0.1 / 1.1^18 = 0.01799, just over a frame of
        // 0.01667. One more division gives 0.01635.
        Assert.True(cooldowns[17] > 1f / 60f);
        Assert.True(cooldowns[18] < 1f / 60f);
        Assert.Equal(0.01635f, cooldowns[18], 0.00001f);
        Assert.All(cooldowns[19..], c => Assert.Equal(cooldowns[18], c));
        // The nineteenth purchase still costs 100, because its amount is asked for before its
        // cooldown drops below a frame.
        Assert.All(amounts[..19], a => Assert.Equal(100, a));
        Assert.Equal([110, 121, 133, 146], amounts[19..]);
    }

    /// <summary>As a buyer asks: the amount first, then the cooldown.</summary>
    private static (int[] Amounts, float[] Cooldowns) Purchases(BuyMethod method, int asked, int count)
    {
        var amounts = new int[count];
        var cooldowns = new float[count];
        for (int i = 0; i < count; i++)
        {
            // The order matters for methods in which the cooldown decides when the amount starts
            // to rise; swapping the calls would shift that rise by one purchase.
            amounts[i] = method.GetValueSpentPerInteraction(asked);
            cooldowns[i] = method.GetCooldownTime();
        }
        return (amounts, cooldowns);
    }
}
