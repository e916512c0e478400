using System.Numerics;
using Derrick.Raylib.Tests.Support;

namespace Derrick.Raylib.Tests;

/// <summary>Many opaque parts and shadows drawn by the real backend in a few instanced draws, each copy in its own colour and place.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class InstancedDrawingTests
{
    private static readonly Color[] Colours = [Color.Red, new(0f, 1f, 0f), Color.Blue, new(1f, 1f, 0f), new(0.2f, 0.6f, 0.8f)];

    [Fact]
    public void Copies_of_one_shape_share_a_draw_yet_keep_their_own_colour_place_and_scale()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");

        // No light: a face turned to the side shows its own colour under the plain ambient light, so pixels can be checked exactly.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.Transform.Position = new Vector3(0f, 0f, -12f);
        var boxes = new List<MeshRenderer>();
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                var box = new SceneObject($"box {row} {column}");
                box.Transform.Position = new Vector3(-6f + column * 3f, 3f - row * 2f, 0f);
                // Squashed flat and wide: a copy drawn with another's matrix would miss its probe point.
                box.Transform.LocalScale = new Vector3(1.6f, 0.8f, 0.5f);
                var renderer = box.AddComponent<MeshRenderer>();
                renderer.Color = Colours[(row + column) % Colours.Length];
                boxes.Add(renderer);
            }
        }
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0f, -4f, 0f);
        ball.AddComponent<MeshRenderer>().Shape = MeshShape.Sphere;
        for (int i = 0; i < 3; i++)
        {
            new SceneObject($"figure {i}").AddComponent<BlobShadow>();
        }

        using var window = WindowHost.Open(runtime);
        window.Run(maxFrames: 3);
        string path = data.File("boxes.png");
        window.Screenshot(path);
        var image = PngImage.Read(path);

        // Twenty boxes, one ball and three shadows: one draw each for the boxes, the ball and the shadows.
        Assert.Equal(3, window.SceneDrawCalls);
        foreach (var box in boxes)
        {
            var centre = box.Transform.Position;
            PixelColour.AssertNear(Ambient(box.Color), PixelAt(image, camera, centre), box.SceneObject.Name);
            // Just inside its wide edge, and just outside its short one.
            PixelColour.AssertNear(Ambient(box.Color), PixelAt(image, camera, centre + new Vector3(0.7f, 0f, -0.25f)), box.SceneObject.Name + " edge");
            PixelColour.AssertNear(Color.Black, PixelAt(image, camera, centre + new Vector3(0f, 0.55f, -0.25f)), "above " + box.SceneObject.Name);
        }
        // Its near side leans up towards the camera, so a little brighter than a side face.
        var ballPixel = PixelAt(image, camera, ball.Transform.Position);
        Assert.True(ballPixel.R == ballPixel.G && ballPixel.G == ballPixel.B && ballPixel.R > 204, $"the white ball is {ballPixel}");
    }

    // Faces turned sideways get 0.8 of the ambient light; faces turned up get all of it.
    private static Color Ambient(Color surface) => new(surface.R * 0.8f, surface.G * 0.8f, surface.B * 0.8f);

    private static (byte R, byte G, byte B) PixelAt(PngImage image, Camera camera, Vector3 worldPoint)
    {
        var (x, y) = image.ToPixel(camera.WorldToScreenPoint(worldPoint));
        return image[x, y];
    }
}
