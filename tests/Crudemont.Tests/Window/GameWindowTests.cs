using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;
using Derrick.Raylib;

namespace Crudemont.Tests.Window;

/// <summary>The built game, run as its own process with a real window.</summary>
public sealed class GameWindowTests
{
    [Fact]
    public void The_game_saves_a_screenshot_of_the_field()
    {
        var wrapper = DisplayAccess.WrapperForGame();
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
        var window = new WindowSettings();
        Assert.Equal((window.Width, window.Height), (image.Width, image.Height));

        // The sky shows in the top corners, beyond the far edge of the field.
        var sky = (FieldCameraRig.SkyColor.RByte, FieldCameraRig.SkyColor.GByte, FieldCameraRig.SkyColor.BByte);
        foreach (var corner in new[] { image[2, 2], image[image.Width - 3, 2] })
        {
            Assert.True(PixelColour.Near(corner, sky, 3), $"a top corner is {corner}, not the sky {sky}");
        }
        // Sunlit sand at the bottom middle: warm, red over green over blue.
        var sand = image[image.Width / 2, image.Height - 20];
        Assert.True(sand.R > 150 && sand.R > sand.G && sand.G > sand.B && sand.R - sand.B > 50, $"the bottom middle is {sand}, not sand");

        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        }
        Assert.True(colours.Count >= 20, $"only {colours.Count} distinct colours: the picture is nearly blank");

        // Something stands in the middle of the field: the centre differs from the corners.
        var centre = Mean(image, image.Width / 2 - 150, image.Height / 2 - 100, 300, 200);
        var corners = Mean(image, 0, 0, 80, 80);
        Assert.True(Distance(centre, corners) > 40, $"centre {centre} is too like the corners {corners}");
        Assert.True(Distance(centre, Mean(image, image.Width / 2 - 40, image.Height - 60, 80, 40)) > 5, "the centre is plain sand");
    }

    [Fact]
    public void Without_a_display_the_game_fails_with_one_line_and_exit_code_1()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("only Linux desktops can be started without a display");
        }
        using var data = new TempDirectory();

        var result = GameProcess.Run(["--screenshot", data.File("shot.png"), "--frames", "3", "--data-dir", data.Path],
            removeVariables: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.Equal(ExitCode.Failure, result.ExitCode);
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

        var bad = GameProcess.Run(["--frames", "abc"]);
        Assert.Equal(ExitCode.Usage, bad.ExitCode);
        Assert.Contains("--frames needs a whole number", bad.StandardError);
        Assert.Contains("Usage:", bad.StandardError);

        var help = GameProcess.Run(["--help"]);
        Assert.Equal(ExitCode.Success, help.ExitCode);
        Assert.Equal(CommandLine.Usage, help.StandardOutput);
    }

    private static (double R, double G, double B) Mean(PngImage image, int left, int top, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                var pixel = image[x, y];
                r += pixel.R;
                g += pixel.G;
                b += pixel.B;
            }
        }
        double count = width * height;
        return (r / count, g / count, b / count);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
