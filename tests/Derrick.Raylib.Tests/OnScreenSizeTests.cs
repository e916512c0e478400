using System.Numerics;

namespace Derrick.Raylib.Tests;

/// <summary>How large parts show on screen, and so which cut of mesh they get and whether a detail is drawn.</summary>
public sealed class OnScreenSizeTests
{
    // With a 90° field of view on the 720-pixel-high default screen, one world unit at depth d spans 360 / d pixels.
    [Theory]
    [InlineData(MeshShape.Sphere, 1f, 9f, 40f)]
    [InlineData(MeshShape.Sphere, 1f, 18f, 20f)]
    // Squashed to half its height the capsule is as tall as it is wide: one unit, not its unsquashed two.
    [InlineData(MeshShape.Capsule, 1f, 18f, 20f)]
    [InlineData(MeshShape.Sphere, 3f, 27f, 40f)]
    public void A_shape_spans_its_longest_side_over_its_depth(MeshShape shape, float scale, float depth, float pixels)
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        var camera = Camera();
        // Off to the side at the same depth, and turned: only the depth along the view and the side's length count.
        var toWorld = Matrix4x4.CreateScale(scale, scale * 0.5f, scale) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(3f, 0f, depth);

        Assert.Equal(pixels, new OnScreenSize(camera).Pixels(shape, toWorld), 0.01f);
    }

    [Fact]
    public void A_ring_round_a_long_cylinder_is_cut_by_its_width_as_the_cylinder_is()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        var size = new OnScreenSize(Camera());
        // A chimney 1 wide and 10 long at depth 20 (18 px across, 180 long), and a band round it a little wider.
        var chimney = Matrix4x4.CreateScale(1f, 5f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 20f);
        var band = Matrix4x4.CreateScale(1.05f, 0.1f, 1.05f) * Matrix4x4.CreateTranslation(0f, 2f, 20f);

        size.Measure(MeshShape.Cylinder, chimney, out float chimneyLongest, out float chimneyAcross);
        size.Measure(MeshShape.Cylinder, band, out _, out float bandAcross);

        Assert.Equal(180f, chimneyLongest, 0.01f);
        Assert.Equal(18f, chimneyAcross, 0.01f);
        Assert.True(size.Detail(bandAcross) <= size.Detail(chimneyAcross));
    }

    [Theory]
    [InlineData(QualityLevel.High, 200f, (int)ShapeDetail.Fine)]
    [InlineData(QualityLevel.High, OnScreenSize.FinePixels - 1f, (int)ShapeDetail.Medium)]
    [InlineData(QualityLevel.High, OnScreenSize.CoarsePixels, (int)ShapeDetail.Medium)]
    [InlineData(QualityLevel.High, OnScreenSize.CoarsePixels - 1f, (int)ShapeDetail.Coarse)]
    // Low cuts coarser at every size.
    [InlineData(QualityLevel.Low, 150f, (int)ShapeDetail.Medium)]
    [InlineData(QualityLevel.Low, OnScreenSize.CoarsePixels + 1f, (int)ShapeDetail.Coarse)]
    public void The_cut_of_a_round_mesh_follows_its_size_and_the_quality(QualityLevel level, float pixels, int expected)
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);

        Assert.Equal((ShapeDetail)expected, new OnScreenSize(Camera(), level).Detail(pixels));
    }

    [Fact]
    public void A_detail_is_left_out_below_its_size_sooner_at_low_and_never_when_it_has_none()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        var high = new OnScreenSize(Camera());
        var low = new OnScreenSize(Camera(), QualityLevel.Low);

        Assert.True(high.Hides(10f, 9f));
        Assert.False(high.Hides(10f, 10f));
        Assert.True(low.Hides(10f, 15f));
        Assert.False(high.Hides(0f, 0.01f));
        Assert.False(low.Hides(0f, 0f));
    }

    [Fact]
    public void Nothing_behind_the_camera_counts_as_small()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        var size = new OnScreenSize(Camera());

        float pixels = size.Pixels(MeshShape.Sphere, Matrix4x4.CreateTranslation(0f, 0f, -5f));

        Assert.Equal(ShapeDetail.Fine, size.Detail(pixels));
        Assert.False(size.Hides(1000f, pixels));
    }

    private static Camera Camera()
    {
        Scenes.CreateScene("Probe");
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        return camera;
    }
}
