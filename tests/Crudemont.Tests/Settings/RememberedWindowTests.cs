/*
 * Stores a window placement through RememberedWindow.Remember, then checks what SettingsFor makes
 * of it for different command lines. The constructor starts a headless host on a temporary data
 * folder, and xUnit builds a new instance for each test case, so a placement stored by one case is
 * not met by the next.
 */
using Derrick;
using Derrick.Raylib;

namespace Crudemont.Tests.Settings;

/// <summary>How the window opens from the place and size remembered from the last run.</summary>
public sealed class RememberedWindowTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly HeadlessHost host;

    public RememberedWindowTests() =>
        host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 1, null, data.Path), logToConsole: false));

    public void Dispose()
    {
        // The host was started on the temporary folder, so it is shut down before that folder is
        // disposed.
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_played_window_opens_where_it_was_left_unless_the_command_line_gives_a_size_or_asks_for_a_screenshot()
    {
        RememberedWindow.Remember(new WindowPlacement(40, 60, 900, 500));

        var played = RememberedWindow.SettingsFor(new CommandLineOptions(RunMode.Play));
        Assert.Equal(((int, int)?)(40, 60), played.Position);
        Assert.Equal((900, 500), (played.Width, played.Height));
        Assert.True(played.FitToMonitor, "a remembered placement is not fitted to the monitor");
        Assert.True(File.Exists(played.IconPath), $"no window icon at {played.IconPath}");

        // Position and size are decided separately: the size comes from the command line while the
        // remembered position still holds.
        var sized = RememberedWindow.SettingsFor(new CommandLineOptions(RunMode.Play, WindowSize: new WindowSize(540, 960)));
        Assert.Equal(((int, int)?)(40, 60), sized.Position);
        Assert.Equal((540, 960), (sized.Width, sized.Height));
        Assert.False(sized.FitToMonitor, "a size asked for on the command line is shrunk");

        var shot = RememberedWindow.SettingsFor(new CommandLineOptions(RunMode.Screenshot, 1, "shot.png"));
        Assert.Null(shot.Position);
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (shot.Width, shot.Height));
    }

    /// <summary>
    /// One impossible side rejects the whole placement. Each case stores the usable position 40,
    /// 60, yet the position must come back null along with the default size.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(900, -3)]
    [InlineData(100000, 500)]
    public void A_remembered_size_no_window_can_have_is_logged_and_the_default_used(int width, int height)
    {
        using var log = new LogCapture();
        RememberedWindow.Remember(new WindowPlacement(40, 60, width, height));

        var settings = RememberedWindow.SettingsFor(new CommandLineOptions(RunMode.Play));

        Assert.Null(settings.Position);
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (settings.Width, settings.Height));
        Assert.Contains(log.Warnings, warning => warning.Contains("remembered window size", StringComparison.Ordinal));
    }
}
