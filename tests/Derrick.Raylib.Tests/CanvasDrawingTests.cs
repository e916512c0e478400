/*
 * Draws canvases through a real window and checks them by reading pixels back from screenshots.
 * Each test opens a virtual screen, a temporary folder and a runtime, builds its scene and canvas,
 * opens the window, runs frames, then samples a screenshot at points taken from GetScreenRect.
 * OpenRuntime has WriteContent paint sprites in known colours, and the assertions rely on those
 * colours, so the two must change together. Element, Plain, Text and Stretch build the canvas;
 * Count and CountInLabel tally pixels by hue. Screen points are measured from the bottom, image
 * rows from the top.
 */
using System.Numerics;
using Derrick.Raylib.Tests.Support;
using static Derrick.Raylib.Tests.Support.PixelColour;

namespace Derrick.Raylib.Tests;

/// <summary>Canvases drawn by the window backend over the scene, read back from screenshots.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class CanvasDrawingTests
{
    /// <summary>
    /// In bytes this is about (143, 194, 237): its red of 143 keeps it out of the blue class in
    /// Count, which needs red below 120. A sky with less red could be counted as blue text.
    /// </summary>
    private static readonly Color Sky = new(0.56f, 0.76f, 0.93f);
    private static readonly Color PanelColour = new(0.12f, 0.14f, 0.22f);
    /// <summary>
    /// About (61, 217, 110), which meets the green test in Count, so a counted rectangle must not
    /// overlap the filled bar.
    /// </summary>
    private static readonly Color BarColour = new(0.24f, 0.85f, 0.43f);
    /// <summary>
    /// Used both to paint the coin in WriteContent and to recognise it in Count, so the picture and
    /// the check cannot drift apart.
    /// </summary>
    private static readonly (byte R, byte G, byte B) CoinFace = (250, 200, 50);

    /// <summary>
    /// Builds one scene holding every kind of element, then checks the first screenshot, the
    /// allocations of steady frames, and a second screenshot after a text change. The stages share
    /// the window and the runtime, so their order matters.
    /// </summary>
    [Fact]
    public void The_canvas_is_drawn_over_the_scene_with_its_panel_button_and_rich_texts()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        // Opened before the runtime, so that the final check on its problems covers start-up as
        // well as drawing. The using declarations are disposed in reverse order: the window first,
        // the screen last.
        using var log = new LogCapture();
        using var runtime = OpenRuntime(data);
        Scenes.CreateScene("Field");
        var icons = Assets.Load<SpriteSheet>("Sprites/Icons")!;

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.ClearColor = Sky;
        camera.Transform.Position = new Vector3(0f, 4f, -9f);
        camera.Transform.LookAt(new Vector3(-1f, 1f, 4f));
        var sun = new SceneObject("sun").AddComponent<DirectionalLight>();
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        sun.AmbientIntensity = 0.55f;
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 6f);
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);
        ground.AddComponent<MeshRenderer>().Color = new Color(0.87f, 0.76f, 0.55f);
        var tank = new SceneObject("tank");
        tank.Transform.Position = new Vector3(-3.5f, 1.5f, 4f);
        tank.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        var tankLook = tank.AddComponent<MeshRenderer>();
        tankLook.Shape = MeshShape.Cylinder;
        tankLook.Color = new Color(0.86f, 0.22f, 0.2f);

        var label = new SceneObject("yield").AddComponent<WorldLabel>();
        label.Transform.Position = new Vector3(-5f, 4.6f, 4f);
        label.FontSize = 0.9f;
        label.SpriteSheet = icons;
        label.Text = "<sprite=\"coin\"> <b><color=#3CE66E>+320</color></b>";

        var canvas = new SceneObject("hud").AddComponent<Canvas>();
        var root = canvas.Transform;

        // Anchors and pivot all sit at the top left, so the position is an inset of 40 from both
        // edges. The radius of 55 is half the height of 110, which makes the ends fully round.
        var pill = Plain(Element("wallet", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(600f, 110f)),
            new Color(0.09f, 0.11f, 0.17f, 0.88f), 55f);
        // The margin of 36 on each side leaves the text 600 - 72 = 528 wide at the pill's full
        // height, clear of the round ends.
        var wallet = Text(Stretch("amount", pill.Transform, 36f), "<sprite=\"coin\"> <b>12,500</b>  <color=#3CE66E>+320/s</color>", 56f, Color.White, icons);
        wallet.VerticalAlignment = VerticalTextAlignment.Middle;

        var anchor = new Vector2(1f, 0.5f);
        // Same size as the panel but 4 further right and 14 lower, and created first so that the
        // panel covers all but the rim of it.
        Plain(Element("shadow", root, anchor, anchor, anchor, new Vector2(-56f, -14f), new Vector2(640f, 820f)), new Color(0f, 0f, 0f, 0.3f), 40f);
        var panel = Plain(Element("panel", root, anchor, anchor, anchor, new Vector2(-60f, 0f), new Vector2(640f, 820f)), PanelColour, 36f);
        var top = new Vector2(0.5f, 1f);
        var title = Text(Element("title", panel.Transform, top, top, top, new Vector2(0f, -50f), new Vector2(560f, 80f)), "<b>Pump Station</b>", 60f, Color.White, null);
        title.HorizontalAlignment = HorizontalTextAlignment.Center;
        var about = Text(Element("about", panel.Transform, top, top, top, new Vector2(0f, -170f), new Vector2(560f, 200f)),
            "Level 3 pump. Draws <color=#4FC3F7>deep crude</color> from under the sand, day and night.", 40f, new Color(0.82f, 0.86f, 0.94f), icons);
        Text(Element("storage", panel.Transform, top, top, top, new Vector2(0f, -350f), new Vector2(560f, 50f)), "Storage  <b>65%</b>", 38f, new Color(0.82f, 0.86f, 0.94f), null);
        Plain(Element("track", panel.Transform, top, top, top, new Vector2(0f, -420f), new Vector2(560f, 44f)), new Color(0.06f, 0.07f, 0.11f), 22f);
        // Lies exactly on the track and is created after it. With 0.65 filled, the track's dark
        // colour shows through in the last 35%, which the test samples below.
        var bar = Plain(Element("bar", panel.Transform, top, top, top, new Vector2(0f, -420f), new Vector2(560f, 44f)), BarColour, 22f);
        bar.FillAmount = 0.65f;
        var bottom = new Vector2(0.5f, 0f);
        var buttonRect = Element("upgrade", panel.Transform, bottom, bottom, bottom, new Vector2(0f, 60f), new Vector2(520f, 140f));
        var buttonImage = buttonRect.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = Assets.Load<Sprite>("Sprites/Button")!;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var caption = Text(Stretch("caption", buttonRect.Transform, 0f), "<b>UPGRADE</b>   <sprite=\"coin\"> 500", 50f, Color.White, icons);
        caption.HorizontalAlignment = HorizontalTextAlignment.Center;
        caption.VerticalAlignment = VerticalTextAlignment.Middle;
        // The caption stretches over the whole button, so it is taken out of pointer handling and
        // leaves that to the button beneath.
        caption.AcceptsPointer = false;

        using var window = WindowHost.Open(runtime);
        // The world label is counted in the screenshot, so frames are run until it has faded in; a
        // half-faded coin or span would miss the colour limits.
        LabelFading.RunUntilFadedIn(window);
        string path = data.File("field.png");
        window.Screenshot(path);
        var image = PngImage.Read(path);

        var panelRect = panel.RectangleTransform.GetScreenRect();
        // Twelve pixels in from the left at mid height, where the edge is straight and no child
        // element reaches.
        AssertNear(PanelColour, image.AtScreenPoint(panelRect.X + 12f, panelRect.Center.Y), "panel");
        // Rounded: the very corner shows what lies beneath, the middle of the edge is the panel.
        Assert.NotEqual(PanelColour.RByte, image.AtScreenPoint(panelRect.X + 1f, panelRect.MaxY - 1f).R);
        AssertNear(PanelColour, image.AtScreenPoint(panelRect.Center.X, panelRect.MaxY - 2f), "panel's top edge");

        // The limits are low minimums: blended glyph edges fall outside the colour classes, so
        // only the solid cores are sure to count.
        var walletCounts = Count(image, wallet.RectangleTransform.GetScreenRect());
        Assert.True(walletCounts.Coin > 200, $"the wallet's coin shows {walletCounts.Coin} pixels");
        Assert.True(walletCounts.Green > 80, $"the wallet's green span shows {walletCounts.Green} pixels");
        Assert.True(walletCounts.White > 80, $"the wallet's amount shows {walletCounts.White} pixels");
        var aboutCounts = Count(image, about.RectangleTransform.GetScreenRect());
        Assert.True(aboutCounts.Blue > 80, $"the blue span shows {aboutCounts.Blue} pixels");
        // This text has the icon sheet but no sprite tag, and only a blue span. Counts cannot be
        // negative, so a zero sum means both are zero.
        Assert.Equal(0, aboutCounts.Coin + aboutCounts.Green);

        // The button's picture, its caption in white and its coin over it.
        var buttonOnScreen = buttonRect.GetScreenRect();
        // Near the left end, away from the centred caption. Halfway down the gradient the picture
        // is about (249, 137, 30), well inside the limits that follow.
        var orange = image.AtScreenPoint(buttonOnScreen.X + 20f, buttonOnScreen.Center.Y);
        Assert.True(orange.R > 220 && orange.G is > 80 and < 170 && orange.B < 60, $"the button is {orange}");
        var captionCounts = Count(image, buttonOnScreen);
        Assert.True(captionCounts.White > 150 && captionCounts.Coin > 100, $"the caption shows {captionCounts.White} white and {captionCounts.Coin} coin pixels");

        var barRect = bar.RectangleTransform.GetScreenRect();
        // The samples at 30% and 85% of the width lie on either side of the 65% fill edge, far
        // enough away not to depend on its exact pixel.
        AssertNear(BarColour, image.AtScreenPoint(barRect.X + barRect.Width * 0.3f, barRect.Center.Y), "filled part of the bar");
        AssertNear(new Color(0.06f, 0.07f, 0.11f), image.AtScreenPoint(barRect.X + barRect.Width * 0.85f, barRect.Center.Y), "empty part of the bar");

        // The scene under the canvas: the lit red tank where the camera puts it, and the label's span and coin.
        var tankPoint = camera.WorldToScreenPoint(tank.Transform.Position);
        var red = image.AtScreenPoint(tankPoint.X, tankPoint.Y);
        // Lighting changes the shade, so the test compares channels instead of matching a colour:
        // the mesh's red is nearly four times its green and blue.
        Assert.True(red.R > 120 && red.R > 2 * red.G && red.R > 2 * red.B, $"the tank is {red}");
        var labelCounts = CountInLabel(image, camera, label);
        Assert.True(labelCounts.Coin > 100 && labelCounts.Green > 100, $"the label shows {labelCounts.Coin} coin and {labelCounts.Green} green pixels");

        // Steady frames with all of this allocate nothing.
        window.Run(maxFrames: 20);
        // Read only after 20 warm-up frames, so that one-time allocations are not counted. The
        // counter covers this thread alone, and nothing but the 60 frames may come between the two
        // readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        window.Run(maxFrames: 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A new text replaces the kept layout: the coin and the span are gone, the amount stays.
        wallet.Text = "<b>12,750</b>";
        // One frame is run so that the new text is laid out and drawn before the same file is
        // written again and read back.
        window.Run(maxFrames: 1);
        window.Screenshot(path);
        var changed = Count(PngImage.Read(path), wallet.RectangleTransform.GetScreenRect());
        Assert.True(changed.Coin + changed.Green == 0 && changed.White > 80, $"after the change the wallet shows {changed}");
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Runs once per origin. The sprite has a different colour in each half, so the test can tell a
    /// correct fill from one that squeezes the whole picture into half the space or shows the wrong
    /// half.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left)]
    [InlineData(FillOrigin.Right)]
    public void A_half_filled_image_shows_only_its_half_of_the_sprite(FillOrigin origin)
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = OpenRuntime(data);
        Scenes.CreateScene("Fill");
        new SceneObject("camera").AddComponent<Camera>().ClearColor = Color.Black;
        var canvas = new SceneObject("hud").AddComponent<Canvas>();
        // Matching the reference to the default screen size keeps one canvas unit equal to one
        // pixel, so the sizes below can be read as pixels.
        canvas.ReferenceResolution = new Vector2(Screen.DefaultWidth, Screen.DefaultHeight);
        var centre = new Vector2(0.5f);
        var rect = Element("gauge", canvas.Transform, centre, centre, centre, Vector2.Zero, new Vector2(600f, 200f));
        var gauge = rect.SceneObject.AddComponent<Image>();
        // Left half red, right half blue: the half shown must come from the matching side of the picture.
        gauge.Sprite = Assets.Load<Sprite>("Sprites/Halves")!;
        gauge.FillAmount = 0.5f;
        gauge.FillOrigin = origin;

        using var window = WindowHost.Open(runtime);
        window.Run(maxFrames: 2);
        string path = data.File("fill.png");
        window.Screenshot(path);
        var image = PngImage.Read(path);

        var area = rect.GetScreenRect();
        // The middle of the filled half, as a fraction of the width. For Left on the 600-wide
        // gauge that is 150 pixels in, with the empty sample at 450; Right swaps the two.
        var shownSide = origin == FillOrigin.Left ? 0.25f : 0.75f;
        var emptySide = 1f - shownSide;
        var shown = image.AtScreenPoint(area.X + area.Width * shownSide, area.Center.Y);
        if (origin == FillOrigin.Left)
        {
            Assert.True(shown.R > 240 && shown.B < 20, $"the left half is {shown}, not the picture's red");
        }
        else
        {
            Assert.True(shown.B > 240 && shown.R < 20, $"the right half is {shown}, not the picture's blue");
        }
        // Exact equality works because the camera clears to pure black and nothing is drawn there.
        // The byte casts give the tuple the same type as the pixel.
        Assert.Equal(((byte)0, (byte)0, (byte)0), image.AtScreenPoint(area.X + area.Width * emptySide, area.Center.Y));
        // The fill edge is at the middle, give or take a pixel.
        float edge = area.X + area.Width * 0.5f;
        // For Left the edge is 300 pixels in: 298 must be lit and 302 black. For Right the two
        // signs swap.
        Assert.NotEqual(((byte)0, (byte)0, (byte)0), image.AtScreenPoint(edge + (origin == FillOrigin.Left ? -2f : 2f), area.Center.Y));
        Assert.Equal(((byte)0, (byte)0, (byte)0), image.AtScreenPoint(edge + (origin == FillOrigin.Left ? 2f : -2f), area.Center.Y));
    }

    /// <summary>
    /// Nests an oversized element in a clipped viewport, puts an unclipped sibling after it, and
    /// sets a sprite cursor. All three are checked in one screenshot, then the cursor is cleared.
    /// </summary>
    [Fact]
    public void What_lies_under_a_clip_is_cut_to_it_and_the_sprite_cursor_is_drawn_over_everything()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = OpenRuntime(data);
        Scenes.CreateScene("Clip");
        new SceneObject("camera").AddComponent<Camera>().ClearColor = Color.Black;
        var canvas = new SceneObject("hud").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Screen.DefaultWidth, Screen.DefaultHeight);
        var centre = new Vector2(0.5f);
        // The viewport reaches 200 left and right of the centre and 100 up and down. The content,
        // shifted 100 right, reaches from -300 to 500 across and 300 up and down, so it overhangs
        // on all four sides.
        var viewport = Element("viewport", canvas.Transform, centre, centre, centre, Vector2.Zero, new Vector2(400f, 200f));
        viewport.SceneObject.AddComponent<ContentClip>();
        // Wider and taller than its viewport, reaching out on every side.
        var content = Plain(Element("content", viewport.Transform, centre, centre, centre, new Vector2(100f, 0f), new Vector2(800f, 600f)), Color.Green, 0f);
        // After the clipped branch, unclipped again.
        var after = Plain(Element("after", canvas.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(100f, 100f)), Color.Red, 0f);
        var cursorSprite = Assets.Load<Sprite>("Sprites/Halves")!;
        // The second argument is the hotspot, the point of the sprite that sits on the pointer:
        // the picture starts 8 pixels left of it and 4 above.
        Cursor.SetImage(cursorSprite, new Vector2(8f, 4f));

        using var window = WindowHost.Open(runtime);
        // Moved once the window has settled: the window's own first placement of the pointer would undo it.
        window.Run(maxFrames: 2);
        // Measured from the top left, as image indexes are, so the cursor checks below use it
        // without turning y over.
        var pointer = new Vector2(300f, 120f);
        Raylib_cs.Raylib.SetMousePosition((int)pointer.X, (int)pointer.Y);
        window.Run(maxFrames: 3);
        string path = data.File("clip.png");
        window.Screenshot(path);
        var image = PngImage.Read(path);

        var clip = viewport.GetScreenRect();
        var black = ((byte)0, (byte)0, (byte)0);
        // Two opposite corners, three pixels inside, show that the clip does not cut away more
        // than it should.
        Assert.Equal(((byte)0, (byte)255, (byte)0), image.AtScreenPoint(clip.X + 3f, clip.Y + 3f));
        Assert.Equal(((byte)0, (byte)255, (byte)0), image.AtScreenPoint(clip.MaxX - 3f, clip.MaxY - 3f));
        // One point three pixels beyond each edge. The content would cover all four if unclipped,
        // so black there can only come from the clip.
        foreach (var outside in new[] { new Vector2(clip.MaxX + 3f, clip.Center.Y), new Vector2(clip.Center.X, clip.MaxY + 3f), new Vector2(clip.Center.X, clip.Y - 3f), new Vector2(clip.X - 3f, clip.Center.Y) })
        {
            Assert.Equal(black, image.AtScreenPoint(outside.X, outside.Y));
        }
        // Guards the test itself: if the content did not reach past the viewport, the black points
        // would prove nothing about clipping.
        Assert.True(content.RectangleTransform.GetScreenRect().MaxX > clip.MaxX + 50f);
        // The element lies wholly outside the viewport, so red here shows that the clip ended with
        // its own branch.
        Assert.Equal(((byte)255, (byte)0, (byte)0), image.AtScreenPoint(after.RectangleTransform.GetScreenRect().Center.X, after.RectangleTransform.GetScreenRect().Center.Y));

        // The system arrow is hidden; the sprite's red left half lies right of the hotspot, its blue half further on.
        Assert.True(Raylib_cs.Raylib.IsCursorHidden());
        // The sprite's top is at 120 - 4 = 116, and 16 more gives row 132, the middle of its 32
        // rows.
        int row = (int)pointer.Y - 4 + 16;
        // The sprite's left edge is at 300 - 8 = 292. Column 300 is 8 pixels in, on the red half;
        // 348 is 56 in, past the change at 32, so blue; 289 lies just outside it.
        Assert.True(image[(int)pointer.X - 8 + 8, row].R > 240, $"no cursor sprite at the pointer: {image[(int)pointer.X - 8 + 8, row]}");
        Assert.True(image[(int)pointer.X - 8 + 56, row].B > 240, $"the cursor sprite's right half is {image[(int)pointer.X - 8 + 56, row]}");
        Assert.Equal(black, image[(int)pointer.X - 8 - 3, row]);

        // Clearing the image must bring the system arrow back, and the frame that follows lets the
        // window act on it.
        Cursor.SetImage(null, Vector2.Zero);
        window.Run(maxFrames: 1);
        Assert.False(Raylib_cs.Raylib.IsCursorHidden());
    }

    /// <summary>
    /// WriteContent runs first, as an argument, so the files are on disk before the runtime opens.
    /// </summary>
    private static Runtime OpenRuntime(TempDirectory data) => TestRuntime.Open(data, WriteContent(data));

    private static RectangleTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectangleTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        // With both anchors on one point this is the element's full size. With the anchors apart
        // it is added to the span between them, which is why Stretch passes a negative width.
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>An element filling its parent, less a margin left and right.</summary>
    private static RectangleTransform Stretch(string name, Transform parent, float margin) =>
        Element(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2f * margin, 0f));

    /// <summary>
    /// Adds an image with no sprite, so it shows as a flat colour; a radius of 0 leaves square
    /// corners.
    /// </summary>
    private static Image Plain(RectangleTransform rect, Color color, float cornerRadius)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>
    /// The sheet may be null when the text has no sprite tag. Wrapping is on for every text, so a
    /// rectangle that is too narrow breaks the line.
    /// </summary>
    private static UIText Text(RectangleTransform rect, string text, float size, Color color, SpriteSheet? sprites)
    {
        var ui = rect.SceneObject.AddComponent<UIText>();
        ui.Text = text;
        ui.FontSize = size;
        ui.Color = color;
        ui.SpriteSheet = sprites;
        ui.WordWrap = true;
        return ui;
    }

    /// <summary>
    /// The game's fonts; a sheet of icons whose "coin" is a gold disc with a darker rim; an orange button with
    /// rounded corners and a soft vertical gradient; a picture whose left half is red and right half blue.
    /// </summary>
    private static string WriteContent(TempDirectory data)
    {
        string root = WindowContent.CreateWithFonts(data);
        string sprites = Path.Combine(root, "Sprites");

        WindowContent.Paint(Path.Combine(sprites, "icons.png"), 64, 64, (x, y) =>
        {
            // Measured from the pixel's centre to the middle of the picture. Pixel (32, 32) is 0.7
            // away and gets the face, (59, 32) is 27.5 away and gets the rim, and (0, 0) is about
            // 44.5 away and stays transparent.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f));
            return d < 24f ? new Raylib_cs.Color(CoinFace.R, CoinFace.G, CoinFace.B, (byte)255)
                : d < 30f ? new Raylib_cs.Color(214, 140, 24, 255)
                : new Raylib_cs.Color(0, 0, 0, 0);
        });
        // The region's name is what the sprite tags in the texts refer to, and it covers the whole
        // picture.
        File.WriteAllText(Path.Combine(sprites, "Icons.json"), """
            { "type": "SpriteSheet", "fields": { "Image": "Sprites/icons.png", "Regions": [ { "Name": "coin", "X": 0, "Y": 0, "Width": 64, "Height": 64 } ] } }
            """);

        // The same size as the button's rectangle on the canvas, so the picture keeps its
        // proportions there.
        const int width = 520, height = 140, radius = 40;
        WindowContent.Paint(Path.Combine(sprites, "button.png"), width, height, (x, y) =>
        {
            // Distance outside the rounded rectangle, for a smooth edge.
            var p = new Vector2(MathF.Abs(x + 0.5f - width / 2f), MathF.Abs(y + 0.5f - height / 2f));
            // Folding by absolute value lets one corner stand for all four. Its arc is centred at
            // (220, 30), and q is how far the pixel lies beyond that. Pixel (0, 0) gives q =
            // (39.5, 39.5), length 55.9, so alpha 0; pixel (0, 70) gives (39.5, 0), so alpha 1.
            var q = Vector2.Max(p - new Vector2(width / 2f - radius, height / 2f - radius), Vector2.Zero);
            float alpha = Math.Clamp(radius - q.Length() + 0.5f, 0f, 1f);
            // Without the cast this would be integer division, giving 0 on every row and no
            // gradient.
            float t = y / (float)height;
            return new Raylib_cs.Color((byte)(255 - 12 * t), (byte)(160 - 45 * t), (byte)(40 - 20 * t), (byte)(alpha * 255));
        });
        File.WriteAllText(Path.Combine(sprites, "Button.json"), """{ "type": "Sprite", "fields": { "Image": "Sprites/button.png" } }""");

        // Shared by the fill test and the cursor test, which both rely on the colour changing at
        // column 32.
        WindowContent.Paint(Path.Combine(sprites, "halves.png"), 64, 32, (x, _) =>
            x < 32 ? new Raylib_cs.Color(255, 0, 0, 255) : new Raylib_cs.Color(0, 0, 255, 255));
        File.WriteAllText(Path.Combine(sprites, "Halves.json"), """{ "type": "Sprite", "fields": { "Image": "Sprites/halves.png" } }""");
        return root;
    }

    /// <summary>
    /// Sorts the pixels of a screen rectangle into four colour classes. Their limits do not
    /// overlap, so the order of the branches does not affect the result, and a pixel that fits none
    /// is ignored.
    /// </summary>
    private static (int Coin, int Green, int Blue, int White) Count(PngImage image, AlignedRect screenRect)
    {
        var counts = (Coin: 0, Green: 0, Blue: 0, White: 0);
        // Turns the rectangle's upper edge into an image row. On a 720-high screen a MaxY of 700
        // gives row 20. The loops below are clamped, so parts outside the image are skipped.
        int top = Screen.Height - (int)screenRect.MaxY;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, top + (int)screenRect.Height); y++)
        {
            for (int x = Math.Max(0, (int)screenRect.X); x < Math.Min(image.Width, (int)screenRect.MaxX); x++)
            {
                var pixel = image[x, y];
                // The coin's face is flat colour; thin glyphs blend into what is behind, so spans are told by hue.
                if (Near(pixel, CoinFace, 14))
                {
                    counts.Coin++;
                }
                else if (pixel.G > 190 && pixel.R < 110 && pixel.B < 150)
                {
                    // The span colour #3CE66E is (60, 230, 110), which leaves room on each channel
                    // for some blending.
                    counts.Green++;
                }
                else if (pixel.B > 210 && pixel.R < 120 && pixel.G is > 150 and < 225)
                {
                    // The span colour #4FC3F7 is (79, 195, 247). The upper limit on green keeps
                    // out brighter cyan tones.
                    counts.Blue++;
                }
                else if (pixel.R > 240 && pixel.G > 240 && pixel.B > 240)
                {
                    counts.White++;
                }
            }
        }
        return counts;
    }

    /// <summary>Counts over the screen box of a camera-facing label's glyphs.</summary>
    private static (int Coin, int Green, int Blue, int White) CountInLabel(PngImage image, Camera camera, WorldLabel label)
    {
        // The label faces the camera, so its layout's x runs along the camera's right and its y,
        // which grows downwards, against the camera's up.
        var right = camera.Transform.Right;
        var down = -camera.Transform.Up;
        // Starting from the opposite extremes makes the first corner set both bounds. This needs a
        // layout with at least one glyph.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var glyph in label.GetLayout().Glyphs)
        {
            // Two opposite corners are enough, because a glyph box that faces the camera stays
            // upright on screen.
            foreach (var corner in new[] { glyph.Position, glyph.Position + new Vector2(glyph.Width, glyph.Size) })
            {
                var point = camera.WorldToScreenPoint(label.Transform.Position + right * corner.X + down * corner.Y);
                min = Vector2.Min(min, new Vector2(point.X, point.Y));
                max = Vector2.Max(max, new Vector2(point.X, point.Y));
            }
        }
        return Count(image, AlignedRect.FromCorners(min, max));
    }
}
