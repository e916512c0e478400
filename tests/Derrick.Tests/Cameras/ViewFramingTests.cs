/*
 * Checks the camera position that ViewFraming.Fit computes for a set of points, and how a virtual
 * camera's kept aspect changes the field of view. The framing tests set the window size, call Fit,
 * move a real camera to the result with Pose and measure through Clearances where the points land
 * on screen. The window size must be set before Fit, which is handed Screen.Aspect, and the camera
 * must be posed before anything is projected. xUnit makes a new instance per test, so each has its
 * own host and camera.
 */
using System.Numerics;

namespace Derrick.Tests.Cameras;

public sealed class ViewFramingTests : IDisposable
{
    private const float FieldOfView = 45f;
    /// <summary>
    /// Fractions of the picture, not pixels. They are uneven, so the free area is off centre and a
    /// fit that merely centred the points would fail.
    /// </summary>
    private static readonly ScreenMargins Margins = new(0.05f, 0.1f, 0.2f, 0.05f);

    /// <summary>
    /// Field initializers run before the constructor body, so the host is there when the
    /// constructor makes its scene object.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public ViewFramingTests()
    {
        camera = new SceneObject("camera").AddComponent<Camera>();
        // Must equal the angle passed to Fit, or the camera would measure a different picture from
        // the one that was fitted.
        camera.FieldOfView = FieldOfView;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Width, height, pitch and yaw. The shapes are wide (1920/1080 is about 1.78) and tall
    /// (540/960 is about 0.56), so that either the width or the height can be what limits the
    /// distance.
    /// </summary>
    public static TheoryData<int, int, float, float> Windows => new()
    {
        { 1920, 1080, 50f, 0f },
        { 540, 960, 50f, 0f },
        { 1280, 720, 35f, 30f },
        { 540, 960, 70f, -20f },
    };

    private static readonly Vector3[] Scattered =
    [
        new(0f, 0f, -14f), new(0f, 4f, -14f), new(12f, 0f, 0f), new(20f, 3f, 6f), new(-5f, 0f, -8f), new(3f, 1f, 9f),
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_point_shows_inside_the_margins_from_as_close_as_that_allows(int width, int height, float pitch, float yaw)
    {
        Screen.SetSize(width, height);
        var rotation = Rotation.FromEuler(pitch, yaw, 0f);

        // The limits of 1 and 1000 leave plenty of room, so the points and margins alone decide
        // the distance. If the near limit took hold, no point need touch a margin and the last
        // assertion would fail.
        var position = ViewFraming.Fit(Scattered, 1, rotation, FieldOfView, Screen.Aspect, Margins, 1f, 1000f);

        Pose(position, rotation);
        float tightest = float.MaxValue;
        foreach (var point in Scattered)
        {
            var (left, right, top, bottom) = Clearances(point);
            // The tolerance is a thousandth of the picture, about two pixels across a width of
            // 1920.
            Assert.True(left >= -1e-3f && right >= -1e-3f && top >= -1e-3f && bottom >= -1e-3f,
                $"{point} is outside the margins: clear by {left}, {right}, {top}, {bottom}");
            tightest = MathF.Min(tightest, MathF.Min(MathF.Min(left, right), MathF.Min(top, bottom)));
        }
        // As close as it can be: some point touches a margin, so any step forward would lose it.
        Assert.True(tightest < 1e-3f, $"every point is at least {tightest} of the picture inside the margins");
    }

    /// <summary>
    /// The first three points are the kept ones; the last two lie 130 units apart in x. At a depth
    /// of 30 the tall window shows only about 14 units across (2 x 30 x tan 22.5° x 0.5625), so Fit
    /// has to stop at its far limit and give up the outer points.
    /// </summary>
    [Fact]
    public void The_distance_limits_hold_and_keep_the_subject_and_its_kept_points_in_sight()
    {
        Screen.SetSize(540, 960);
        var rotation = Rotation.FromEuler(50f, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3[] points = [new(0f, 0f, 0f), new(0f, 3f, 0f), new(6f, 0f, 2f), new(-60f, 0f, 40f), new(70f, 0f, -10f)];

        var far = ViewFraming.Fit(points, 3, rotation, FieldOfView, Screen.Aspect, Margins, 5f, 30f);
        // The limits apply to depth along the view direction, not to straight-line distance: the
        // camera may shift sideways or up to place the points without changing this number.
        Assert.Equal(30f, Vector3.Dot(points[0] - far, forward), 3);
        Pose(far, rotation);
        foreach (var kept in points[..3])
        {
            var (left, right, top, bottom) = Clearances(kept);
            Assert.True(MathF.Min(MathF.Min(left, right), MathF.Min(top, bottom)) >= -1e-3f, $"the kept point {kept} left the picture");
        }
        var (farLeft, farRight, _, _) = Clearances(points[3]);
        Assert.True(farLeft < 0f || farRight < 0f, "the far points could not all show at 30 units");

        // A lone point is framed from the nearest distance, not from on top of it, and sits in the spare height
        // where it is asked to: on the top margin, in the middle, on the bottom margin.
        foreach (var (placement, expected) in new[] { (0f, 1f - Margins.Top), (0.5f, (1f - Margins.Top + Margins.Bottom) * 0.5f), (1f, Margins.Bottom) })
        {
            var near = ViewFraming.Fit(points[..1], 1, rotation, FieldOfView, Screen.Aspect, Margins, 5f, 30f, placement);
            Assert.Equal(5f, Vector3.Dot(points[0] - near, forward), 3);
            Pose(near, rotation);
            Assert.Equal(expected, camera.WorldToScreenPoint(points[0]).Y / Screen.Height, 3);
        }
    }

    [Fact]
    public void Bad_requests_say_what_is_wrong()
    {
        var rotation = Quaternion.Identity;
        // In turn: no points at all, a nearest distance of 3 beyond the farthest of 2, two margins
        // that add up to 1.1 of the picture, and a negative margin.
        Assert.Throws<ArgumentException>(() => ViewFraming.Fit([], 1, rotation, FieldOfView, 1f, Margins, 1f, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => ViewFraming.Fit([Vector3.Zero], 1, rotation, FieldOfView, 1f, Margins, 3f, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScreenMargins(0.6f, 0.5f, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScreenMargins(0f, 0f, -0.1f, 0f));
    }

    /// <summary>
    /// The wide window has the kept aspect, so the vertical angle stays at 40 degrees. In the tall
    /// one it must grow to about 98: tan 20° x 1.778 / 0.5625 is about 1.15, the tangent of 49°,
    /// which is half the angle.
    /// </summary>
    [Fact]
    public void A_virtual_camera_that_keeps_an_aspect_widens_the_view_in_a_narrower_window()
    {
        var rig = camera.SceneObject.AddComponent<CameraRig>();
        var city = new SceneObject("city").AddComponent<VirtualCamera>();
        city.FieldOfView = 40f;
        city.KeptAspect = 16f / 9f;

        Screen.SetSize(1920, 1080);
        // The rig hands the virtual camera's view to the real camera during a frame, so one must
        // run after each change of window size.
        host.RunFrame(1f / 60f);
        Assert.Equal(40f, camera.FieldOfView, 3);

        Screen.SetSize(540, 960);
        host.RunFrame(1f / 60f);
        // The horizontal field of view is the one 40 degrees give at 16:9.
        float horizontal = MathF.Atan(MathF.Tan(camera.FieldOfView * 0.5f * Rotation.DegToRad) * Screen.Aspect);
        // Both values are half angles in radians, hence 20 for a field of view of 40 degrees.
        float kept = MathF.Atan(MathF.Tan(20f * Rotation.DegToRad) * 16f / 9f);
        Assert.Equal(kept, horizontal, 4);
        Assert.Same(city, rig.LiveCamera);
    }

    private void Pose(Vector3 position, Quaternion rotation)
    {
        camera.Transform.Position = position;
        camera.Transform.WorldRotation = rotation;
    }

    /// <summary>How far inside each margin the point shows, as fractions of the picture; negative beyond it.</summary>
    private (float Left, float Right, float Top, float Bottom) Clearances(Vector3 point)
    {
        var screen = camera.WorldToScreenPoint(point);
        // A point behind the camera can still project to plausible x and y values, so depth is
        // checked before they are used.
        Assert.True(screen.Z > 0f, $"{point} is behind the camera");
        float x = screen.X / Screen.Width;
        float y = screen.Y / Screen.Height;
        // Screen y grows upward, so the top clearance is taken from 1 and the bottom one from 0.
        // With a left margin of 0.05, a point at x = 0.5 clears it by 0.45.
        return (x - Margins.Left, 1f - Margins.Right - x, 1f - Margins.Top - y, y - Margins.Bottom);
    }
}
