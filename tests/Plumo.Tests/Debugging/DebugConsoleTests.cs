/*
 * Checks the in-game log console: the markup of its entries, its opaque and see-through modes,
 * dragging, copying and messages from other threads. Console builds the panel on a ScreenCanvas
 * and wires it to a DebugConsole, with an optional callback for changing fields. Tests then write
 * through the static Log and compare console.Text with strings built by Warning and Error. Entries
 * are newest first, so expected strings read backwards in time. Frames have to be run for
 * dragging, for worker messages and for the timed demonstration.
 */
using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Tests.Utils;
using Plumo.Utils;

namespace Plumo.Tests.Debugging;

public sealed class DebugConsoleTests : IDisposable
{
    private static readonly Color SeeThroughError = Color.FromBytes(0xFF, 0x80, 0x00);
    private static readonly Color SeeThroughWarning = Color.FromBytes(0x00, 0x40, 0xC0);
    private static readonly Color OpaqueError = Color.FromBytes(0xD0, 0x10, 0x20);
    /// <summary>
    /// The only colour here with an alpha of its own. The expected tag is E0B000, which shows that
    /// alpha is left out of the markup.
    /// </summary>
    private static readonly Color OpaqueWarning = Color.FromBytes(0xE0, 0xB0, 0x00, 0x10);

    private readonly ScreenCanvas screen = new();

    public void Dispose() => screen.Dispose();

    private DebugConsole Console(Action<DebugConsole>? setUp = null)
    {
        var panel = screen.Rect("panel", 100, 100, 400, 300);
        var background = screen.Box("background", 0, 0, 400, 300, panel);
        var group = background.SceneObject.AddComponent<CanvasGroup>();
        var text = new SceneObject("text", background.Transform).AddComponent<UIText>();
        // Must disappear: the tests expect the text to hold logged messages and nothing else.
        text.Text = "authored placeholder";
        text.Color = Color.White;
        var track = screen.Box("track", 380, 0, 20, 300, panel);
        var handle = screen.Box("handle", 0, 0, 20, 60, track);
        var bar = track.SceneObject.AddComponent<ScrollBar>();
        bar.Handle = handle.RectangleTransform;
        bar.Direction = ScrollBarDirection.BottomToTop;
        return Spawn.Component<DebugConsole>("console", console =>
        {
            console.consolePanel = panel.Transform;
            console.toggleable = background.SceneObject;
            console.textBackground = background;
            console.textCanvasGroup = group;
            console.sliderBackground = track;
            console.sliderHandle = handle;
            console.scrollbar = bar;
            console.logText = text;
            console.backgroundsAlpha = 0.2f;
            console.transparentErrorColor = SeeThroughError;
            console.transparentWarningColor = SeeThroughWarning;
            console.opaqueErrorColor = OpaqueError;
            console.opaqueWarningColor = OpaqueWarning;
            // Runs after the defaults, so a test can replace any of them, as the shared-colour
            // test does with transparentWarningColor.
            setUp?.Invoke(console);
        });
    }

    /// <summary>
    /// The hex value is a parameter because the same message is expected in different colours in
    /// the two modes. The line ending is part of each entry and is compared exactly.
    /// </summary>
    private static string Warning(string hex, string message) => $"<b><color=#{hex}>W:{message}</color></b>\r\n\n";

    private static string Error(string hex, string message) => $"<size=45><b><color=#{hex}>E:{message}</color></b></size>\r\n\n";

    [Fact]
    public void Messages_stack_newest_first_with_warnings_and_errors_coloured_and_everything_else_plain()
    {
        var console = Console();
        Assert.Equal(("FF8000", "D01020", "0040C0", "E0B000"), (console.transparentErrorStr, console.opaqueErrorStr, console.transparentWarningStr, console.opaqueWarningStr));

        Log.Info("started");
        Log.Warning("low oil");
        Log.Error("pump broke");
        // An exception is shown as its type name and message in plain form, without the colour or
        // size that Log.Error gets.
        Log.Exception(new InvalidOperationException("no pipe"));

        Assert.Equal(
            "InvalidOperationException: no pipe\r\n\n" + Error("D01020", "pump broke") + Warning("E0B000", "low oil") + "started\r\n\n",
            console.Text);
    }

    [Fact]
    public void Switching_modes_recolours_every_entry_and_new_entries_take_the_current_mode()
    {
        var console = Console();
        Log.Warning("opaque warning");
        Log.Error("opaque error");

        // The console starts opaque, so the first call switches to see-through and the second one
        // back. Entries already in the log change colour along with it.
        console.ChangeAlpha();
        Log.Warning("see-through warning");
        Assert.Equal(Warning("0040C0", "see-through warning") + Error("FF8000", "opaque error") + Warning("0040C0", "opaque warning"), console.Text);

        console.ChangeAlpha();
        Assert.Equal(Warning("E0B000", "see-through warning") + Error("D01020", "opaque error") + Warning("E0B000", "opaque warning"), console.Text);
    }

    [Fact]
    public void Recolouring_keeps_errors_and_warnings_apart_when_one_mode_shares_the_others_colour()
    {
        // The see-through warning is the opaque error's colour: a plain text swap would turn recoloured errors into warnings.
        var console = Console(c => c.transparentWarningColor = OpaqueError);
        Log.Error("boom");
        Log.Warning("careful");
        // The message contains the hex digits of a colour in use, so recolouring must change the
        // tags and leave message text alone.
        Log.Info("literal D01020 in a message");

        // The error goes from D01020 to FF8000 and the warning from E0B000 to D01020. On the way
        // back that same D01020 must become E0B000 for the warning, so the kind of each entry has
        // to be known apart from its colour.
        console.ChangeAlpha();
        Assert.Equal("literal D01020 in a message\r\n\n" + Warning("D01020", "careful") + Error("FF8000", "boom"), console.Text);
        console.ChangeAlpha();
        Assert.Equal("literal D01020 in a message\r\n\n" + Warning("E0B000", "careful") + Error("D01020", "boom"), console.Text);
    }

    [Fact]
    public void See_through_mode_fades_the_panel_and_lets_the_pointer_through_and_opaque_restores_it()
    {
        var console = Console();
        console.ChangeAlpha();
        // The handle fades to 0.5, while the two backgrounds take the configured backgroundsAlpha
        // of 0.2.
        Assert.Equal((0.5f, 0.2f, 0.2f), (console.sliderHandle!.Color.A, console.textBackground!.Color.A, console.sliderBackground!.Color.A));
        Assert.Equal((Color.Black, false, false, true), (console.logText!.Color, console.textCanvasGroup!.Interactable, console.textCanvasGroup.BlocksPointer, console.isTransparent));

        console.ChangeAlpha();
        Assert.Equal((1f, 1f, 1f), (console.sliderHandle.Color.A, console.textBackground.Color.A, console.sliderBackground.Color.A));
        Assert.Equal((Color.White, true, true, false), (console.logText.Color, console.textCanvasGroup.Interactable, console.textCanvasGroup.BlocksPointer, console.isTransparent));
    }

    [Fact]
    public void The_panel_follows_the_pointer_from_where_it_was_taken_until_the_button_is_released()
    {
        var console = Console();
        var panel = console.consolePanel!;
        // A frame runs first, so that the starting position is read after the console and canvas
        // have been updated once.
        screen.Host.RunFrame();
        var start = panel.Position;

        InputFeed.SetMousePosition(new Vector2(150, 150));
        InputFeed.SetMouseButton(MouseButton.Left, true);
        // The pressed button has to be seen by a frame before Drag is called, as the drag lasts
        // while the button is held.
        screen.Host.RunFrame();
        console.Drag();
        InputFeed.SetMousePosition(new Vector2(250, 100));
        screen.Host.RunFrame();
        // The panel moves by the pointer's travel, (250, 100) - (150, 150) = (100, -50), and does
        // not jump to the pointer.
        Assert.Equal(start + new Vector3(100, -50, 0), panel.Position);

        InputFeed.SetMouseButton(MouseButton.Left, false);
        screen.Host.RunFrame();
        // A large move after the release would show at once if the panel were still following.
        InputFeed.SetMousePosition(new Vector2(600, 600));
        screen.Host.RunFrame();
        Assert.Equal((start + new Vector3(100, -50, 0), false), (panel.Position, console.dragIsActive));
    }

    [Fact]
    public void Toggle_hides_and_shows_the_panel_and_copy_puts_the_whole_log_on_the_clipboard()
    {
        var console = Console();
        Log.Info("first");
        Log.Warning("second");

        console.ToggleConsole();
        Assert.False(console.toggleable!.ActiveSelf);
        console.ToggleConsole();
        Assert.True(console.toggleable.ActiveSelf);

        console.CopyLog();
        // The clipboard receives the raw text with its markup, and the newest entry, a bold
        // warning, comes first.
        Assert.Equal(console.Text, AppInfo.Clipboard);
        Assert.StartsWith("<b>", AppInfo.Clipboard);
    }

    [Fact]
    public void A_message_logged_on_another_thread_is_shown_by_the_main_thread_on_the_next_frame()
    {
        var console = Console();
        var worker = new Thread(() => Log.Warning("from a worker"));
        worker.Start();
        // Joining ensures the message has been logged before the next check, so the empty text
        // shows that it is waiting for a frame rather than not yet sent.
        worker.Join();
        Assert.Equal("", console.Text);
        screen.Host.RunFrame();
        Assert.Equal(Warning("E0B000", "from a worker"), console.Text);
    }

    [Fact]
    public void The_demonstration_shows_its_seven_messages_within_26_seconds_with_both_errors_large()
    {
        var console = Console(c => c.showPresentation = true);
        // The steps add up to 26 s from the first frame; the last message comes on the frame that passes it.
        screen.Host.RunSeconds(26.2f, 0.1f);
        string text = console.Text;
        Assert.Equal(
            Error("D01020", "Cores amigáveis para daltonicos!!!") + "Teste de cópia\r\n\n" + Warning("E0B000", "Teste de drag") +
            "Teste do alpha\r\n\n" + Error("D01020", "Testando error") + Warning("E0B000", "Testando warning") + "Testando log comum\r\n\n",
            text);
        // The bar runs from bottom to top, so 1 is the upper end, where the newest entry stands.
        Assert.Equal(1f, console.scrollbar!.Value);
    }
}
