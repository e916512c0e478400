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

    private static readonly WindowPlacement[] FullHd = [new(0, 0, 1920, 1080)];

    public static TheoryData<WindowPlacement, WindowPlacement> Fits => new()
    {
        // Wholly on the monitor, up to its very edges: kept.
        { new(100, 100, 800, 600), new(100, 100, 800, 600) },
        { new(0, 0, 1920, 1080), new(0, 0, 1920, 1080) },
        // The whole monitor's size 320, 180 off it: moved back, shrunk below a title bar's room.
        { new(320, 180, 1920, 1080), new(0, 32, 1920, 1048) },
        // Hanging off the right and the bottom: moved in, size kept.
        { new(1500, 900, 800, 600), new(1120, 480, 800, 600) },
        // Far off every monitor: brought onto the nearest at the nearest place.
        { new(-5000, 100, 800, 600), new(0, 100, 800, 600) },
        { new(100000, 100000, 640, 360), new(1280, 720, 640, 360) },
        // The largest window the command line allows: shrunk to the monitor.
        { new(0, 0, 16384, 16384), new(0, 32, 1920, 1048) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_placement_that_does_not_fit_the_monitor_is_moved_and_shrunk_onto_it(WindowPlacement remembered, WindowPlacement fitted)
    {
        Assert.Equal(fitted, remembered.FittedOnto(FullHd));
    }

    [Fact]
    public void With_two_monitors_a_window_goes_onto_the_one_it_overlaps_most()
    {
        // Mostly on the second monitor, overhanging its bottom.
        var fitted = new WindowPlacement(2000, 1000, 800, 600).FittedOnto(TwoMonitors);
        Assert.Equal(new WindowPlacement(2000, 624, 800, 600), fitted);
        Assert.Equal(fitted, fitted.FittedOnto(TwoMonitors));
        Assert.Equal(new WindowPlacement(5, 5, 800, 600), new WindowPlacement(5, 5, 800, 600).FittedOnto([]));
    }
}
