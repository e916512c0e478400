using Crudemont.Autoplay;

namespace Crudemont.Tests.Autoplay;

/// <summary>The balance chart's axes and purchase marks, found in the drawn picture.</summary>
public sealed class MoneyChartTests
{
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(7, 2, 8)]
    [InlineData(250, 50, 250)]
    [InlineData(1710, 500, 2000)]
    [InlineData(99_999, 20_000, 100_000)]
    [InlineData(3_000_000_000, 1_000_000_000, 3_000_000_000)]
    public void The_money_axis_steps_by_one_two_or_five_times_a_power_of_ten_to_a_top_at_or_above_the_most(long most, long step, long top) =>
        Assert.Equal((step, top), ChartAxis.Money(most));

    [Theory]
    [InlineData(30, 1)]
    [InlineData(20 * 60, 2)]
    [InlineData(60 * 60, 10)]
    [InlineData(10 * 60 * 60, 60)]
    [InlineData(24 * 60 * 60, 180)]
    public void The_time_axis_steps_by_round_minutes_in_at_most_ten_steps(double seconds, int step) =>
        Assert.Equal(step, ChartAxis.Minutes(seconds));

    [Fact]
    public void The_chart_names_and_values_its_axes_and_numbers_each_purchase_with_a_legend_saying_when_and_what()
    {
        var money = Enumerable.Range(0, 121).Select(i => new MoneySample(i * 10, i * 1710 / 120)).ToList();
        // Two at the same moment: their markers must not cover each other.
        Purchase[] purchases = [new(30, "city level 1", 230), new(646, "stack level 1", 230), new(646, "Tag West Pump", 80)];

        var chart = MoneyChart.Draw(money, purchases);

        Assert.Equal(MoneyChart.Width, chart.Width);
        foreach (string label in (string[])[MoneyChart.MoneyAxisName, MoneyChart.TimeAxisName, "0", "500", "2000", "10", "18", "00:30  CITY LEVEL 1", "10:46  STACK LEVEL 1", "10:46  TAG WEST PUMP"])
        {
            Assert.True(Finds(chart, label, MoneyChart.Axes, MoneyChart.Background) > 0, $"'{label}' is not on the chart");
        }
        // Each number is on the chart twice, as a marker over its moment and in the legend.
        foreach (string number in (string[])["1", "2", "3"])
        {
            Assert.Equal(2, Finds(chart, number, MoneyChart.MarkerText, MoneyChart.PurchaseTick));
        }
        Assert.Equal(0, Finds(chart, "4", MoneyChart.MarkerText, MoneyChart.PurchaseTick));
    }

    /// <summary>How many times <paramref name="text"/>, drawn in the chart's font at its scale, stands in the picture pixel for pixel.</summary>
    private static int Finds(ChartPicture chart, string text, (byte, byte, byte) ink, (byte, byte, byte) ground)
    {
        const int scale = 2;
        var sample = new ChartPicture(ChartFont.Width(text, scale), ChartFont.GlyphHeight * scale, ground);
        sample.Text(0, 0, text, ink, scale);
        int found = 0;
        for (int y = 0; y + sample.Height <= chart.Height; y++)
        {
            for (int x = 0; x + sample.Width <= chart.Width; x++)
            {
                found += Matches(chart, sample, x, y) ? 1 : 0;
            }
        }
        return found;
    }

    private static bool Matches(ChartPicture chart, ChartPicture sample, int left, int top)
    {
        for (int y = 0; y < sample.Height; y++)
        {
            for (int x = 0; x < sample.Width; x++)
            {
                if (chart.Get(left + x, top + y) != sample.Get(x, y))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
