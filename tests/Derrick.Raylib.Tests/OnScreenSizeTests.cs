using System.Numerics;

namespace Derrick.Raylib.Tests;

/// <summary>Which parts count as small on screen, and so get the coarse mesh.</summary>
public sealed class OnScreenSizeTests
{
    // With a 90° field of view on the 720-pixel-high default screen, one world unit at depth d spans 360 / d pixels.
    [Theory]
    [InlineData(MeshShape.Sphere, 1f, 9f, 40f)]
    [InlineData(MeshShape.Sphere, 1f, 18f, 20f)]
    [InlineData(MeshShape.Capsule, 1f, 18f, 40f)]
    [InlineData(MeshShape.Sphere, 3f, 27f, 40f)]
    public void A_shape_spans_its_largest_side_over_its_depth(MeshShape shape, float scale, float depth, float pixels)
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        // Off to the side at the same depth: only the depth along the view counts.
        var toWorld = Matrix4x4.CreateScale(scale, scale * 0.5f, scale) * Matrix4x4.CreateTranslation(3f, 0f, depth);

        var size = new OnScreenSize(camera);

        Assert.Equal(pixels, size.Pixels(shape, toWorld), 0.01f);
        Assert.Equal(pixels < OnScreenSize.SmallPixels - 0.01f, size.IsSmall(shape, toWorld));
    }

    [Fact]
    public void Nothing_behind_the_camera_counts_as_small()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");
        var camera = new SceneObject("camera").AddComponent<Camera>();

        Assert.False(new OnScreenSize(camera).IsSmall(MeshShape.Sphere, Matrix4x4.CreateTranslation(0f, 0f, -5f)));
    }
}
