namespace Derrick.Raylib.Tests;

/// <summary>Whether a remembered window place can still be reached on the monitors there are now.</summary>
public sealed class WindowPlacementTests
{
    private static readonly WindowPlacement[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 200, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, true)]
    // On the second monitor, which starts lower than the first.
    [InlineData(2000, 300, true)]
    // Its top strip only just on the first monitor's right edge, or hanging just below its bottom.
    [InlineData(1920 - 96, 500, true)]
    [InlineData(1920 - 95 + 1280, 500, false)]
    [InlineData(100, 1080 - 23, false)]
    // Above the second monitor, where the first ends: no monitor there.
    [InlineData(2500, 0, false)]
    [InlineData(-5000, 100, false)]
    public void A_window_is_reachable_only_when_enough_of_its_top_strip_is_on_a_monitor(int x, int y, bool reachable)
    {
        Assert.Equal(reachable, new WindowPlacement(x, y, 800, 600).IsReachableOn(TwoMonitors));
    }

    [Fact]
    public void With_no_monitors_reported_nothing_is_reachable()
    {
        Assert.False(new WindowPlacement(0, 0, 800, 600).IsReachableOn([]));
    }
}
