using System.Numerics;
using Derrick.Raylib.Tests.Support;

namespace Derrick.Raylib.Tests;

/// <summary>The window backend inside the test process, drawing a scene made for the checks.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class WindowHostTests
{
    private static readonly Color Backdrop = new(0f, 0f, 0.5f);

    [Fact]
    public void Draws_our_axes_lit_from_the_front_and_allocates_nothing_per_frame()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.ClearColor = Backdrop;
        // The light travels along +Z, away from the camera: faces turned to the camera get all of it.
        var light = new SceneObject("light").AddComponent<DirectionalLight>();
        light.Intensity = 0.8f;
        light.AmbientColor = Color.White;
        light.AmbientIntensity = 0.2f;
        var right = Box("right", new Vector3(3f, 0f, 10f), Color.Red);
        var up = Box("up", new Vector3(0f, 3f, 10f), Color.Green);
        var spark = new Vector3(-3f, -3f, 10f);
        var emitter = new SceneObject("sparks").AddComponent<ParticleEmitter>();
        emitter.SimulationSpace = SimulationSpace.World;
        emitter.StartSpeed = 0f;
        emitter.StartLifetime = 1000f;
        emitter.Emit(1);
        emitter.SetParticles([new Particle { Position = spark, Size = 1.5f, Color = Color.Yellow, RemainingLifetime = 1000f, StartLifetime = 1000f }]);

        using (var window = WindowHost.Open(runtime))
        {
            Assert.Same(window, runtime.Backend);
            Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
            AppInfo.Clipboard = "crude oil";
            Assert.Equal("crude oil", AppInfo.Clipboard);

            window.Run(maxFrames: 10);
            Assert.Equal(10, window.FramesRun);
            string path = data.File(Path.Combine("shots", "probe.png"));
            window.Screenshot(path);
            var image = PngImage.Read(path);
            Assert.Equal((Screen.Width, Screen.Height), (image.Width, image.Height));

            // Where the camera says each box is, the drawing shows its lit front face (a box turned inside out
            // would show its far face, which the light does not reach: about a fifth as bright).
            var (rx, ry) = PixelOf(image, camera, right.Transform.Position);
            var (ux, uy) = PixelOf(image, camera, up.Transform.Position);
            Assert.True(rx > image.Width / 2 && uy < image.Height / 2, "the boxes are right of and above the centre");
            var red = image[rx, ry];
            Assert.True(red.R > 220 && red.G < 30 && red.B < 30, $"right box pixel is {red}");
            var green = image[ux, uy];
            Assert.True(green.G > 220 && green.R < 30 && green.B < 30, $"upper box pixel is {green}");
            // The particle is drawn where it lives, in its colour.
            var (sx, sy) = PixelOf(image, camera, spark);
            var yellow = image[sx, sy];
            Assert.True(sy > image.Height / 2 && yellow.R > 200 && yellow.G > 180 && yellow.B < 40, $"particle pixel is {yellow}");
            // Their mirror images across the centre are empty.
            AssertBackdrop(image[image.Width - 1 - rx, ry]);
            AssertBackdrop(image[ux, image.Height - 1 - uy]);
            AssertBackdrop(image[5, 5]);

            // Steady frames allocate nothing: drawing, reading the window, the frame loop.
            window.Run(maxFrames: 30);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window.Run(maxFrames: 120);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
        }

        Assert.Null(runtime.Backend);
        // The window's clipboard went with it; the in-memory one is back.
        AppInfo.Clipboard = "after the window";
        Assert.Equal("after the window", AppInfo.Clipboard);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_says_so()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        File.WriteAllText(data.File("not-a-folder"), "");
        using var window = WindowHost.Open(runtime);
        window.Run(maxFrames: 2);

        var failure = Assert.Throws<IOException>(() => window.Screenshot(data.File(Path.Combine("not-a-folder", "shot.png"))));
        Assert.Contains("not-a-folder", failure.Message);
    }

    private static MeshRenderer Box(string name, Vector3 position, Color color)
    {
        var box = new SceneObject(name);
        box.Transform.Position = position;
        box.Transform.LocalScale = new Vector3(2f);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Color = color;
        return renderer;
    }

    /// <summary>Image column and row (rows from the top) of a world point.</summary>
    private static (int X, int Y) PixelOf(PngImage image, Camera camera, Vector3 worldPoint) =>
        image.ToPixel(camera.WorldToScreenPoint(worldPoint));

    private static void AssertBackdrop((byte R, byte G, byte B) pixel)
    {
        Assert.True(pixel.R < 5 && pixel.G < 5 && Math.Abs(pixel.B - Backdrop.BByte) < 5, $"expected the clear colour, got {pixel}");
    }
}
