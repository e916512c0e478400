/*
 * Opens real windows with different settings and compares the place and size the host reports with
 * the ones asked for, including full screen and back. Two further tests ask for what the monitor
 * cannot give and expect a usable window plus a log entry instead of a failure. Each test opens
 * display, log and runtime before the window, and runs a few frames before checking, because
 * requests take effect while frames run. WriteIcon supplies the one readable icon.
 */
using Derrick.Raylib.Tests.Support;

namespace Derrick.Raylib.Tests;

/// <summary>The window's place, size, icon and full screen, on a real (virtual) display of 1280 × 720.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class WindowConventionsTests
{
    [Fact]
    public void The_window_opens_where_asked_goes_full_screen_on_request_and_comes_back_to_its_place()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");
        string icon = data.File("icon.png");
        WriteIcon(icon);

        using var window = WindowHost.Open(runtime, new WindowSettings { Width = 800, Height = 450, Position = (100, 80), IconPath = icon });
        window.Run(2);
        Assert.Equal(new WindowPlacement(100, 80, 800, 450), window.Placement);
        Assert.Equal((800, 450), (Screen.Width, Screen.Height));

        // Setting this only makes a request, which the next frames carry out. Reading it back as
        // true after them shows that the switch was not abandoned.
        Screen.FullScreen = true;
        window.Run(3);
        Assert.True(Screen.FullScreen, "the request was given up");
        // These numbers repeat the size VirtualScreen gives the server it starts, so the two have
        // to change together.
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        // In full screen, Placement goes on reporting the windowed place and size, not 1280 × 720,
        // and it is that place the window must return to.
        Assert.Equal(new WindowPlacement(100, 80, 800, 450), window.Placement);

        Screen.FullScreen = false;
        window.Run(3);
        Assert.Equal((800, 450), (Screen.Width, Screen.Height));
        Assert.Equal(new WindowPlacement(100, 80, 800, 450), window.Placement);
        // An empty log also shows that the icon was accepted, as an unreadable one leaves a
        // warning.
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_place_on_no_monitor_and_an_unreadable_icon_are_logged_and_the_window_opens_anyway()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");
        string icon = data.File("icon.png");
        File.WriteAllText(icon, "not a picture");

        using var window = WindowHost.Open(runtime, new WindowSettings { Width = 640, Height = 360, Position = (5000, 4000), IconPath = icon });
        window.Run(2);

        // The position (5000, 4000) lies far outside 1280 × 720. The test does not fix where the
        // window goes instead, only that it can be reached there.
        Assert.True(window.Placement.IsReachableOn([new WindowPlacement(0, 0, 1280, 720)]), $"the window opened at {window.Placement}");
        Assert.Contains(log.Entries, entry => entry.Message.Contains("on no monitor", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, warning => warning.Contains("cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case is far too large for the monitor. The second has a size that fits but a place
    /// beyond the edge, so it only needs moving.
    /// </summary>
    [Theory]
    [InlineData(320, 180, 16384, 16384)]
    [InlineData(5000, 4000, 800, 450)]
    public void A_remembered_place_and_size_the_monitor_cannot_hold_are_moved_and_shrunk_onto_it_with_a_warning(int x, int y, int width, int height)
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");

        using var window = WindowHost.Open(runtime, new WindowSettings { Width = width, Height = height, Position = (x, y), FitToMonitor = true });
        window.Run(2);

        // The expected place comes from FittedOnto, so comparing it with the window shows only
        // that the host applies the same fit. The bounds check that follows tests the fit itself,
        // without relying on the host.
        var expected = new WindowPlacement(x, y, width, height).FittedOnto([new WindowPlacement(0, 0, 1280, 720)]);
        Assert.True(expected.Width <= 1280 && expected.Bottom <= 720, $"the fit itself is off: {expected}");
        Assert.Equal(expected, window.Placement);
        Assert.Equal((expected.Width, expected.Height), (Screen.Width, Screen.Height));
        Assert.Contains(log.Warnings, warning => warning.Contains("do not fit the monitor", StringComparison.Ordinal));
    }

    /// <summary>A 2 × 2 orange picture, written through the library so the test needs no image files.</summary>
    private static void WriteIcon(string path)
    {
        // The picture is made in ordinary memory, so this works before a window is open. That
        // memory is not garbage collected, hence the unload at the end.
        var image = Raylib_cs.Raylib.GenImageColor(2, 2, new Raylib_cs.Color(245, 135, 42, 255));
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
