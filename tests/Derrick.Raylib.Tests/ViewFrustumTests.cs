using System.Numerics;

namespace Derrick.Raylib.Tests;

/// <summary>Which parts the camera may see, so the rest are left out before they cost a triangle.</summary>
public sealed class ViewFrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    // With 90° up and down on a 16:9 screen, the side edge at depth 10 is 10 × 16/9 ≈ 17.8 away and the top
    // one 10 up; a sphere's clearance is measured square to the slanted plane.
    [InlineData(19.5f, 0f, 10f, 0.5f, false)]
    [InlineData(19.5f, 0f, 10f, 1.5f, true)]
    [InlineData(0f, 11f, 10f, 0.5f, false)]
    [InlineData(0f, 10.6f, 10f, 0.5f, true)]
    // Beyond the far plane, and straddling the near plane.
    [InlineData(0f, 0f, 1001f, 0.5f, false)]
    [InlineData(0f, 0f, 0f, 0.5f, true)]
    public void A_sphere_shows_unless_wholly_outside_one_plane(float x, float y, float z, float radius, bool shows)
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.NearClip = 0.3f;
        camera.FarClip = 1000f;

        Assert.Equal(shows, ViewFrustum.Of(camera).MayShow(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_turned_camera_sees_what_it_faces_and_a_part_by_its_stretched_size()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(5f, 2f, 0f);
        camera.Transform.LookAt(new Vector3(15f, 2f, 0f));
        var frustum = ViewFrustum.Of(camera);

        Assert.True(frustum.MayShow(new Vector3(15f, 2f, 0f), 0.1f));
        Assert.False(frustum.MayShow(new Vector3(-5f, 2f, 0f), 0.1f));
        // A long bar out to the side reaches into view only by its length.
        var bar = Matrix4x4.CreateScale(1f, 1f, 30f) * Matrix4x4.CreateTranslation(15f, 2f, 20f);
        Assert.True(frustum.MayShow(MeshShape.Box, bar));
        Assert.False(frustum.MayShow(MeshShape.Box, Matrix4x4.CreateTranslation(15f, 2f, 20f)));
    }
}
