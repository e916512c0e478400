/*
 * Places children in a row and reads back their screen rectangles. The theory checks alignment and
 * padding with no frame in between, so asking for a rectangle must already give the laid-out
 * position. The other test runs a frame after each change and checks that the row closes up or
 * spreads out.
 */
using System.Numerics;

namespace Derrick.Tests.UI;

public sealed class HorizontalLayoutGroupTests : IDisposable
{
    private readonly UIScene ui = new();

    public void Dispose() => ui.Dispose();

    [Theory]
    // A 400 x 200 row with padding 10 left, 30 right, 20 top, 40 bottom; children 100 x 50 and 60 x 100, spacing 20,
    // so the row is 180 wide. Expected: bottom-left corners of both children relative to the row's bottom-left.
    [InlineData(LayoutAlignment.UpperLeft, 10f, 130f, 130f, 80f)]
    [InlineData(LayoutAlignment.UpperCenter, 100f, 130f, 220f, 80f)]
    [InlineData(LayoutAlignment.UpperRight, 190f, 130f, 310f, 80f)]
    [InlineData(LayoutAlignment.MiddleLeft, 10f, 85f, 130f, 60f)]
    [InlineData(LayoutAlignment.MiddleCenter, 100f, 85f, 220f, 60f)]
    [InlineData(LayoutAlignment.LowerRight, 190f, 40f, 310f, 40f)]
    public void Children_line_up_left_to_right_inside_the_padding_by_the_alignment(
        LayoutAlignment alignment, float firstX, float firstY, float secondX, float secondY)
    {
        var row = ui.Rect("row", 0, 0, 400, 200);
        var first = ui.Rect("first", 0, 0, 100, 50, row);
        // Wide enough to upset every expected number if an inactive child were counted.
        var hidden = ui.Rect("hidden", 0, 0, 500, 500, row);
        hidden.SceneObject.SetActive(false);
        var second = ui.Rect("second", 0, 0, 60, 100, row);
        // A pivot off the corner must not shift the placement.
        second.Pivot = new Vector2(0.5f, 0.5f);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new Padding(10, 30, 20, 40);
        layout.Spacing = 20;
        layout.ChildAlignment = alignment;

        // The padding leaves X 10 to 370 and Y 40 to 180. Centred, the row starts at 10 + (360 -
        // 180) / 2 = 100. Each child is aligned vertically by its own height: in the middle, the
        // first sits at 40 + (140 - 50) / 2 = 85 and the second at 60.
        Assert.Equal(new Vector2(firstX, firstY), first.GetScreenRect().Min);
        Assert.Equal(new Vector2(secondX, secondY), second.GetScreenRect().Min);
    }

    [Fact]
    public void The_row_is_laid_out_again_after_the_frame_when_children_come_or_change_size()
    {
        var row = ui.Rect("row", 0, 0, 400, 100);
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = -10;
        var first = ui.Rect("first", 0, 0, 100, 100, row);
        ui.Host.RunFrame();
        var second = ui.Rect("second", 0, 0, 100, 100, row);
        ui.Host.RunFrame();
        // Negative spacing overlaps the children: 100 - 10 = 90, and 50 - 10 = 40 after the first
        // one shrinks.
        Assert.Equal(90f, second.GetScreenRect().X);

        first.SizeDelta = new Vector2(50, 100);
        first.SceneObject.SetActive(true);
        ui.Host.RunFrame();
        Assert.Equal(40f, second.GetScreenRect().X);

        first.SceneObject.SetActive(false);
        ui.Host.RunFrame();
        // A hidden child takes its spacing with it, so the second starts at 0 and not at -10.
        Assert.Equal(0f, second.GetScreenRect().X);
    }
}
