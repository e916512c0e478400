/*
 * Builds two developer overlays in code, a movable log console and a frame-rate readout, each on a
 * canvas of its own. Place builds both. Each builder creates its canvas, switches it off, adds and
 * wires the parts, and switches it on last, so no component starts with its references unset. What
 * a key shows or hides is a child that starts inactive, while the key trigger sits on the canvas,
 * which stays active and can hear the key while the child is hidden.
 */
using System.Numerics;
using Derrick;
using Plumo.Utils;
using Plumo.Utils.FPS;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The developer aids every run carries across scene loads: the log console (opened with <see cref="ConsoleKey"/>)
/// and the frames-per-second readout (shown with <see cref="FpsKey"/>).
/// </summary>
public static class DebugTools
{
    public const Key ConsoleKey = Key.F1;
    public const Key FpsKey = Key.F3;

    /// <summary>
    /// Light shades, to be read against the dark page while it is opaque; the darker pair below is
    /// for when the backgrounds are see-through and the scene shows behind the text.
    /// </summary>
    public static readonly Color OpaqueWarning = Color.FromBytes(0xF0, 0xE4, 0x42);
    public static readonly Color OpaqueError = Color.FromBytes(0xFF, 0x7A, 0x3D);
    public static readonly Color SeeThroughWarning = Color.FromBytes(0x00, 0x5A, 0x9C);
    public static readonly Color SeeThroughError = Color.FromBytes(0xB8, 0x3A, 0x00);

    /// <summary>
    /// The log area, the scroll track and the header's buttons are all sized from this, so changing
    /// it moves them together.
    /// </summary>
    private const float HeaderHeight = 56f;
    private const float BarWidth = 18f;

    private static readonly Vector2 Reference = new(1920f, 1080f);
    private static readonly Vector2 PanelSize = new(960f, 600f);
    private static readonly Color Frame = new(0.05f, 0.06f, 0.09f, 0.96f);
    private static readonly Color Page = new(0.10f, 0.11f, 0.15f);
    private static readonly Color Track = new(0.16f, 0.18f, 0.23f);
    private static readonly Color Handle = new(0.55f, 0.60f, 0.70f);
    private static readonly Color Writing = new(0.88f, 0.90f, 0.93f);
    private static readonly Color Action = new(0.24f, 0.42f, 0.72f);
    private static readonly Color ReadoutBack = new(0.05f, 0.06f, 0.09f, 0.72f);

    /// <summary>Places both tools; they outlive every scene from here on.</summary>
    public static void Place()
    {
        PlaceConsole();
        PlaceFpsCounter();
    }

    private static DebugConsole PlaceConsole()
    {
        var canvas = Canvas("Debug Console", Reference, sortOrder: 100);
        canvas.SceneObject.SetActive(false);

        var panel = Rect("Console Panel", canvas, TopLeft, new Vector2(40f, -40f), PanelSize);
        // The console starts closed. Only this panel is switched off and on; the console component
        // and its key stay on the canvas.
        panel.SceneObject.SetActive(false);
        var frame = panel.SceneObject.AddComponent<Image>();
        frame.Color = Frame;
        frame.CornerRadius = 14f;

        var header = Rect("Drag Handle", panel, TopLeft, Vector2.Zero, new Vector2(PanelSize.X, HeaderHeight));
        var dragButton = header.SceneObject.AddComponent<Button>();
        var title = Text("Title", header, $"Console   ({ConsoleKey} opens and closes, drag here to move)", 24f, Handle, HorizontalTextAlignment.Left, inset: 18f);
        // The header has no image of its own, so its title has to take the pointer for a press
        // there to start a drag.
        title.AcceptsPointer = true;

        // The width leaves 10 units at the left, between page and bar, and right of the bar: 960 -
        // 30 - 18 = 912. The height, 600 - 56 - 10 = 534, ends the page exactly at the header's
        // lower edge.
        var page = Rect("Log Area", panel, BottomLeft, new Vector2(10f, 10f), new Vector2(PanelSize.X - 30f - BarWidth, PanelSize.Y - HeaderHeight - 10f));
        var textBackground = page.SceneObject.AddComponent<Image>();
        textBackground.Color = Page;
        textBackground.CornerRadius = 8f;
        var textGroup = page.SceneObject.AddComponent<CanvasGroup>();
        page.SceneObject.AddComponent<ContentClip>();

        var content = new SceneObject("Log Content", page.Transform).AddComponent<RectangleTransform>();
        // Anchored across the page's top edge with the pivot at the top, so the content keeps the
        // page's width and grows downwards as the log gets longer.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // With stretched anchors, a width of 0 means no difference from the page's width; the
        // height starts as one full page.
        content.SizeDelta = new Vector2(0f, page.SizeDelta.Y);
        var logText = Text("Log Text", content, "", 22f, Writing, HorizontalTextAlignment.Left, inset: 14f);
        logText.VerticalAlignment = VerticalTextAlignment.Top;
        logText.WordWrap = true;
        logText.RichText = true;
        var fitter = content.SceneObject.AddComponent<TextHeightFitter>();
        fitter.Text = logText;
        // Same as the text's inset, so the fitted height and the text's margins agree.
        fitter.Padding = 14f;

        var track = Panel("Scroll Track", panel, new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(BarWidth, page.SizeDelta.Y), Track, cornerRadius: BarWidth / 2f);
        // The scroll bar sets the handle's anchors; its own size adds nothing to them.
        var handle = Panel("Scroll Handle", track, Middle, Vector2.Zero, Vector2.Zero, Handle, cornerRadius: BarWidth / 2f);
        var scrollbar = track.SceneObject.AddComponent<ScrollBar>();
        scrollbar.Handle = handle.RectangleTransform;
        scrollbar.Direction = ScrollBarDirection.BottomToTop;

        var view = page.SceneObject.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.Content = content;
        view.VerticalScrollBar = scrollbar;

        var console = canvas.SceneObject.AddComponent<DebugConsole>();
        console.textBackground = textBackground;
        console.textCanvasGroup = textGroup;
        console.sliderBackground = track;
        console.sliderHandle = handle;
        console.logText = logText;
        // The panel, not the canvas: hiding the canvas would also silence the key that opens the
        // console again.
        console.toggleable = panel.SceneObject;
        console.dragButton = dragButton;
        console.scrollbar = scrollbar;
        console.consolePanel = panel.Transform;
        console.backgroundsAlpha = 0.15f;
        console.opaqueWarningColor = OpaqueWarning;
        console.opaqueErrorColor = OpaqueError;
        console.transparentWarningColor = SeeThroughWarning;
        console.transparentErrorColor = SeeThroughError;
        header.SceneObject.AddComponent<PointerDownTrigger>().OnPointerDown.AddBinding(console, nameof(DebugConsole.Drag));

        HeaderButton("See-through", header, 3, console, nameof(DebugConsole.ChangeAlpha));
        HeaderButton("Copy", header, 2, console, nameof(DebugConsole.CopyLog));
        HeaderButton("Close", header, 1, console, nameof(DebugConsole.ToggleConsole));

        var key = canvas.SceneObject.AddComponent<KeyPressTrigger>();
        key.Key = ConsoleKey;
        key.OnPressed.AddBinding(console, nameof(DebugConsole.ToggleConsole));
        canvas.SceneObject.KeepAcrossSceneLoads();
        canvas.SceneObject.SetActive(true);
        return console;
    }

    /// <summary>The <paramref name="slot"/>-th button from the header's right end.</summary>
    private static void HeaderButton(string caption, RectangleTransform header, int slot, DebugConsole console, string operation)
    {
        // Slot 1 sits 10 units from the right end, and each further slot moves left by a button
        // and a gap: slot 2 at -170, slot 3 at -330.
        const float width = 150f;
        var offset = new Vector2(-(width + 10f) * (slot - 1) - 10f, -8f);
        var button = Button(caption, header, TopRight, offset, new Vector2(width, HeaderHeight - 16f), Action, caption, 22f);
        button.OnClick.AddBinding(console, operation);
    }

    private static void PlaceFpsCounter()
    {
        // Sorted one above the console's 100, so the readout stays visible where the two overlap.
        var canvas = Canvas("FPS Counter", Reference, sortOrder: 101);
        canvas.SceneObject.SetActive(false);
        var readout = Panel("Readout", canvas, TopRight, new Vector2(-20f, -20f), new Vector2(230f, 120f), ReadoutBack, cornerRadius: 12f);
        readout.AcceptsPointer = false;
        // Hidden until toggled; the counter and its key are on the canvas and stay active
        // meanwhile.
        readout.SceneObject.SetActive(false);
        var label = Text("Values", readout, "", 24f, Writing, HorizontalTextAlignment.Left, inset: 14f);
        var counter = canvas.SceneObject.AddComponent<FPSCounter>();
        counter.uiText = label;
        var key = canvas.SceneObject.AddComponent<KeyPressTrigger>();
        key.Key = FpsKey;
        key.OnPressed.AddListener(FPSCounter.Toggle);
        canvas.SceneObject.SetActive(true);
    }
}
