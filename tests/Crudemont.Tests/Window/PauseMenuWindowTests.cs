/*
 * Compares the field before and after the pause menu opens, then checks the menu again at the
 * largest interface scale. Screenshots supply the colours and the interface's own rectangles say
 * where to look, so a mismatch between drawing and layout shows up as a wrong pixel. Rectangles
 * count y from the bottom and images count rows from the top, so each lookup turns y over. A few
 * frames run after each change and before its screenshot, so that the picture shows the new state.
 */
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Derrick.Raylib;
using Derrick.Raylib.Tests.Support;
using Plumo.Crudemont;

namespace Crudemont.Tests.Window;

/// <summary>The pause menu drawn over the real field in the real window.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class PauseMenuWindowTests
{
    [Fact]
    public void The_open_menu_is_drawn_over_the_dimmed_field_with_its_rows_where_the_pointer_finds_them()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = new Runtime(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Play, DataDir: data.Path), logToConsole: false));
        App.Start(runtime, FieldScene.Name);
        using var window = WindowHost.Open(runtime);
        // The shot taken after these frames is the yardstick for the dimming, so it must come
        // before the menu opens.
        window.Run(30);
        string before = data.File("before.png");
        window.Screenshot(before);

        var menu = SceneObject.FindComponent<PauseMenuUI>()!;
        menu.Open();
        window.Run(5);
        string shot = data.File("menu.png");
        window.Screenshot(shot);
        var image = PngImage.Read(shot);
        var field = PngImage.Read(before);

        // The corners of the field show through, darker than under the prompt alone.
        foreach (var (x, y) in new[] { (2, 2), (image.Width - 3, image.Height - 3) })
        {
            // Relative to the same pixel in the earlier shot, so the field's own colour does not
            // matter. A corner with a brightness of 500 must fall below 300.
            Assert.True(Brightness(image[x, y]) < Brightness(field[x, y]) * 0.6f, $"({x}, {y}) is {image[x, y]}, not dimmed from {field[x, y]}");
        }
        foreach (string row in new[] { "Row 1", "Row 4", "Row 5", "Row 7" })
        {
            var button = menu.Transform.Find("Menu")!.Find("Panel")!.Find(row)!.Find("Button")!.SceneObject.GetComponent<Image>()!;
            // Moving 0.4 of the width left of the centre lands a tenth of the width inside the
            // left edge. In an image 720 high, a centre at y 300 is row 720 - 1 - 300 = 419.
            var centre = button.RectangleTransform.GetScreenRect().Center;
            // Just left of the caption, on the button's face.
            var (px, py) = ((int)(centre.X - button.RectangleTransform.GetScreenRect().Size.X * 0.4f), image.Height - 1 - (int)centre.Y);
            PixelColour.AssertNear(button.Color, image[px, py], $"{row} at ({px}, {py})");
        }
        var panel = menu.Transform.Find("Menu")!.Find("Panel")!.SceneObject.GetComponent<Image>()!;
        // The rectangle is kept as the size at normal scale, for the comparison after the menu has
        // grown.
        var panelRect = AssertWholeWithGoldTop(panel, image);

        // At the largest interface scale the menu grows with the rest of the interface and still fits whole.
        PlayerSettings.StepInterfaceScale(99);
        window.Run(5);
        string larger = data.File("menu-150.png");
        window.Screenshot(larger);
        var grown = AssertWholeWithGoldTop(panel, PngImage.Read(larger));
        // Asks for clearly more height, not the full ratio: a panel 400 high must exceed 440.
        Assert.True(grown.Size.Y > panelRect.Size.Y * 1.1f, $"at 150% the panel is {grown.Size}, at 100% {panelRect.Size}");
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// The image must show the current layout, because the rectangle is read live from the panel.
    /// Take the screenshot after the frames that follow a change, and call this before changing
    /// anything else.
    /// </summary>
    private static AlignedRect AssertWholeWithGoldTop(Image panel, PngImage image)
    {
        var panelRect = panel.RectangleTransform.GetScreenRect();
        Assert.True(panelRect.Y >= 0f && panelRect.X >= 0f && panelRect.MaxY <= image.Height && panelRect.MaxX <= image.Width,
            $"the panel {panelRect} does not fit the {image.Width}x{image.Height} window");
        int gold = 0;
        // Scans the 80 rows below the panel's top edge. With MaxY at 600 in an image 720 high,
        // these are rows 120 to 199.
        for (int y = image.Height - (int)panelRect.MaxY; y < image.Height - (int)panelRect.MaxY + 80; y++)
        {
            for (int x = (int)panelRect.X; x < (int)(panelRect.X + panelRect.Size.X); x++)
            {
                // The wide tolerance of 40 per channel lets softened edges of the gold text and
                // ring count too.
                gold += PixelColour.Near(image[x, y], (255, 212, 77), 40) ? 1 : 0;
            }
        }
        Assert.True(gold > 300, $"only {gold} gold pixels of the title and the focus ring at the panel's top");
        return panelRect;
    }

    /// <summary>
    /// A plain sum from 0 to 765, enough for comparing a pixel with itself under a shade.
    /// </summary>
    private static float Brightness((byte R, byte G, byte B) pixel) => pixel.R + pixel.G + pixel.B;
}
