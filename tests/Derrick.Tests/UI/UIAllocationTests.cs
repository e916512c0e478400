/*
 * Measures that pointer dispatch, the host frame and the canvas update together allocate nothing
 * on this thread once warmed up. One scene holds a scroll view, a layout group and twenty fading
 * buttons, and the local Frame function drives it with the same input pattern before and during
 * the measurement.
 */
using System.Numerics;
using Derrick.Backend;

namespace Derrick.Tests.UI;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class UIAllocationTests
{
    [Fact]
    public void Dispatching_pointers_and_walking_the_canvases_allocates_nothing_once_warmed_up()
    {
        using var ui = new UIScene();
        var view = ui.Box("viewport", 0, 0, 400, 400);
        var content = ui.Rect("content", 0, 0, 400, 2000, view);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        var row = ui.Rect("row", 0, 0, 400, 100, content);
        row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < 20; i++)
        {
            var button = ui.Box("button " + i, 0, 0, 20, 20, row).SceneObject.AddComponent<Button>();
            button.Colors = button.Colors with { FadeDuration = 0.2f };
            ui.Box("label", 0, 0, 10, 10, button);
        }
        var samples = new PointerSample[2];

        void Frame(int i)
        {
            float x = i % 400;
            // The mouse is held for 15 of every 30 frames and scrolls on every seventh, so
            // presses, releases and scrolling recur throughout the measured 240 frames.
            samples[0] = new PointerSample(PointerSample.MouseId, new Vector2(x, 50), i % 30 < 15, new Vector2(0, i % 7 == 0 ? 1 : 0));
            samples[1] = new PointerSample(3, new Vector2(400 - x, 80), Pressed: true);
            PointerDispatcher.Process(samples);
            ui.Host.RunFrame();
            CanvasRegistry.Update();
        }

        for (int i = 0; i < 120; i++)
        {
            Frame(i);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 360; i++)
        {
            Frame(i);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The viewport, 20 buttons and 20 labels make 41; the content and row rectangles add no
        // draw item.
        Assert.Equal(41, ui.Canvas.DrawItems.Length);
    }
}
