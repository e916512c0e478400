/*
 * Follows a start without a named scene from the splash through to the field. The test waits for
 * each logo's canvas to reach full strength, takes a screenshot and counts the accent colours of
 * both logos, so that one must be present and the other gone. Two event handlers write to a shared
 * list, which shows that each event came once and in order. Waiting goes by conditions with a
 * frame limit, because the splash runs on game time and the frame rate varies.
 */
using Crudemont.Authoring;
using Derrick;
using Derrick.Raylib;
using Derrick.Raylib.Tests.Support;
using Plumo.Utils;

namespace Crudemont.Tests.Window;

/// <summary>The game started with no scene named, in the real window: the splash's logos come first, then the field.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class SplashWindowTests
{
    // Enough for both logos at any frame rate the virtual screen gives; the loops stop as soon as they can.
    private const int MaxFrames = 2400;

    [Fact]
    public void The_studio_and_game_logos_show_in_turn_before_the_field_loads()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        var heard = new List<string>();
        void Started() => heard.Add("started");
        void Showed() => heard.Add($"showed in {Scenes.ActiveScene?.Name}");
        // Subscribed before the game starts, or the started event could be missed. The events are
        // static and outlive the runtime, so the finally block must remove the handlers or they
        // would stay attached for later tests.
        SplashScreenController.OnSplashScreenStarted += Started;
        SplashScreenController.OnAllLogosShowed += Showed;
        try
        {
            using var runtime = new Runtime(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Play, DataDir: data.Path), logToConsole: false));
            App.Start(runtime);
            using var window = WindowHost.Open(runtime);
            window.Run(maxFrames: 2);
            Assert.Equal(SplashScene.Name, Scenes.ActiveScene?.Name);
            // The order of this array is the order of showing: the studio first, then the game.
            var logos = SceneObject.FindComponent<SplashScreenController>()!.splashLogos;
            var studio = logos[0]!.canvas!;
            var game = logos[1]!.canvas!;

            RunIntoHold(window, studio);
            var first = Shot(window, data, "studio.png");
            AssertBackdropCorners(first);
            // Count samples every other pixel both ways, so 2000 hits stand for about 8000 pixels.
            // The limit of 50 for the other logo leaves room for a few stray matches.
            Assert.True(Count(first, SplashScene.StudioAccent) > 2000, "the studio's orange disc is not on the screen");
            Assert.True(Count(first, SplashScene.GameGold) < 50, "the game's logo shows with the studio's");
            // Also shows that the second event has not come while the first logo is still up.
            Assert.Equal(["started"], heard);

            RunIntoHold(window, game);
            var second = Shot(window, data, "game.png");
            AssertBackdropCorners(second);
            Assert.True(Count(second, SplashScene.GameGold) > 2000, "the game's gold title is not on the screen");
            Assert.True(Count(second, SplashScene.StudioAccent) < 50, "the studio's logo still shows under the game's");
            // The second logo must still belong to the splash scene; the field may replace it only
            // afterwards.
            Assert.Equal(SplashScene.Name, Scenes.ActiveScene?.Name);

            RunUntil(window, () => Scenes.ActiveScene?.Name == FieldScene.Name);
            window.Run(maxFrames: 3);
            var field = Shot(window, data, "field.png");
            Assert.True(PixelColour.IsShadedSand(field[2, 2]), $"the field's top-left corner is {field[2, 2]}, not sand under the tap-to-play shade");
            // The handler noted the active scene when it was called, so this entry proves that the
            // event came before the field took over.
            Assert.Equal(["started", $"showed in {SplashScene.Name}"], heard);
            Assert.Empty(log.Problems);
        }
        finally
        {
            SplashScreenController.OnSplashScreenStarted -= Started;
            SplashScreenController.OnAllLogosShowed -= Showed;
        }
    }

    private static void RunUntil(WindowHost window, Func<bool> condition)
    {
        // Counted from the frames already run, so each wait gets the full allowance whatever
        // earlier waits used.
        long limit = window.FramesRun + MaxFrames;
        while (!condition())
        {
            // Checked before each batch, so a condition that never comes true ends in a message
            // naming the scene instead of an endless loop.
            Assert.True(window.FramesRun < limit, $"gave up after {MaxFrames} frames ({Clock.Time} s of game time) in {Scenes.ActiveScene?.Name}");
            // Each run's first frame is timed from the call, so short runs would hardly move the clock.
            window.Run(maxFrames: 10);
        }
    }

    /// <summary>Runs until the logo has faded in and a little into its hold, so the picture shows it at full strength.</summary>
    private static void RunIntoHold(WindowHost window, CanvasGroup logo)
    {
        // Two thresholds tell the hold from a fade: the wait ends above 0.8 while the logo may
        // still be rising, and after 20 more frames it must be above 0.9. A logo already fading
        // out again would fail here.
        RunUntil(window, () => logo.Alpha > 0.8f);
        window.Run(maxFrames: 20);
        Assert.True(logo.Alpha > 0.9f, $"the logo is at {logo.Alpha}, not holding");
    }

    private static PngImage Shot(WindowHost window, TempDirectory data, string name)
    {
        string path = data.File(name);
        window.Screenshot(path);
        return PngImage.Read(path);
    }

    private static void AssertBackdropCorners(PngImage image)
    {
        // Two opposite corners, a few pixels in from the edge, stand for the whole backdrop.
        PixelColour.AssertNear(SplashScene.Backdrop, image[2, 2], "the top-left corner");
        PixelColour.AssertNear(SplashScene.Backdrop, image[image.Width - 3, image.Height - 3], "the bottom-right corner");
    }

    /// <summary>Pixels within a small distance of <paramref name="colour"/>, sampled every other pixel.</summary>
    private static int Count(PngImage image, Color colour)
    {
        var target = (colour.RByte, colour.GByte, colour.BByte);
        int count = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                // Each channel may differ by up to the tolerance of 24, so smoothed edges near the
                // colour count as well. A 1280x720 image gives 640 by 360 samples.
                if (PixelColour.Near(image[x, y], target, 24))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
