/*
 * Checks how a formatter turns a number into the label of the bucket it falls in, and how broken
 * formatter assets are reported. Most cases call Format and HasReachedMilestone on formatters
 * built in memory; the content test validates assets written to a temporary folder.
 */
using Derrick;
using Plumo.KPI;
using Plumo.Tests.Utils;

namespace Plumo.Tests.KPI;

public sealed class MilestoneFormatterTests
{
    [Theory]
    [InlineData(3f, "1.000to5.000")]
    [InlineData(1f, "1.000to5.000")]
    [InlineData(5f, "5.000to10.000")]
    [InlineData(12f, "10.000more")]
    [InlineData(10f, "10.000more")]
    [InlineData(0.5f, "NoFormatedString")]
    public void Values_are_labelled_by_their_bucket(float value, string label)
    {
        // A lower bound belongs to its own bucket: 5 gives 5to10, not 1to5, and 10 already gives
        // the open-ended label.
        var formatter = new MilestoneFormatter { Thresholds = [1f, 5f, 10f] };

        Assert.Equal(label, formatter.Format(value));
        Assert.Equal(value >= 1f, formatter.HasReachedMilestone(value));
    }

    [Fact]
    public void Prefix_suffix_and_an_empty_separator_shape_the_label()
    {
        // With an empty separator the upper bound is left out. Past the last bound the ceiling
        // suffix follows the normal one and the prefix is dropped.
        var formatter = new MilestoneFormatter { Thresholds = [1f, 5f], Prefix = "from ", Separator = "", Suffix = " min", DigitStyle = "0", ThresholdCeilBrokeSufix = "+" };

        Assert.Equal("from 1 min", formatter.Format(2f));
        Assert.Equal("5 min+", formatter.Format(9f));
    }

    [Fact]
    public void A_formatter_without_bounds_reaches_nothing_and_is_broken_content()
    {
        Assert.False(new MilestoneFormatter().HasReachedMilestone(1e9f));
        Assert.Equal("NoFormatedString", new MilestoneFormatter().Format(1f));

        using var content = new ContentFolder();
        content.WriteAsset("KPI/Empty", "Plumo.KPI.MilestoneFormatter", """{ "Thresholds": [] }""");
        // Bounds must rise, so 5 before 1 is rejected like the empty list.
        content.WriteAsset("KPI/Falling", "Plumo.KPI.MilestoneFormatter", """{ "Thresholds": [5, 1] }""");
        using var host = new HeadlessHost(contentRoot: content.Root);

        var problems = Assets.ValidateAll();

        Assert.Equal(2, problems.Count);
        Assert.All(problems, p => Assert.Contains("Thresholds", p.ToString()));
    }

    [Fact]
    public void The_test_input_logs_the_value_and_its_label()
    {
        using var log = new LogCapture();
        new MilestoneFormatter { Thresholds = [1f, 5f, 10f], input = 3f }.TestInput();

        Assert.Contains("Input: 3\nOutput: 1.000to5.000", log.Entries.Select(e => e.Message));
    }
}
