/*
 * Checks what a canvas puts in its draw list and how a filled image works out the part it shows.
 * The list tests build a small hierarchy, call CanvasRegistry.Update to rebuild the lists and then
 * read DrawItems, so every change to the scene needs another update before it is read. The fill
 * tests ask the image directly and need no update.
 */
using System.Numerics;
using Derrick.Backend;

namespace Derrick.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly UIScene ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Graphics_are_listed_in_hierarchy_order_with_group_alpha_and_nested_canvases_apart()
    {
        var panel = ui.Box("panel", 0, 0, 200, 200);
        panel.Color = new Color(1, 0, 0, 0.8f);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Rect("inner", 0, 0, 100, 100, panel);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.Box("faded", 0, 0, 50, 50, inner);
        var ignoring = ui.Box("own alpha", 50, 0, 50, 50, inner);
        var own = ignoring.SceneObject.AddComponent<CanvasGroup>();
        own.Alpha = 0.9f;
        own.IgnoreParentGroups = true;
        var popup = new SceneObject("popup", panel.Transform).AddComponent<Canvas>();
        popup.SortOrder = 3;
        ui.Box("in popup", 0, 0, 10, 10, popup);
        ui.Box("last", 100, 100, 10, 10);

        CanvasRegistry.Update();

        var items = ui.Canvas.DrawItems;
        Assert.Equal(["panel", "faded", "own alpha", "last"], Names(items));
        // Group alphas multiply down the hierarchy and then with the graphic's colour: 0.8 * 0.5 =
        // 0.4 for the panel and 0.5 * 0.5 = 0.25 for the faded box. The group that ignores its
        // parents keeps its plain 0.9.
        Assert.Equal(0.4f, items[0].Color.A, 4);
        Assert.Equal(0.25f, items[1].Color.A, 4);
        Assert.Equal(0.9f, items[2].Color.A, 4);
        Assert.Equal(0.25f, ((Image)items[1].Graphic).EffectiveColor.A, 4);
        Assert.Equal(new AlignedRect(100, 100, 10, 10), items[3].ScreenRect);
        Assert.Equal(["in popup"], Names(popup.DrawItems));
        // The popup has a list of its own but still lies below the panel, whose group halves its
        // alpha.
        Assert.Equal(0.5f, popup.DrawItems[0].Color.A, 4);
        Assert.Equal([ui.Canvas, popup], CanvasRegistry.Canvases.ToArray());
        Assert.Equal(ui.Canvas.ScaleFactor, popup.ScaleFactor);

        // With the nested canvas off, its graphics join the parent canvas at their place in the
        // hierarchy, after the inner group and before the last box.
        popup.Enabled = false;
        CanvasRegistry.Update();
        Assert.Equal(["panel", "faded", "own alpha", "in popup", "last"], Names(ui.Canvas.DrawItems));
    }

    [Theory]
    // fill, origin, preserve aspect -> drawn area in a 200 x 100 rectangle at (0, 0), and the sprite's shown span
    [InlineData(1f, FillOrigin.Left, false, 0f, 0f, 200f, 100f, 0f, 1f)]
    [InlineData(0.25f, FillOrigin.Left, false, 0f, 0f, 50f, 100f, 0f, 0.25f)]
    [InlineData(0.25f, FillOrigin.Right, false, 150f, 0f, 50f, 100f, 0.75f, 1f)]
    [InlineData(1f, FillOrigin.Left, true, 50f, 0f, 100f, 100f, 0f, 1f)]
    [InlineData(0.5f, FillOrigin.Right, true, 100f, 0f, 50f, 100f, 0.5f, 1f)]
    public void A_filled_image_shows_a_share_of_its_width_from_its_origin(
        float fill, FillOrigin origin, bool preserveAspect, float x, float y, float w, float h, float from, float to)
    {
        var image = ui.Box("bar", 0, 0, 200, 100);
        image.Sprite = new Sprite { Image = "Sprites/Square.png", Width = 64, Height = 64 };
        image.FillAmount = fill;
        image.FillOrigin = origin;
        image.PreserveAspect = preserveAspect;

        // Keeping the aspect comes first: the square sprite shrinks to 100 x 100 and is centred at
        // X 50. The fill then cuts that area, so half from the right starts at 50 + 50 = 100, is
        // 50 wide and shows the sprite from 0.5 to 1.
        image.GetDrawnArea(image.RectangleTransform.GetScreenRect(), out var area, out float spriteFrom, out float spriteTo);

        Assert.Equal(new AlignedRect(x, y, w, h), area);
        Assert.Equal(from, spriteFrom);
        Assert.Equal(to, spriteTo);
    }

    [Fact]
    public void Fill_amounts_outside_the_range_are_clamped()
    {
        var image = ui.Box("bar", 0, 0, 200, 100);
        image.FillAmount = 1.2f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.1f;
        Assert.Equal(0f, image.FillAmount);
        // NaN lies neither below nor above the range, so it is rejected instead of clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.FillAmount = float.NaN);
    }

    /// <summary>
    /// Copies the names into an array, because a span cannot be passed to LINQ or to the collection
    /// assertions used here.
    /// </summary>
    private static string[] Names(ReadOnlySpan<GraphicDrawItem> items)
    {
        var names = new string[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            names[i] = items[i].Graphic.Name;
        }
        return names;
    }
}
