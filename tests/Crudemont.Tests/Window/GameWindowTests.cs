/*
 * Runs the game as a process of its own and judges it by what it leaves behind: exit code, output
 * streams, log file and screenshot. The screenshot test needs a display and is skipped where none
 * can be had, the failure test takes the display away on purpose, and the last test runs without
 * asking for one. Runs that play or try to open a window get a temporary data directory, which is
 * deleted only after the checks have read the files in it. The picture is checked by sampled
 * colours and pixel counts rather than against a stored image.
 */
using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;
using Derrick.Raylib;
using Derrick.Raylib.Tests.Support;

namespace Crudemont.Tests.Window;

/// <summary>The built game, run as its own process with a real window.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class GameWindowTests
{
    [Fact]
    public void The_game_saves_a_screenshot_of_the_field()
    {
        // Settles how the child process reaches a display before anything is started. Null means
        // there is no way to one, so the test is skipped rather than failed.
        var wrapper = DisplayAccess.WrapperForProcess();
        if (wrapper == null)
        {
            Assert.Skip("no display: DISPLAY is not set and xvfb-run is not installed");
        }
        using var data = new TempDirectory();
        string shot = data.File(Path.Combine("shots", "shot.png"));

        var result = GameProcess.Run(["--screenshot", shot, "--frames", "30", "--data-dir", data.Path, "--scene", FieldScene.Name], wrapper);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = PngImage.Read(shot);
        // The command line names no size, so the screenshot must have the size of default window
        // settings.
        var window = new WindowSettings();
        Assert.Equal((window.Width, window.Height), (image.Width, image.Height));

        // Seen from above, sand fills the picture from the bottom middle to the top corners beyond the fence,
        // dimmed under the tap-to-play prompt a run opens with.
        foreach (var (x, y) in new[] { (image.Width / 2, image.Height - 20), (2, 2), (image.Width - 3, 2) })
        {
            Assert.True(PixelColour.IsShadedSand(image[x, y]), $"({x}, {y}) is {image[x, y]}, not sand under the shade");
        }
        // Only the middle half of the width and the lower half of the height are searched, each
        // channel within 6 of the prompt colour. In an image 1280 wide that is x from 320 to 959.
        var prompt = (GameScreens.PromptColor.RByte, GameScreens.PromptColor.GByte, GameScreens.PromptColor.BByte);
        int promptPixels = 0;
        for (int y = image.Height / 2; y < image.Height; y++)
        {
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x++)
            {
                promptPixels += PixelColour.Near(image[x, y], prompt, 6) ? 1 : 0;
            }
        }
        Assert.True(promptPixels > 5000, $"only {promptPixels} pixels of the orange \"TAP TO PLAY\" pill below the middle");
        // The coin counter's dark pill sits at the top middle.
        var counter = image[image.Width / 2 + 70, 48];
        // The sample lies 70 pixels right of the centre and 48 rows down. All three channels must
        // be dark, so sand showing there would fail.
        Assert.True(counter.R < 90 && counter.G < 90 && counter.B < 90, $"the top middle is {counter}, not the coin counter");

        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                // Keeps the top four bits of each channel, so slight shading does not count as a
                // new colour. For example (255, 212, 77) becomes 15, 13 and 4, packed as 0xFD4.
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        }
        Assert.True(colours.Count >= 20, $"only {colours.Count} distinct colours: the picture is nearly blank");

        // The player, the workers waiting beside the start and the level's title stand in the middle of the picture, off the sand.
        int figures = 0;
        // The searched box is 300 by 110 pixels, 33000 in all, so a little over 1200 is a small
        // share of it; bare sand alone would give close to none.
        for (int y = image.Height / 2 - 70; y < image.Height / 2 + 40; y++)
        {
            for (int x = image.Width / 2 - 150; x < image.Width / 2 + 150; x++)
            {
                figures += PixelColour.IsShadedSand(image[x, y]) ? 0 : 1;
            }
        }
        Assert.True(figures > 1200, $"only {figures} pixels in the middle are not sand");
    }

    [Fact]
    public void Without_a_display_the_game_fails_with_one_line_and_exit_code_1()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("only Linux desktops can be started without a display");
        }
        using var data = new TempDirectory();

        // No wrapper is passed, since one could supply a virtual display. Both variables are
        // removed so that neither X11 nor Wayland can be reached through them.
        var result = GameProcess.Run(["--screenshot", data.File("shot.png"), "--frames", "3", "--data-dir", data.Path],
            removeVariables: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.Equal(ExitCode.Failure, result.ExitCode);
        // Trimming first keeps the final line break from counting as a second line. Empty output
        // would still give one empty element, which the check for "display" then catches.
        var lines = result.StandardError.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
        Assert.DoesNotContain("Exception", result.StandardError);
        Assert.False(File.Exists(data.File("shot.png")));
        Assert.Contains("Cannot open the game window", File.ReadAllText(data.File("log.txt")));
    }

    [Fact]
    public void The_built_game_runs_headless_and_reports_bad_command_lines()
    {
        using var data = new TempDirectory();

        var headless = GameProcess.Run(["--headless", "--frames", "600", "--data-dir", data.Path]);
        Assert.True(headless.ExitCode == 0, headless.StandardError);
        Assert.Contains($"Crudemont {App.Version} starting; data directory: {data.Path}", headless.StandardOutput);
        Assert.Equal("", headless.StandardError);

        // Parsing fails before play here, so the usage exit code is expected, not the general
        // failure code of a window that cannot open.
        var bad = GameProcess.Run(["--frames", "abc"]);
        Assert.Equal(ExitCode.Usage, bad.ExitCode);
        Assert.Contains("--frames needs a whole number", bad.StandardError);
        Assert.Contains("Usage:", bad.StandardError);

        var help = GameProcess.Run(["--help"]);
        Assert.Equal(ExitCode.Success, help.ExitCode);
        // Compared whole, so any extra line on standard output, such as the starting message,
        // would fail it.
        Assert.Equal(CommandLine.Usage, help.StandardOutput);
    }
}
