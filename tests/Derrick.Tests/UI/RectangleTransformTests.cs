/*
 * Checks how anchors, pivot, anchored position and size delta turn into corners, transform
 * positions and screen rectangles, and how screen points turn back into local ones. Each test lays
 * out rectangles under the scene's canvas, under a parent or free in front of a camera, changes
 * one input, and compares the result with numbers worked out by hand. The canvas tests also set
 * the global Screen size, so they set it before they read any scale or corner. Positions are in
 * pixels with the origin at the bottom left of the screen, and local points are measured from the
 * pivot.
 */
using System.Numerics;
using Derrick.Backend;
using static Derrick.Tests.UI.UIScene;

namespace Derrick.Tests.UI;

public sealed class RectangleTransformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no case sees rectangles left by another.
    /// </summary>
    private readonly UIScene ui = new(1280, 720);

    public void Dispose() => ui.Dispose();

    // A 400 x 200 parent with its bottom-left corner at (100, 50) on the screen.
    private RectangleTransform Parent() => ui.Rect("parent", 100, 50, 400, 200);

    /// <summary>
    /// The anchors pick a box inside the parent, the size delta is added to that box's size, and
    /// the anchored position shifts the pivot. In the last case the anchors span x 100 to 300 and y
    /// 0 to 100 of the parent, the delta widens that to 210 x 100, and the bottom-left pivot moves
    /// 5 to the right: (100 + 100 + 5, 50) = (205, 50), with the far corner at (415, 150).
    /// </summary>
    [Theory]
    // anchors min, max, pivot, anchored position, size delta -> expected bottom-left and top-right on screen
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, 280f, 140f, 320f, 160f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, 110f, 55f, 150f, 75f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -5f, 40f, 20f, 450f, 225f, 490f, 245f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 110f, 70f, 490f, 230f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, 100f, 220f, 500f, 250f)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0f, 0f, 5f, 0f, 10f, 0f, 205f, 50f, 415f, 150f)]
    public void Anchors_pivot_position_and_size_delta_place_the_corners(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float deltaX, float deltaY, float leftX, float bottomY, float rightX, float topY)
    {
        var child = new SceneObject("child", Parent().Transform).AddComponent<RectangleTransform>();
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(deltaX, deltaY);

        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // The corners run clockwise from the bottom left: bottom left, top left, top right, bottom
        // right. Code that indexes them depends on this order.
        Near(new Vector2(leftX, bottomY), new Vector2(corners[0].X, corners[0].Y));
        Near(new Vector2(leftX, topY), new Vector2(corners[1].X, corners[1].Y));
        Near(new Vector2(rightX, topY), new Vector2(corners[2].X, corners[2].Y));
        Near(new Vector2(rightX, bottomY), new Vector2(corners[3].X, corners[3].Y));
        var rect = child.Rect;
        Near(new Vector2(rightX - leftX, topY - bottomY), rect.Size);
        // The local rectangle has its origin at the pivot, so its minimum is minus the pivot's
        // share of the size: a centred 40 x 20 box starts at (-20, -10).
        Near(-child.Pivot * rect.Size, rect.Min);
        // The transform sits on the pivot.
        Near(new Vector2(leftX, bottomY) + child.Pivot * rect.Size, new Vector2(child.Transform.Position.X, child.Transform.Position.Y));
    }

    /// <summary>
    /// At 45 degrees both sides of the bounds are (100 + 40) * cos 45 = 98.995, so the minimum is
    /// 300 - 49.4975 = 250.5025 across and 150 - 49.4975 = 100.5025 up. At 90 degrees width and
    /// height simply change places.
    /// </summary>
    [Theory]
    // turn about the screen's normal (degrees), mirror in X -> screen rect of a 100 x 40 box centred on (300, 150)
    [InlineData(0f, false, 250f, 130f, 100f, 40f)]
    [InlineData(0f, true, 250f, 130f, 100f, 40f)]
    [InlineData(90f, false, 280f, 100f, 40f, 100f)]
    [InlineData(45f, false, 250.5025f, 100.5025f, 98.995f, 98.995f)]
    public void The_screen_rect_bounds_the_box_however_it_is_turned_or_mirrored(
        float degrees, bool mirrored, float x, float y, float width, float height)
    {
        var box = ui.Rect("box", 300, 150, 100, 40);
        // The pivot goes to the middle and the anchored position follows it, so that turning and
        // mirroring happen about (300, 150) and the centre of the bounds stays there.
        box.Pivot = new Vector2(0.5f, 0.5f);
        box.AnchoredPosition = new Vector2(300, 150);
        box.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        if (mirrored)
        {
            // A negative X scale puts the left corners on the right. The bounds must come from the
            // smallest and largest corner, or the width would turn out as -100.
            box.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        var rect = box.GetScreenRect();

        // The tolerance is wider than the default because the expected values for 45 degrees are
        // rounded.
        Near(new Vector2(x, y), rect.Min, 1e-2f);
        Near(new Vector2(width, height), rect.Size, 1e-2f);
    }

    [Fact]
    public void A_parent_resize_carries_its_stretched_children_and_their_children_along()
    {
        var parent = Parent();
        var stretched = new SceneObject("stretched", parent.Transform).AddComponent<RectangleTransform>();
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = Vector2.Zero;
        // This one is two levels below the resized parent and pinned to the top-right corner, so
        // its position shows whether the change passes through the stretched rectangle between
        // them.
        var corner = new SceneObject("corner", stretched.Transform).AddComponent<RectangleTransform>();
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(10, 10);
        // The parent's left edge at 100 plus its width of 400.
        Assert.Equal(500f, corner.Transform.Position.X, 3);

        // The parent grows from its bottom-left corner, so its top-right corner goes from (500,
        // 250) to (700, 350).
        parent.SizeDelta = new Vector2(600, 300);

        // Read straight off the transform: the change must have reached the grandchild already.
        Assert.Equal(700f, corner.Transform.Position.X, 3);
        Assert.Equal(350f, corner.Transform.Position.Y, 3);
        // With anchors at both ends and no size delta, the stretched rectangle is exactly as large
        // as its parent.
        Assert.Equal(new Vector2(600, 300), stretched.Rect.Size);
    }

    [Fact]
    public void Moving_the_transform_from_outside_becomes_the_anchored_position_and_reparenting_keeps_the_place()
    {
        var parent = Parent();
        var child = ui.Rect("child", 10, 10, 20, 20, parent);
        // Writing the world position has to be turned back into layout terms: (300, 100) less the
        // parent's corner at (100, 50) gives the anchored position (200, 50).
        child.Transform.Position = new Vector3(300, 100, 0);
        Assert.Equal(new Vector2(200, 50), child.AnchoredPosition);

        // The child keeps its anchored position of 200 while the parent's corner goes from 100 to
        // 0, so its world X falls from 300 to 200. Had the earlier move not been stored as an
        // anchored position, this layout would undo it.
        parent.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(200f, child.Transform.Position.X, 3);

        // Under a new parent the world position stays and the anchored position must be worked out
        // afresh. The corners are read as well, since they show that the rectangle agrees with the
        // transform.
        child.Transform.SetParent(ui.Canvas.Transform);
        Assert.Equal(200f, child.Transform.Position.X, 3);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(200f, corners[0].X, 3);
    }

    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio, and values between them mix the
    /// logarithms. For 1920 x 1080 the ratios are 1.7778 and 0.5625, and halfway between is the
    /// square root of their product, which is 1. A plain average would give 1.17.
    /// </summary>
    [Theory]
    // screen size, match -> scale factor, for a 1080 x 1920 portrait layout
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.7778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    public void The_canvas_scale_blends_width_and_height_ratios_in_log_space(int width, int height, float match, float expected)
    {
        Screen.SetSize(width, height);
        var canvas = ui.Canvas;
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 3);
        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.RectangleTransform.GetWorldCorners(corners);
        // Whatever the scale, the canvas must still cover the screen exactly, from the origin to
        // the full width and height in pixels.
        Near(Vector2.Zero, new Vector2(corners[0].X, corners[0].Y), 0.01f);
        Near(new Vector2(width, height), new Vector2(corners[2].X, corners[2].Y), 0.01f);
        Assert.Equal(expected, canvas.Transform.LossyScale.X, 3);
    }

    [Fact]
    public void A_layout_follows_the_window_when_it_changes_size_and_aspect()
    {
        // The starting screen equals the reference resolution, so the scale is 1 and units are
        // pixels. The bar's top is at 1920 - 50 = 1870, its bottom at 1770, and its left edge at
        // 540 - 100 = 440.
        Screen.SetSize(1080, 1920);
        var canvas = ui.Canvas;
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0f;
        // A 200 x 100 bar hung 50 units below the top centre.
        var bar = new SceneObject("bar", canvas.Transform).AddComponent<RectangleTransform>();
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.AnchoredPosition = new Vector2(0, -50);
        bar.SizeDelta = new Vector2(200, 100);
        Assert.Equal(new AlignedRect(440, 1770, 200, 100), bar.GetScreenRect());

        Screen.SetSize(540, 1200);
        // The update comes between the resize and the checks, as it does in a running program,
        // where the canvases are walked after the window has changed.
        CanvasRegistry.Update();

        // Half the width: everything at half scale, still hanging from the top centre.
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        // At half scale the gap of 50 units is 25 pixels, so the top is at 1200 - 25 = 1175 and
        // the bottom 50 pixels lower at 1125. The left edge is at 270 - 50 = 220.
        Assert.Equal(new AlignedRect(220, 1125, 100, 50), bar.GetScreenRect());
        Assert.Equal(new Vector3(270, 1175, 0), bar.Transform.Position);
    }

    [Fact]
    public void Screen_points_map_to_local_points_on_a_scaled_overlay_canvas()
    {
        // Twice the reference resolution in both directions, so one canvas unit is two pixels.
        Screen.SetSize(2560, 1440);
        var canvas = ui.Canvas;
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var rect = new SceneObject("centre", canvas.Transform).AddComponent<RectangleTransform>();
        // Only the size is set, so the rectangle sits at the canvas centre, pixel (1280, 720), by
        // its default anchors and pivot.
        rect.SizeDelta = new Vector2(100, 100);

        // The point is 100 pixels right of the centre, which is 50 units at scale 2. That is
        // exactly the right edge, and the edge counts as inside while one pixel further does not.
        Assert.True(rect.ScreenPointToLocalPoint(new Vector2(1380, 720), null, out var local));
        Near(new Vector2(50, 0), local);
        Assert.True(rect.ContainsScreenPoint(new Vector2(1380, 720)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(1381, 720)));
        Assert.Equal(new AlignedRect(1180, 620, 200, 200), rect.GetScreenRect());
    }

    [Fact]
    public void With_a_camera_the_screen_ray_meets_the_rectangles_plane()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var panel = new SceneObject("panel").AddComponent<RectangleTransform>();
        panel.SizeDelta = new Vector2(4, 2);
        panel.Transform.Position = new Vector3(1, 0, 10);

        // The ray through the middle of the screen meets the panel's plane at (0, 0, 10). The
        // panel's pivot is at (1, 0, 10), which makes the local point (-1, 0).
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(panel.ScreenPointToLocalPoint(centre, camera, out var local));
        Near(new Vector2(-1, 0), local);
        // A round trip: a world point on the panel is projected to the screen and must come back
        // as its offset from the pivot, (2.5 - 1, 0.5 - 0).
        var projected = camera.WorldToScreenPoint(new Vector3(2.5f, 0.5f, 10));
        Assert.True(panel.ScreenPointToLocalPoint(new Vector2(projected.X, projected.Y), camera, out local));
        Near(new Vector2(1.5f, 0.5f), local);

        // Behind the camera the forward ray does not meet the plane, so the call must report
        // failure and its output is ignored.
        panel.Transform.Position = new Vector3(0, 0, -10);
        Assert.False(panel.ScreenPointToLocalPoint(centre, camera, out _));
    }
}
