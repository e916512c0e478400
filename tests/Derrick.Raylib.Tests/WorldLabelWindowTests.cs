/*
 * Renders rich text in a real window, saves the frame as a PNG and judges it by counting pixels of
 * known colours, since the exact glyph shapes depend on the font. The two label tests build a
 * LabelStage first, then add labels to its scene, open the window over its runtime and wait for
 * the fade-in before the screenshot. Count looks inside the cells a label's layout predicts, which
 * ties layout to picture, while Extent searches the whole image for one colour and boxes it. The
 * screen text test has no scene: it draws straight through the window's text drawer and reads the
 * frame back itself.
 */
using System.Numerics;
using Derrick.Backend;
using Derrick.Raylib.Tests.Support;

namespace Derrick.Raylib.Tests;

/// <summary>Rich text drawn by the window backend with the game's font: world labels and screen text.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class WorldLabelWindowTests
{
    /// <summary>
    /// Used for both the camera's clear colour and the box in front of the price, so the box cannot
    /// be mistaken for text. In bytes it is about (31, 41, 56), which stays above the limit of 24
    /// per channel used to find the dark outlines.
    /// </summary>
    private static readonly Color Backdrop = new(0.12f, 0.16f, 0.22f);
    private static readonly Raylib_cs.Color CoinColour = new(40, 200, 255, 255);

    [Fact]
    public void A_label_shows_its_coloured_span_and_its_inline_sprite_where_its_layout_puts_them_over_a_model_in_front()
    {
        // Must come before the sprite sheet is loaded and before any object is made: its
        // constructor writes the content, opens the runtime on it and creates the scene.
        using var stage = new LabelStage();
        var (data, log, runtime, camera) = (stage.Data, stage.Log, stage.Runtime, stage.Camera);
        var sheet = Assets.Load<SpriteSheet>("Sprites/Icons")!;

        var label = new SceneObject("price").AddComponent<WorldLabel>();
        label.Transform.Position = new Vector3(0f, 1f, 10f);
        label.FontSize = 1.6f;
        label.SpriteSheet = sheet;
        label.Text = "<sprite=\"coin\"> <b><color=#FF3B30>Max</color></b> 16/20";
        // Turned away from the camera on purpose: facing it must not depend on the transform.
        label.Transform.LocalEulerAngles = new Vector3(0f, 140f, 30f);
        // A box of the backdrop's colour stands between the camera and the price: labels are drawn over the
        // models in front of them, or "Max" would read "ax" behind a barrel.
        var box = new SceneObject("box in front").AddComponent<MeshRenderer>();
        box.Shape = MeshShape.Box;
        box.Color = Backdrop;
        box.Transform.Position = new Vector3(0f, 1f, 7f);
        box.Transform.LocalScale = new Vector3(6f, 3f, 0.5f);
        var sign = new SceneObject("sign").AddComponent<WorldLabel>();
        sign.Transform.Position = new Vector3(0f, -2.5f, 10f);
        sign.FontSize = 1.2f;
        sign.FaceCamera = false;
        sign.Text = "Ação, façanha: ü, ñ, õ";

        // A block rather than a using declaration, because the test goes on to check what closing
        // the window leaves behind.
        using (var window = WindowHost.Open(runtime))
        {
            // The real font measures now: narrow and wide letters differ, unlike the estimate.
            Assert.NotSame(EstimatedTextMeasurer.Instance, TextMeasuring.Measurer);
            Assert.True(TextMeasuring.Measurer.Advance('W', 10f, false) > 2f * TextMeasuring.Measurer.Advance('i', 10f, false));

            // A half-faded label would be blended with the backdrop and miss the colour limits in
            // Count, so the picture is taken only after this.
            LabelFading.RunUntilFadedIn(window);
            string path = data.File(Path.Combine("shots", "labels.png"));
            window.Screenshot(path);
            var image = PngImage.Read(path);

            // Read while the window is open, so the cells come from the same real font that drew
            // the picture.
            var glyphs = label.GetLayout().Glyphs.ToArray();
            // One coin, three letters of "Max" and five characters of "16/20" make nine: the two
            // spaces produce no glyph. The slices below rely on this order, 0 for the coin, 1 to 3
            // for "Max" and 4 to 8 for the numbers.
            Assert.Equal(9, glyphs.Length);
            var coin = glyphs[0];
            Assert.Same(sheet.Find("coin"), coin.Sprite);
            var max = glyphs[1..4];
            Assert.All(max, g => Assert.True(g.Bold));
            var numbers = glyphs[4..];

            var coinCounts = Count(image, camera, label, [coin]);
            var maxCounts = Count(image, camera, label, max);
            var numberCounts = Count(image, camera, label, numbers);
            Assert.True(coinCounts.Coin > 100, $"the coin shows {coinCounts.Coin} coin pixels");
            // The region next to the coin in the sheet is pure red, so sampling the wrong part of
            // the sheet would show up here, as would "Max" spilling into the coin's cell.
            Assert.Equal(0, coinCounts.Red);
            Assert.True(maxCounts.Red > 150, $"\"Max\" shows {maxCounts.Red} red pixels");
            Assert.Equal(0, maxCounts.Coin);
            // White with no red shows that the colour span ended at its closing tag.
            Assert.True(numberCounts.White > 150 && numberCounts.Red == 0, $"\"16/20\" shows {numberCounts.White} white and {numberCounts.Red} red pixels");

            // The sign is drawn too (light pixels around its position), and far corners are untouched.
            var signCounts = Count(image, camera, sign, sign.GetLayout().Glyphs.ToArray());
            Assert.True(signCounts.White > 150, $"the sign shows {signCounts.White} white pixels");
            Assert.Equal(0, Count(image, 0, 0, 120, 120).White + Count(image, 0, 0, 120, 120).Red);

            // These frames let one-time allocations happen before the measurement. The next 60
            // must then add no managed bytes on this thread.
            window.Run(maxFrames: 30);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window.Run(maxFrames: 60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Closing the window has to put the estimating measurer back, or later tests in the
        // process would measure with a font whose window is gone.
        Assert.Same(EstimatedTextMeasurer.Instance, TextMeasuring.Measurer);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Labels_meeting_at_one_point_are_drawn_apart_with_outlines_and_one_under_a_panel_comes_out_from_under_it()
    {
        using var stage = new LabelStage();
        var (data, log, runtime, camera) = (stage.Data, stage.Log, stage.Runtime, stage.Camera);
        // The stack's "Max" and a pump's rate at the same spot, as on a pump's pad; the stack goes first.
        var max = FacingLabel("Max", new Vector3(0f, 0f, 12f), new Color(1f, 0.23f, 0.19f));
        max.Priority = 1;
        var rate = FacingLabel("1 per second", new Vector3(0f, 0f, 12f), new Color(0.24f, 0.9f, 0.43f));
        var count = FacingLabel("0/5", new Vector3(-4f, 2f, 12f), Color.White);

        // Declared after the stage, so it is disposed first, while the runtime it draws is still
        // open.
        using var window = WindowHost.Open(runtime);
        window.Run(maxFrames: 2);
        // Screen points have Y running up from the bottom, as the canvas does, while image rows
        // run down. That is why the panel's position needs no flip here but its rectangle does
        // when compared with the picture.
        var home = camera.WorldToScreenPoint(count.Transform.Position);
        var canvas = new SceneObject("hud").AddComponent<Canvas>();
        // With the reference resolution equal to the screen, one canvas unit is one pixel, so the
        // projected point can be used as it is.
        canvas.ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
        var panelRect = new SceneObject("panel", canvas.Transform).AddComponent<RectangleTransform>();
        panelRect.AnchorMin = panelRect.AnchorMax = panelRect.Pivot = new Vector2(0.5f, 0.5f);
        // The anchors are at the screen's centre, so the position is an offset from there. On a
        // 1280 by 720 screen, a point at (500, 450) would become (-140, 90).
        panelRect.AnchoredPosition = new Vector2(home.X - Screen.Width / 2f, home.Y - Screen.Height / 2f);
        panelRect.SizeDelta = new Vector2(90f, 60f);
        var panel = panelRect.SceneObject.AddComponent<Image>();
        panel.Color = new Color(0.2f, 0.25f, 0.6f);
        // Waits again after the panel is added, so the picture shows where the count settles with
        // the panel in place.
        LabelFading.RunUntilFadedIn(window);
        string path = data.File("apart.png");
        window.Screenshot(path);
        var image = PngImage.Read(path);

        // "Max" is about (255, 59, 48) and the rate about (61, 230, 110), so neither passes the
        // other's test. The panel, about (51, 64, 153), passes none of the colour tests here.
        var red = Extent(image, p => p.R > 200 && p.G < 100 && p.B < 100);
        var green = Extent(image, p => p.G > 180 && p.R < 120 && p.B < 150);
        var white = Extent(image, p => p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(red.Count > 150 && green.Count > 150, $"{red.Count} red and {green.Count} green pixels");
        Assert.False(red.Box.Overlaps(green.Box), $"\"Max\" spans {red.Box} and the rate {green.Box}");
        // Under the panel the count would not show at all; it stands beside it.
        Assert.True(white.Count > 60, $"{white.Count} white pixels of the count");
        // Flips the panel into image rows: the top edge is MaxY on screen, so it becomes
        // Screen.Height - MaxY, and the height carries over. A panel from 400 to 460 on a 720 high
        // screen starts at row 260.
        Assert.False(white.Box.Overlaps(panelRect.GetScreenRect() with { Y = Screen.Height - panelRect.GetScreenRect().MaxY }));
        // Each letter has its dark outline on the backdrop.
        Assert.True(Extent(image, p => p.R < 24 && p.G < 24 && p.B < 24).Count > red.Count / 2, "the letters have no outline");

        // The fade-in frames have already served as the warm-up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        window.Run(maxFrames: 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Screen_text_wraps_within_its_rectangle_and_is_centred_in_it()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, WriteContent(data));
        using var window = WindowHost.Open(runtime);
        var rect = new Raylib_cs.Rectangle(340, 200, 600, 300);
        string path = data.File("text.png");

        Raylib_cs.Raylib.BeginDrawing();
        // Black everywhere but the text, so brightness alone can tell text from background below.
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        window.TextDrawer.Draw(
            "<b>Level 3</b>\nPlenty of crude <color=#FF3B30>oil</color> waits under the sand, ready to pump.",
            rect, 40f, Color.White, HorizontalTextAlignment.Center, VerticalTextAlignment.Middle);
        // Raylib collects draw calls in a batch. Without this flush the text could still be
        // waiting there when the pixels are read back.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        // Has to happen before EndDrawing, which swaps the buffers and so ends access to the frame
        // just drawn.
        WindowContent.Save(Raylib_cs.Raylib.LoadImageFromScreen(), path);
        Raylib_cs.Raylib.EndDrawing();

        var image = PngImage.Read(path);
        // The starting values lie outside any image, so the first matching pixel sets all four
        // limits.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, red = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                // Leaves out the background and faint smoothed edges. The red word still counts as
                // text, as 255 + 59 + 48 = 362.
                if (r + g + b < 150)
                {
                    continue;
                }
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                red += r > 200 && g < 90 && b < 90 ? 1 : 0;
            }
        }
        Assert.True(red > 100, $"only {red} red pixels");
        // A title and at least two wrapped lines, all inside the rectangle's width, the block centred in it.
        Assert.True(minX >= rect.X && maxX < rect.X + rect.Width, $"text spans x {minX}..{maxX}");
        // The limit is 80 pixels, twice the font size of 40, which one line of text would not
        // span.
        Assert.True(maxY - minY > 2.5f * 40f * 0.8f, $"text spans y {minY}..{maxY}: it did not wrap");
        // The rectangle's centre is (640, 350), so the text's middle may lie from 625 to 655
        // across and from 335 to 365 down. The slack covers letters whose ink does not fill their
        // cells evenly.
        Assert.InRange((minX + maxX) / 2f, rect.X + rect.Width / 2f - 15f, rect.X + rect.Width / 2f + 15f);
        Assert.InRange((minY + maxY) / 2f, rect.Y + rect.Height / 2f - 15f, rect.Y + rect.Height / 2f + 15f);
    }

    /// <summary>Content with the game's fonts and a sprite sheet whose "coin" is a light-blue disc.</summary>
    private static string WriteContent(TempDirectory data)
    {
        // The sheet is loaded as "Sprites/Icons", a path below this root without the extension,
        // and its Image field is also given from the root.
        string root = WindowContent.CreateWithFonts(data);
        string sprites = Path.Combine(root, "Sprites");
        var image = Raylib_cs.Raylib.GenImageColor(128, 64, new Raylib_cs.Color(0, 0, 0, 0));
        // A radius of 30 round (32, 32) keeps the disc inside the coin's 64 by 64 region with a
        // transparent rim, so it does not touch the red square beside it.
        Raylib_cs.Raylib.ImageDrawCircle(ref image, 32, 32, 30, CoinColour);
        Raylib_cs.Raylib.ImageDrawRectangle(ref image, 64, 0, 64, 64, new Raylib_cs.Color(255, 0, 0, 255));
        WindowContent.Save(image, Path.Combine(sprites, "icons.png"));
        File.WriteAllText(Path.Combine(sprites, "Icons.json"), """
            {
              "type": "SpriteSheet",
              "fields": {
                "Image": "Sprites/icons.png",
                "Regions": [
                  { "Name": "coin", "X": 0, "Y": 0, "Width": 64, "Height": 64 },
                  { "Name": "ruby", "X": 64, "Y": 0, "Width": 64, "Height": 64 }
                ]
              }
            }
            """);
        return root;
    }

    /// <summary>A window's scene with the game's fonts and the test sprites, a camera at the origin looking along +Z over the backdrop.</summary>
    private sealed class LabelStage : IDisposable
    {
        /// <summary>
        /// Field and property initialisers run in textual order before the constructor body. The
        /// screen is therefore asked for first, and a skipped test leaves no directory or log
        /// capture behind; Data and Log then exist before the runtime opens.
        /// </summary>
        private readonly VirtualScreen screen = VirtualScreen.OpenOrSkip();

        public LabelStage()
        {
            Runtime = TestRuntime.Open(Data, WriteContent(Data));
            Scenes.CreateScene("Labels");
            Camera = new SceneObject("camera").AddComponent<Camera>();
            Camera.ClearColor = Backdrop;
        }

        public TempDirectory Data { get; } = new();

        public LogCapture Log { get; } = new();

        public Runtime Runtime { get; }

        public Camera Camera { get; }

        /// <summary>
        /// Closes the runtime before the log capture, the directory it reads from and the screen it
        /// may draw on. Tests must read Log before this point.
        /// </summary>
        public void Dispose()
        {
            Runtime.Dispose();
            Log.Dispose();
            Data.Dispose();
            screen.Dispose();
        }
    }

    /// <summary>
    /// Leaves FaceCamera and Priority at their defaults, so a caller that needs a label placed
    /// ahead of others raises its priority afterwards.
    /// </summary>
    private static WorldLabel FacingLabel(string text, Vector3 position, Color color)
    {
        var label = new SceneObject(text).AddComponent<WorldLabel>();
        label.Transform.Position = position;
        label.FontSize = 1.2f;
        label.Bold = true;
        label.Color = color;
        label.Text = text;
        return label;
    }

    /// <summary>How many pixels match, and the box round them (image pixels, Y down).</summary>
    private static (int Count, AlignedRect Box) Extent(PngImage image, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (match(image[x, y]))
                {
                    count++;
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }
        // The limits are inclusive, hence the + 1: columns 10 to 14 are 5 wide. With no match the
        // limits still hold their starting values and would give a negative size, so the box is
        // default instead; callers assert the count as well as the box.
        return (count, count == 0 ? default : new AlignedRect(minX, minY, maxX - minX + 1, maxY - minY + 1));
    }

    /// <summary>Pixels of the coin's colour, of the red span, and near-white ones, inside the glyphs' cells on screen.</summary>
    private static (int Coin, int Red, int White) Count(PngImage image, Camera camera, WorldLabel label, TextGlyph[] glyphs)
    {
        var total = (Coin: 0, Red: 0, White: 0);
        foreach (var glyph in glyphs)
        {
            // The label faces the camera, which looks along +Z with Y up: layout X is world X, layout Y is world -Y.
            var origin = label.Transform.Position;
            // Projects two opposite corners of the glyph's cell. Layout positions are relative to
            // the label's origin, so this holds only for a label whose text lies square to the
            // camera.
            var topLeft = camera.WorldToScreenPoint(origin + new Vector3(glyph.Position.X, -glyph.Position.Y, 0f));
            var bottomRight = camera.WorldToScreenPoint(origin + new Vector3(glyph.Position.X + glyph.Width, -glyph.Position.Y - glyph.Size, 0f));
            // Turns the upward screen Y into an image row. On a 720 high screen, corners (600.7,
            // 420.2) and (630.9, 380.5) give left 600, top 300, width 30 and height 40.
            int left = (int)topLeft.X, top = Screen.Height - (int)topLeft.Y;
            var counts = Count(image, left, top, (int)bottomRight.X - left, Screen.Height - (int)bottomRight.Y - top);
            total = (total.Coin + counts.Coin, total.Red + counts.Red, total.White + counts.White);
        }
        return total;
    }

    /// <summary>
    /// Sorts each pixel of a rectangle into at most one colour. The loop limits are clamped to the
    /// image while the far edge still comes from the unclamped corner, so a cell starting at -10
    /// loses ten columns instead of sliding inwards.
    /// </summary>
    private static (int Coin, int Red, int White) Count(PngImage image, int left, int top, int width, int height)
    {
        var counts = (Coin: 0, Red: 0, White: 0);
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, top + height); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(image.Width, left + width); x++)
            {
                var (r, g, b) = image[x, y];
                // Allows 11 steps either way per channel for filtering: red 29 to 51, green 189 to
                // 211, blue 244 and up. Smoothed edges fall outside and are not counted.
                if (Math.Abs(r - CoinColour.R) < 12 && Math.Abs(g - CoinColour.G) < 12 && Math.Abs(b - CoinColour.B) < 12)
                {
                    counts.Coin++;
                }
                else if (r > 230 && g < 80 && b < 80)
                {
                    counts.Red++;
                }
                else if (r > 235 && g > 235 && b > 235)
                {
                    counts.White++;
                }
            }
        }
        return counts;
    }
}
