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

    [Fact]
    public void See_through_copies_and_a_swarm_of_particles_share_draws_yet_blend_far_to_near()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.Transform.Position = new Vector3(0f, 0f, -12f);
        // Three half see-through boxes on the line of sight, registered near first: only drawing far to near puts
        // the near blue over the green and the green over the far red.
        var layers = new (float Z, Color Color)[] { (0f, Color.Blue), (2f, new Color(0f, 1f, 0f)), (4f, Color.Red) };
        foreach (var (z, colour) in layers)
        {
            var box = new SceneObject($"box at {z}");
            box.Transform.Position = new Vector3(0f, 0f, z);
            box.Transform.LocalScale = new Vector3(2f, 2f, 0.5f);
            box.AddComponent<MeshRenderer>().Color = colour.WithAlpha(0.5f);
        }
        var swarm = new SceneObject("swarm").AddComponent<ParticleEmitter>();
        swarm.SimulationSpace = SimulationSpace.World;
        swarm.EmissionRate = 0f;
        var dots = new Particle[12];
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i] = new Particle { Position = new Vector3(-5.5f + i, -3f, 0f), Size = 0.8f, Color = Color.White, RemainingLifetime = 1000f, StartLifetime = 1000f };
        }
        swarm.Emit(dots.Length);
        swarm.SetParticles(dots);
        swarm.SceneObject.AddComponent<ParticleRenderer>();

        using var window = WindowHost.Open(runtime);
        window.Run(maxFrames: 3);
        string path = data.File("layers.png");
        window.Screenshot(path);
        var image = PngImage.Read(path);

        // One draw for the boxes, one for the dots (one each before: fifteen).
        Assert.Equal(2, window.SceneDrawCalls);
        // Black, then half red, half green over that, half blue over that; side faces get 0.8 of the light.
        PixelColour.AssertNear(new Color(0.125f * 0.8f, 0.25f * 0.8f, 0.5f * 0.8f), PixelAt(image, camera, Vector3.Zero), "the layered boxes");
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = PixelAt(image, camera, dots[i].Position);
            Assert.True(dot.R > 200 && dot.G > 200 && dot.B > 200, $"dot {i} is {dot}");
        }
    }

    // Faces turned sideways get 0.8 of the ambient light; faces turned up get all of it.
    private static Color Ambient(Color surface) => new(surface.R * 0.8f, surface.G * 0.8f, surface.B * 0.8f);

    private static (byte R, byte G, byte B) PixelAt(PngImage image, Camera camera, Vector3 worldPoint)
    {
        var (x, y) = image.ToPixel(camera.WorldToScreenPoint(worldPoint));
        return image[x, y];
    }
}
