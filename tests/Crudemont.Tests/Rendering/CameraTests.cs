/*
 * Checks which camera counts as the main one, how world points and screen points map to each
 * other, and which settings are refused. Tests that need a camera first create a HeadlessHost,
 * then a camera on a new scene object, and compare its projection with values worked out by
 * trigonometry. Screen points have their origin at the bottom left, with Y upwards and Z holding
 * the depth in front of the camera. Camera.Main and Screen are static, so cameras and window sizes
 * are shared state within a run.
 */
using System.Numerics;
using Derrick;

namespace Crudemont.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void The_main_camera_is_the_tagged_one_then_the_highest_priority_then_the_first_enabled()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);

        var first = new SceneObject("first").AddComponent<Camera>();
        var second = new SceneObject("second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        // Priority outranks the order of creation, which decided while both cameras had equal
        // priority.
        second.Priority = 5;
        Assert.Same(second, Camera.Main);

        // The tag is weighed before priority: this camera wins although its priority was left at
        // the default and the second one has 5.
        var tagged = new SceneObject("tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        var taggedHigher = new SceneObject("tagged higher") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        taggedHigher.Priority = 1;
        Assert.Same(taggedHigher, Camera.Main);

        // Takes the tagged cameras out in both possible ways, by disabling the component and by
        // deactivating its object. The choice then falls back to priority, and after that to the
        // only camera left.
        taggedHigher.Enabled = false;
        tagged.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        second.Enabled = false;
        Assert.Same(first, Camera.Main);
    }

    [Fact]
    public void World_points_land_where_a_left_handed_camera_sees_them()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        float w = Screen.Width, h = Screen.Height;
        // Half the height seen at depth 10 with a vertical field of view of 60 degrees: tan 30° x
        // 10, about 5.77. Multiplied by the aspect it gives half the width.
        float edge = MathF.Tan(30f * Rotation.DegToRad) * 10f;

        AssertNear(new Vector3(w / 2, h / 2, 10f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));
        AssertNear(new Vector3(w / 2, h, 10f), camera.WorldToScreenPoint(new Vector3(0f, edge, 10f)));
        AssertNear(new Vector3(w, h / 2, 10f), camera.WorldToScreenPoint(new Vector3(edge * Screen.Aspect, 0f, 10f)));
        AssertNear(new Vector3(0f, 0f, 10f), camera.WorldToScreenPoint(new Vector3(-edge * Screen.Aspect, -edge, 10f)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -3f)).Z < 0f, "a point behind the camera has negative depth");

        // Turned to face +X (a turn of +90 degrees about up), +Z is on the left and +X straight ahead.
        camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // After the turn, a point 4 units along +X lies straight ahead, so it lands in the middle
        // with depth 4.
        AssertNear(new Vector3(w / 2, h / 2, 4f), camera.WorldToScreenPoint(new Vector3(4f, 0f, 0f)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(4f, 0f, 1f)).X < w / 2);
    }

    [Fact]
    public void A_ray_through_a_screen_point_leads_back_to_it_and_starts_on_the_near_plane()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.NearClip = 0.5f;
        camera.Transform.Position = new Vector3(3f, 12f, -9f);
        camera.Transform.LookAt(new Vector3(-1f, 0f, 4f));

        // The centre, two opposite corners and two points in between, for the default window of
        // 1280 by 720.
        foreach (var point in new[] { new Vector2(640, 360), new Vector2(0, 0), new Vector2(1280, 720), new Vector2(100, 650), new Vector2(1000, 80) })
        {
            var ray = camera.ScreenPointToRay(point);
            Assert.Equal(1f, ray.Direction.Length(), 1e-5f);
            // Measures along the view direction instead of taking the straight distance, which at
            // a corner is longer than the near clip although the origin lies on the near plane.
            float depth = Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward);
            Assert.Equal(camera.NearClip, depth, 1e-4f);
            foreach (float distance in new[] { 1f, 7f, 40f })
            {
                // Every point of the ray must project to the same pixel, so three distances catch
                // a wrong direction that a single one might miss.
                var back = camera.WorldToScreenPoint(ray.GetPoint(distance));
                Assert.Equal(point.X, back.X, 0.05f);
                Assert.Equal(point.Y, back.Y, 0.05f);
            }
        }
    }

    /// <summary>
    /// Covers the minimum aspect itself, a wider window, a tall one and a square one. In the square
    /// window the top moves from 720 to 360 x (1 + 1 / 1.778) = 562.5; at 1920 by 720 the side lies
    /// at 960 x (1 + 1.778 / 2.667) = 1600.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 720)]
    [InlineData(540, 960)]
    [InlineData(720, 720)]
    public void A_narrow_window_keeps_the_width_of_the_minimum_aspect_and_a_wide_one_its_height(int width, int height)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(width, height);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.MinimumAspect = 16f / 9f;
        // Half the height and width seen at depth 10 in a 16:9 window, about 4.14 and 7.36. These
        // are the extents that the other window shapes are measured against.
        float halfHeight = MathF.Tan(22.5f * Rotation.DegToRad) * 10f;
        float halfWidth = halfHeight * 16f / 9f;

        var side = camera.WorldToScreenPoint(new Vector3(halfWidth, 0f, 10f));
        var top = camera.WorldToScreenPoint(new Vector3(0f, halfHeight, 10f));

        bool narrow = (float)width / height < 16f / 9f;
        // Narrower than 16:9 the sides stay at the screen's edges and the top moves in; wider, the top stays.
        Assert.Equal(narrow ? width : width / 2f * (1f + 16f / 9f / Screen.Aspect), side.X, 0.05f);
        Assert.Equal(narrow ? height / 2f * (1f + Screen.Aspect / (16f / 9f)) : height, top.Y, 0.05f);
        float drawnHalfHeight = MathF.Tan(camera.DrawnFieldOfView * 0.5f * Rotation.DegToRad) * 10f;
        // A narrow window has to show the full 7.36 to each side, so its half height grows to that
        // width divided by the aspect. For the square window this is 7.36, a widening of 1.778.
        Assert.Equal(narrow ? halfWidth / Screen.Aspect : halfHeight, drawnHalfHeight, 1e-3f);
        Assert.Equal(drawnHalfHeight / halfHeight, camera.ViewWidening, 1e-4f);
        // Sends the top left corner out and back, which works only if rays and projection use the
        // same widened view.
        var ray = camera.ScreenPointToRay(new Vector2(0f, height));
        var back = camera.WorldToScreenPoint(ray.GetPoint(25f));
        Assert.Equal((0f, (float)height), (MathF.Round(back.X, 2), MathF.Round(back.Y, 2)));
    }

    [Fact]
    public void Settings_outside_their_ranges_are_refused()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Set first, so that the clip values tried below collide with known neighbours.
        camera.NearClip = 1f;
        camera.FarClip = 50f;

        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClip = 0f);
        // Equal clip distances are refused too: near has to stay strictly below far, from either
        // side.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClip = 50f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClip = 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClip = float.PositiveInfinity);
        // A zero vector has no direction to normalise. Assert.Throws wants exactly
        // ArgumentException here, not a type derived from it.
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.One, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetSize(0, 720));
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.MinimumAspect = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.MinimumAspect = float.NaN);
        // A refused value must leave the earlier one in place.
        Assert.Equal((1f, 50f), (camera.NearClip, camera.FarClip));
    }

    [Fact]
    public void Headless_runs_project_for_the_default_window_size()
    {
        // No host is created here, so the default size has to hold without one, also after a test
        // that called SetSize.
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        // The ray scales its direction to length 1: (3, 0, 4) has length 5 and becomes (0.6, 0,
        // 0.8).
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), new Ray(Vector3.Zero, new Vector3(3f, 0f, 4f)).Direction);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // One tolerance covers both pixels and depth, as X, Y and Z enter the same distance.
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
