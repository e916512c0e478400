using System.Numerics;
using Derrick.Raylib.Tests.Support;

namespace Derrick.Raylib.Tests;

/// <summary>What the real backend leaves out or cuts coarser: parts out of view, details too small to see, round shapes far away, and more at Low.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class LevelOfDetailDrawingTests
{
    [Fact]
    public void Parts_out_of_view_and_specks_cost_no_triangles_and_low_draws_fewer()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        Part("near ball", MeshShape.Sphere, new Vector3(-1.5f, 0f, -4f), 1.5f, Color.White);
        var far = Part("far ball", MeshShape.Sphere, new Vector3(3f, 0f, 40f), 0.8f, Color.White);
        // Behind the camera: wholly out of view.
        Part("behind", MeshShape.Capsule, new Vector3(0f, 0f, -20f), 1f, Color.White);
        // A red speck on the way from the camera to the near ball, too small to be worth its triangles.
        var speck = Part("speck", MeshShape.Sphere, new Vector3(-1f, 0f, -6f), 0.05f, Color.Red);
        speck.HiddenBelowPixels = 20f;

        using var window = WindowHost.Open(runtime);
        // Auto would pick Low on the virtual screen's software renderer.
        GraphicsQuality.Choose(QualitySetting.High);
        window.Run(maxFrames: 3);
        int highTriangles = window.SceneTriangles;
        string path = data.File("high.png");
        window.Screenshot(path);
        var image = PngImage.Read(path);

        // The capsule's fine cut is left out whole; the speck leaves the ball behind it white.
        Assert.True(window.SceneCulledTriangles >= 800, $"{window.SceneCulledTriangles} triangles culled");
        var (x, y) = image.ToPixel(camera.WorldToScreenPoint(speck.Transform.Position));
        var pixel = image[x, y];
        Assert.True(pixel.R == pixel.G && pixel.G == pixel.B && pixel.R > 150, $"where the speck is hidden the ball shows {pixel}");
        // The far ball is a few pixels across: far fewer triangles than the near one's fine cut.
        Assert.InRange(highTriangles, 700, 1000);
        (x, y) = image.ToPixel(camera.WorldToScreenPoint(far.Transform.Position));
        Assert.True(image[x, y].R > 100, $"the far ball is not drawn: {image[x, y]}");

        GraphicsQuality.Choose(QualitySetting.Low);
        window.Run(maxFrames: 2);
        Assert.True(window.SceneTriangles < highTriangles / 2, $"Low draws {window.SceneTriangles} triangles, High {highTriangles}");
    }

    private static MeshRenderer Part(string name, MeshShape shape, Vector3 position, float size, Color color)
    {
        var part = new SceneObject(name);
        part.Transform.Position = position;
        part.Transform.LocalScale = new Vector3(size);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return renderer;
    }
}
