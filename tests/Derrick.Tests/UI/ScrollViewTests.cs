/*
 * Drives a scroll view with mouse samples and checks where its content ends up. MakeView builds
 * the same viewport and content for each test. The pointer, the wheel, the normalized position and
 * a scroll bar then move the content, and its anchored position is what shows the result. With
 * these sizes that position runs from 0 to -200 in X and from 0 to 200 in Y, while the normalized
 * position runs from (0, 1) at the top left to (1, 0) at the bottom right.
 */
using System.Numerics;
using static Derrick.Tests.UI.UIScene;

namespace Derrick.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UIScene ui = new();

    public void Dispose() => ui.Dispose();

    // A 200 x 100 viewport at (100, 100) over a 400 x 300 content whose top-left starts at the viewport's.
    private (ScrollView View, RectangleTransform Content) MakeView<T>() where T : ScrollView, new()
    {
        var viewport = ui.Box("viewport", 100, 100, 200, 100);
        var content = new SceneObject("content", viewport.Transform).AddComponent<RectangleTransform>();
        // Anchors and pivot share the viewport's top-left corner, so an anchored position of zero
        // means the two top-left corners meet. Moving the content up, which shows its lower part,
        // makes Y positive.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(400, 300);
        // The type parameter lets a test put a subclass in place of the plain view with the same
        // layout around it.
        var view = viewport.SceneObject.AddComponent<T>();
        view.Content = content;
        return (view, content);
    }

    [Fact]
    public void Dragging_moves_the_content_from_where_the_press_was_and_stops_at_the_bounds()
    {
        var (view, content) = MakeView<ScrollView>();
        Assert.Equal(new Vector2(0, 1), view.NormalizedPosition);

        Mouse(150, 150, pressed: true);
        // The pointer moved by (-50, 30) since the press, and the content follows by the same
        // amount.
        Mouse(100, 180, pressed: true);
        Assert.Equal(new Vector2(-50, 30), content.AnchoredPosition);
        // The unclamped offset would be (-650, 850). The limits are content size less viewport
        // size: 400 - 200 across and 300 - 100 up.
        Mouse(-500, 1000, pressed: true);
        // Far past the corner: the content's right and bottom edges stop at the viewport's.
        Assert.Equal(new Vector2(-200, 200), content.AnchoredPosition);
        Assert.Equal(new Vector2(1, 0), view.NormalizedPosition);
        // No drift from the clamping: back at the press point, the content is back where it began.
        Mouse(150, 150, pressed: true);
        // This holds only if the offset is measured from the press each time. Adding up the steps
        // after clamping would leave the content displaced.
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void A_view_whose_drag_step_does_nothing_still_takes_the_wheel()
    {
        var (view, content) = MakeView<DragFreeScrollView>();

        Mouse(150, 150, pressed: true);
        Mouse(100, 180, pressed: true);
        Mouse(100, 180, wheel: -1);

        // The wheel alone accounts for the 30 units in Y. A drag that still worked would have
        // added (-50, 30) and given (-50, 60).
        Assert.Equal(new Vector2(0, 30), content.AnchoredPosition);
        Assert.True(view.VerticalNormalizedPosition < 1f);
    }

    [Fact]
    public void The_wheel_and_the_normalized_position_move_the_content_and_a_content_that_fits_sits_top_left()
    {
        var (view, content) = MakeView<ScrollView>();
        view.ScrollSensitivity = 50;

        Mouse(150, 150, wheel: -1);
        Assert.Equal(new Vector2(0, 50), content.AnchoredPosition);
        // Three notches up would be 150 units from a position of 50, so the content stops at the
        // top.
        Mouse(150, 150, wheel: 3);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        // Halfway across is half of the 200 units of travel, and a vertical 0 is the bottom, a
        // full 200 up.
        view.NormalizedPosition = new Vector2(0.5f, 0f);
        Assert.Equal(new Vector2(-100, 200), content.AnchoredPosition);

        // The content is now smaller than the viewport and has nowhere to scroll. After a frame
        // its top is back at the viewport's top, 200, so its bottom is at 150.
        content.SizeDelta = new Vector2(100, 50);
        ui.Host.RunFrame();
        Assert.Equal(new Vector2(100, 150), content.GetScreenRect().Min);
    }

    [Fact]
    public void Scroll_bars_follow_the_content_and_move_it_when_they_change()
    {
        var (view, content) = MakeView<ScrollView>();
        var bar = MakeBar("vertical bar", 320, 100, 20, 100, ScrollBarDirection.BottomToTop);
        view.VerticalScrollBar = bar;
        // The start value lies outside 0 to 1, so a listener that was never called cannot pass for
        // a real report.
        float reported = -1;
        view.OnValueChanged.AddListener(position => reported = position.Y);

        // The handle's size is the visible share of the content, 100 of 300 units.
        Assert.Equal(1f / 3f, bar.Size, 4);
        Assert.Equal(1f, bar.Value);

        // Five notches at the default 30 units move the content 150 of its 200 units, which leaves
        // 1 - 150 / 200 = 0.25.
        Mouse(150, 150, wheel: -5);
        Assert.Equal(0.25f, bar.Value, 4);
        Assert.Equal(0.25f, reported, 4);

        bar.Value = 0f;
        Assert.Equal(new Vector2(0, 200), content.AnchoredPosition);
        // The handle covers the bottom third of its track.
        var handle = bar.Handle!.GetScreenRect();
        Near(new Vector2(320, 100), handle.Min);
        Near(new Vector2(340, 100 + 100f / 3f), handle.Max);

        // Pressing the track's top end brings the handle there, and so the content back to the top.
        Mouse(330, 199, pressed: true);
        Mouse(330, 199);
        Assert.Equal(1f, bar.Value);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
    }

    [Fact]
    public void The_viewport_clips_its_content_for_drawing_and_for_the_pointer()
    {
        var (_, content) = MakeView<ScrollView>();
        var row = ui.Box("row", 0, 0, 400, 300, content);
        Mouse(150, 150);

        var item = ui.Canvas.DrawItems[^1];
        Assert.Same(row, item.Graphic);
        Assert.True(item.IsClipped);
        // The row is 400 x 300, yet its clip is the viewport's own rectangle.
        Assert.Equal(new AlignedRect(100, 100, 200, 100), item.ClipRect);
        Assert.Same(row, PointerDispatcher.FindTopmost(new Vector2(150, 150)));
        // The row reaches down to y = -100, so it does lie under this point. It is missed only
        // because the viewport ends at y = 100.
        Assert.Null(PointerDispatcher.FindTopmost(new Vector2(150, 50)));
    }

    private ScrollBar MakeBar(string name, float x, float y, float w, float h, ScrollBarDirection direction)
    {
        var track = ui.Box(name, x, y, w, h);
        var handle = new SceneObject("handle", track.Transform).AddComponent<Image>().RectangleTransform;
        // Without a size delta the handle fills exactly the span between its anchors, which lets
        // its share of the track be compared with no margin.
        handle.SizeDelta = Vector2.Zero;
        var bar = track.SceneObject.AddComponent<ScrollBar>();
        bar.Direction = direction;
        bar.Handle = handle;
        return bar;
    }

    /// <summary>
    /// The view still receives the drag, but the step that would move the content is empty, which
    /// separates dragging from wheel scrolling.
    /// </summary>
    private sealed class DragFreeScrollView : ScrollView
    {
        protected override void DragContent(PointerEvent pointer)
        {
        }
    }
}
