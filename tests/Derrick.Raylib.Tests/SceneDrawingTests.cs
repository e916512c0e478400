/*
 * Checks what the window really draws: each test builds a scene, opens a window, runs some frames,
 * saves a screenshot and reads its pixels. The first test covers sprites, particles and shadows,
 * then steady frames without allocation; the second covers a changed window size. Expected places
 * are not fixed coordinates: world points go through the test's own camera to find the pixel to
 * read, so drawing and camera must agree. The order matters: the runtime comes first, then the
 * scene, then the window, and the screenshot follows Run.
 */
using System.Numerics;
using Derrick.Raylib.Tests.Support;

namespace Derrick.Raylib.Tests;

/// <summary>Sprites, billboards, shadows and window resizes, drawn by the real backend and read back from screenshots.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class SceneDrawingTests
{
    /// <summary>
    /// Red is zero here, which lets Run tell the yellow ball from the background by its red channel
    /// alone.
    /// </summary>
    private static readonly Color Backdrop = new(0f, 0f, 0.3f);

    [Fact]
    public void Sprites_billboards_and_shadows_are_drawn_where_they_are_blended_back_to_front()
    {
        // These using declarations are disposed in reverse order, so the window closes before the
        // runtime and the display goes last.
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = TestRuntime.Open(data, SourceTree.ShippedContent);
        Scenes.CreateScene("Probe");
        var coin = Assets.Load<Sprite>("Sprites/Coin")!;

        // No light: every surface shows its own colour, so pixels can be checked exactly.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.ClearColor = Backdrop;
        camera.Transform.Position = new Vector3(0f, 3f, -8f);
        camera.Transform.LookAt(new Vector3(0f, -1f, 4f));
        var ground = new SceneObject("ground");
        // The ground is 1 high and centred at -2.5, so its top lies at -2, the height at which the
        // figure stands.
        ground.Transform.Position = new Vector3(0f, -2.5f, 4f);
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        ground.AddComponent<MeshRenderer>().Color = Color.White;
        ground.AddComponent<BoxCollider>();

        // A figure standing on the ground casts its shadow there.
        var figure = new SceneObject("figure");
        figure.Transform.Position = new Vector3(0f, -2f, 6f);
        var shadow = figure.AddComponent<BlobShadow>();
        shadow.Radius = 1.2f;
        shadow.Opacity = 0.5f;
        shadow.Softness = 0.3f;

        var badge = Sprite("badge", new Vector3(-3f, 1f, 4f), coin, Color.White);
        badge.FaceCamera = true;
        badge.Size = new Vector2(1.5f);
        // Two overlapping tinted coins: the near red one must end up over the far blue one.
        var near = Sprite("near", new Vector3(3f, 1f, 3f), coin, Color.Red);
        Sprite("far", new Vector3(3.3f, 1.2f, 6f), coin, Color.Blue).Size = new Vector2(4f);
        var missing = Sprite("missing", new Vector3(2.5f, -1f, 2f), new Sprite { Name = "Missing", Image = "Sprites/Missing.png" }, new Color(1f, 0f, 1f));
        missing.Size = new Vector2(1f);

        // A particle renderer whose own material gets the coin texture at run time, and a plain soft dot.
        var drop = OneParticle("drop", new Vector3(0f, 2.5f, 5f), 1.5f, Color.White);
        var dropLook = drop.SceneObject.AddComponent<ParticleRenderer>();
        // The material is read, given the coin and assigned back, so the gold found at the drop's
        // centre proves that a texture set after the renderer was added reaches the drawing.
        var material = dropLook.Material;
        material.SetTexture(Derrick.Material.BaseMap, coin);
        dropLook.Material = material;
        var dot = OneParticle("dot", new Vector3(-3f, -1f, 3f), 1.2f, Color.Green);
        dot.SceneObject.AddComponent<ParticleRenderer>();

        using var window = WindowHost.Open(runtime);
        window.Run(maxFrames: 5);
        string path = data.File("scene.png");
        window.Screenshot(path);
        var image = PngImage.Read(path);

        AssertGold(PixelAt(image, camera, badge.Transform.Position), "sprite centre");
        // The coin is round: the corners of its square are see-through.
        PixelColour.AssertNear(Backdrop, PixelAt(image, camera, badge.Transform.Position + new Vector3(-0.7f, 0.7f, 0f)), "sprite corner");
        AssertGold(PixelAt(image, camera, new Vector3(0f, 2.5f, 5f)), "textured billboard centre");

        var overlap = PixelAt(image, camera, near.Transform.Position);
        // The red tint removes the coin's green and blue, and the blue tint would remove its red,
        // so a strong red alone means the near coin was drawn last.
        Assert.True(overlap.R > 150 && overlap.G < 30 && overlap.B < 30, $"the near coin is hidden: {overlap}");

        var green = PixelAt(image, camera, new Vector3(-3f, -1f, 3f));
        Assert.True(green.G > 200 && green.R < 20 && green.B < 20, $"soft dot centre is {green}");
        // Its edge fades into the ground behind it.
        var rim = PixelAt(image, camera, new Vector3(-3f + 0.5f, -1f, 3f));
        // The dot reaches 0.6 from its centre, so 0.5 is just inside its rim. Green has no red of
        // its own: red above 40 must come from the white ground, while green above red shows that
        // the dot still covers it.
        Assert.True(rim.R > 40 && rim.G > rim.R, $"soft dot rim is {rim}");

        PixelColour.AssertNear(new Color(1f, 0f, 1f), PixelAt(image, camera, missing.Transform.Position), "sprite without its image");
        Assert.Single(log.Problems, p => p.Contains("Sprites/Missing.png"));

        // Half dark under the figure, fading out towards the shadow's edge, plain ground beyond it.
        var underFigure = PixelAt(image, camera, figure.Transform.Position);
        // Opacity 0.5 over white leaves about 255 × 0.5 = 127, the middle of this range. Equal red
        // and blue then show that the shadow darkens without tinting.
        Assert.InRange(underFigure.R, 110, 145);
        Assert.Equal(underFigure.R, underFigure.B);
        var halfway = PixelAt(image, camera, figure.Transform.Position + new Vector3(1.0f, 0f, 0f));
        // The radius is 1.2, so a point 1.0 out is still in shadow but must be lighter than the
        // middle, and 1.6 out is past the edge.
        Assert.InRange(halfway.R, underFigure.R + 10, 250);
        Assert.True(PixelAt(image, camera, figure.Transform.Position + new Vector3(1.6f, 0f, 0f)).R > 250, "the ground beyond the shadow is not white");

        // Steady frames with all of this allocate nothing.
        window.Run(maxFrames: 20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        window.Run(maxFrames: 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still one problem after 85 frames: the missing picture is not reported again on each
        // frame.
        Assert.Single(log.Problems);
    }

    [Fact]
    public void After_a_resize_the_picture_fills_the_new_window_unstretched()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.ClearColor = Backdrop;
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(1.5f, 0f, 10f);
        ball.Transform.LocalScale = new Vector3(3f);
        var look = ball.AddComponent<MeshRenderer>();
        look.Shape = MeshShape.Sphere;
        look.Color = Color.Yellow;

        using var window = WindowHost.Open(runtime);
        window.Run(maxFrames: 2);
        // The size is changed through the library, not through the host, so the host has to notice
        // it by itself during the frames that follow.
        Raylib_cs.Raylib.SetWindowSize(900, 420);
        window.Run(maxFrames: 5);

        Assert.Equal((900, 420), (Screen.Width, Screen.Height));
        Assert.Equal(900f / 420f, camera.Aspect, 1e-4f);
        string path = data.File("resized.png");
        window.Screenshot(path);
        var image = PngImage.Read(path);
        Assert.Equal((900, 420), (image.Width, image.Height));

        // The ball is where the camera says, and as wide as it is high.
        var (cx, cy) = image.ToPixel(camera.WorldToScreenPoint(ball.Transform.Position));
        Assert.True(image[cx, cy].R > 150, $"no ball at its centre ({cx}, {cy}): {image[cx, cy]}");
        // Both directions count the starting pixel, so each sum is one too large: 50 pixels on
        // either side of the centre give 51 + 51 = 102 instead of 101. Width and height are off
        // alike, so comparing them still holds.
        int width = Run(image, cx, cy, 1, 0) + Run(image, cx, cy, -1, 0);
        int height = Run(image, cx, cy, 0, 1) + Run(image, cx, cy, 0, -1);
        Assert.True(Math.Abs(width - height) <= 2, $"the ball is {width} wide and {height} high");
        // Without this a mere speck would pass, since 2 wide and 2 high also counts as round.
        Assert.True(height > 60, $"the ball is only {height} high");
    }

    /// <summary>
    /// Returns the renderer so that the caller can still set its size; the near coin keeps the
    /// default one.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Vector3 position, Sprite sprite, Color tint)
    {
        var sign = new SceneObject(name);
        sign.Transform.Position = position;
        var renderer = sign.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = tint;
        renderer.FaceCamera = true;
        return renderer;
    }

    private static ParticleEmitter OneParticle(string name, Vector3 position, float size, Color color)
    {
        var emitter = new SceneObject(name).AddComponent<ParticleEmitter>();
        emitter.SimulationSpace = SimulationSpace.World;
        // Only the one particle placed here: none are born while the test runs.
        emitter.EmissionRate = 0f;
        // Emit makes the particle, then SetParticles gives it the wanted place, size and colour.
        // World space makes that place the same point that PixelAt is later asked for.
        emitter.Emit(1);
        emitter.SetParticles([new Particle { Position = position, Size = size, Color = color, RemainingLifetime = 1000f, StartLifetime = 1000f }]);
        return emitter;
    }

    /// <summary>Pixels from (x, y) in a direction until the colour is the backdrop's.</summary>
    private static int Run(PngImage image, int x, int y, int dx, int dy)
    {
        int steps = 0;
        // Stops at the picture's edge or at the first pixel with red of 100 or less, so it only
        // suits a shape with strong red on a background without it.
        while (x >= 0 && y >= 0 && x < image.Width && y < image.Height && image[x, y].R > 100)
        {
            x += dx;
            y += dy;
            steps++;
        }
        return steps;
    }

    /// <summary>
    /// Uses the camera as it is now, so neither it nor the window size may change between the
    /// screenshot and this call.
    /// </summary>
    private static (byte R, byte G, byte B) PixelAt(PngImage image, Camera camera, Vector3 worldPoint)
    {
        var (x, y) = image.ToPixel(camera.WorldToScreenPoint(worldPoint));
        return image[x, y];
    }

    private static void AssertGold((byte R, byte G, byte B) pixel, string what)
    {
        // For example (230, 180, 60) passes, while white fails because its red is not above its
        // green.
        Assert.True(pixel.R > 150 && pixel.R > pixel.G && pixel.G > pixel.B + 40 && pixel.B < 110, $"{what} is {pixel}, not coin gold");
    }
}
