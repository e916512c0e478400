/*
 * Drives the cheat keys, the shortcut keys and the recording hand without the real game. Each test
 * opens its own runtime, spawns the component it needs, sets key and mouse state through InputFeed
 * and runs frames, since input takes effect only when a frame looks at it. Results are read from
 * the raised cheats, the callbacks, the captured log or the hand's objects. The cheat event and
 * the hand flag are static and outlive a runtime, so Dispose has to undo both after each test.
 */
using System.Numerics;
using Crudemont.Tests.Support;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;
using Derrick.Testing;

namespace Crudemont.Tests.Debug;

/// <summary>The cheat keys, the shortcut keys and the recording hand, each on a small scene of its own.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class DebugKeysTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Cheats in the order they were raised; xunit builds a new instance for each test case, so it
    /// starts empty.
    /// </summary>
    private readonly List<Hack> heard = new();

    public DebugKeysTests() => HackerHelper.OnMustHack += heard.Add;

    public void Dispose()
    {
        // This is a new delegate, but it equals the one added in the constructor because target
        // and method are the same, so the removal works. Left subscribed, the static event would
        // keep this list alive and go on filling it.
        HackerHelper.OnMustHack -= heard.Add;
        // The flag is static: left true by the hand test, it would break the test that expects no
        // hand.
        TouchVisualizer.isHand = false;
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// F5 goes down first, yet Win must come first, because F7 stands earlier in the mappings. F6
    /// is mapped but not pressed, so SkipLevel must stay out.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keys_going_down_in_one_frame_raise_their_cheats_in_mapping_order_logged_only_when_asked(bool logHacks)
    {
        using var runtime = TestRuntime.Open(data);
        Spawn.Component<HackerHelper>("Hacks", hacker =>
        {
            hacker.logHacks = logHacks;
            hacker.hackKeyMappings =
            [
                new HackKeyMapping { InputKeyCode = Key.F7, Hack = Hack.Win },
                new HackKeyMapping { InputKeyCode = (Key)9999, Hack = Hack.Lose },
                new HackKeyMapping { InputKeyCode = Key.F5, Hack = Hack.MoreCurrency },
                new HackKeyMapping { InputKeyCode = Key.F6, Hack = Hack.SkipLevel },
            ];
        });
        // A frame with no key held comes first, so the keys set next go down in a scene that is
        // already running.
        runtime.RunFrame(1f / 60f);

        InputFeed.SetKey(Key.F5, true);
        InputFeed.SetKey(Key.F7, true);
        runtime.RunFrame(1f / 60f);
        // The keys are still held in this second frame. Raising a cheat per frame held would give
        // four entries in place of two.
        runtime.RunFrame(1f / 60f);

        Assert.Equal([Hack.Win, Hack.MoreCurrency], heard);
        // Narrowed to the info level because the unusable key 9999 also puts a warning in the log.
        var infos = log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();
        Assert.Equal(logHacks ? ["HackHelper: Win", "HackHelper: MoreCurrency"] : [], infos);
        // The warning is expected in both cases, so it does not depend on logHacks.
        Assert.Contains(log.Warnings, m => m.Contains("[HackerHelper] 'Hacks'") && m.Contains("9999"));
    }

    [Fact]
    public void A_shortcut_runs_its_bound_callbacks_once_per_press()
    {
        using var runtime = TestRuntime.Open(data);
        int spawned = 0, other = 0;
        Spawn.Component<ShortcutsTrigger>("Shortcuts", trigger =>
        {
            // No key is set on this entry, so it answers to its default, which the presses of
            // Digit1 below show to be that key.
            var first = new ShorcutEvent();
            first.desiredEvent.AddListener(() => spawned++);
            var second = new ShorcutEvent { keyshorcut = Key.H };
            second.desiredEvent.AddListener(() => other++);
            trigger.shorcutEvents = [first, second];
        });

        InputFeed.SetKey(Key.Digit1, true);
        // Five frames of one unbroken hold must count as a single press; with the second press
        // later, the total is 2 and not 6.
        for (int i = 0; i < 5; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
        InputFeed.SetKey(Key.Digit1, false);
        // The release gets a frame of its own, so the key is seen up before it goes down again.
        runtime.RunFrame(1f / 60f);
        InputFeed.SetKey(Key.Digit1, true);
        runtime.RunFrame(1f / 60f);

        Assert.Equal(2, spawned);
        Assert.Equal(0, other);
    }

    // Lists given after creation, by code or a tool, are the ones walked; a bad entry is reported once and skipped.
    [Fact]
    public void Key_lists_assigned_after_creation_are_walked_each_frame_without_allocating()
    {
        using var runtime = TestRuntime.Open(data);
        var hacker = Spawn.Component<HackerHelper>("Hacks");
        var trigger = Spawn.Component<ShortcutsTrigger>("Shortcuts");
        // The components live through a frame before they get their lists, so anything worked out
        // from the lists at creation would be out of date below.
        runtime.RunFrame(1f / 60f);
        int spawned = 0;
        var shortcut = new ShorcutEvent { keyshorcut = Key.F8 };
        shortcut.desiredEvent.AddListener(() => spawned++);

        hacker.hackKeyMappings = [new HackKeyMapping { InputKeyCode = (Key)9999, Hack = Hack.Lose }, new HackKeyMapping { InputKeyCode = Key.F9, Hack = Hack.StartTutorial }];
        trigger.shorcutEvents = [null!, shortcut];
        runtime.RunFrame(1f / 60f);
        InputFeed.SetKey(Key.F8, true);
        InputFeed.SetKey(Key.F9, true);
        runtime.RunFrame(1f / 60f);

        Assert.Equal([Hack.StartTutorial], heard);
        Assert.Equal(1, spawned);
        // One warning for key 9999 and one for the null entry, although both lists have been
        // walked in more than one frame.
        Assert.Equal(2, log.Warnings.Count());
        Assert.Contains(log.Warnings, m => m.Contains("[HackerHelper] 'Hacks'") && m.Contains("9999"));
        Assert.Contains(log.Warnings, m => m.Contains("[ShortcutsTrigger] 'Shortcuts'") && m.Contains("no entry at 0"));

        // Keys are released and one more frame runs before measuring, so the 30 measured frames
        // are idle ones and no callback or growing list adds to the count.
        InputFeed.SetKey(Key.F8, false);
        InputFeed.SetKey(Key.F9, false);
        runtime.RunFrame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
        // The counter covers the current thread only, and the limit is exactly zero. The bad
        // entries are still in the lists, so skipping them must not allocate either.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, log.Warnings.Count());
    }

    /// <summary>
    /// Shift and the mouse button are both held, the input that moves and presses the hand in the
    /// next test, so the flag alone must keep it away. The content root is given, so missing
    /// pictures can't be the reason.
    /// </summary>
    [Fact]
    public void With_the_hand_mode_off_the_visualizer_makes_and_logs_nothing()
    {
        using var runtime = TestRuntime.Open(data, App.ContentRoot);
        var visualizer = PlaceVisualizer();

        InputFeed.SetKey(Key.LeftShift, true);
        InputFeed.SetMouseButton(MouseButton.Left, true);
        runtime.RunFrame(1f / 60f);

        Assert.Null(visualizer._hand);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_hand_shows_the_pressed_picture_while_the_button_is_held_and_follows_the_mouse_only_with_shift()
    {
        using var runtime = TestRuntime.Open(data, App.ContentRoot);
        TouchVisualizer.isHand = true;
        var visualizer = PlaceVisualizer();
        runtime.RunFrame(1f / 60f);

        var hand = Assert.IsType<SceneObject>(visualizer._hand);
        var animated = hand.Transform.Find("AnimatedHand")!.SceneObject;
        var image = animated.GetComponent<Image>()!;
        Assert.Equal("Hand", hand.Name);
        // Guards the later comparison: if the pressed picture had failed to load, null would match
        // an image without a sprite.
        Assert.NotNull(visualizer._handPressed);
        Assert.Same(visualizer._handReleased, image.Sprite);
        Assert.NotNull(animated.GetComponent<Animator>()!.Controller);
        Assert.Equal(new Vector3(2f), animated.Transform.LocalScale);

        InputFeed.SetMousePosition(new Vector2(300f, 200f));
        InputFeed.SetMouseButton(MouseButton.Left, true);
        runtime.RunFrame(1f / 60f);
        Assert.Same(visualizer._handPressed, image.Sprite);
        var parked = hand.Transform.Position;
        // The button alone changes the picture; without shift the hand must not have gone to the
        // mouse at x = 300.
        Assert.NotEqual(300f, parked.X);

        // Shift goes down as the button comes up, so this one frame shows that following the mouse
        // does not depend on the button.
        InputFeed.SetKey(Key.RightShift, true);
        InputFeed.SetMouseButton(MouseButton.Left, false);
        runtime.RunFrame(1f / 60f);
        Assert.Equal(300f, hand.Transform.Position.X, 0.01f);
        Assert.Equal(200f, hand.Transform.Position.Y, 0.01f);
        Assert.Same(visualizer._handReleased, image.Sprite);
        Assert.Contains("SHIFT correctedPos = <300, 200>", log.Entries.Select(e => e.Message));
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Runs no frame itself, so the caller can still set input before the visualizer's first one.
    /// The scale of 2 differs from 1 so that the check on the hand's scale can tell it was applied.
    /// </summary>
    private static TouchVisualizer PlaceVisualizer()
    {
        var canvas = new SceneObject("Recording").AddComponent<Canvas>();
        return Spawn.Component<TouchVisualizer>("Visualizer", visualizer =>
        {
            visualizer.visualizerCanvas = canvas;
            visualizer.handScale = 2f;
        });
    }
}
