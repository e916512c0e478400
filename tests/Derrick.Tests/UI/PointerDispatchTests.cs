/*
 * Checks which graphic a pointer hits and which receivers hear about it. Tests place boxes, feed
 * pointer samples one after another through the static helpers of UIScene and compare the events
 * logged. Each sample gives the whole state of the pointers at that moment, so presses, releases,
 * drags and exits come from the difference to the sample before, and the order of the calls is
 * part of each test.
 */
using System.Numerics;
using Derrick.Backend;
using static Derrick.Tests.UI.UIScene;

namespace Derrick.Tests.UI;

public sealed class PointerDispatchTests : IDisposable
{
    private readonly UIScene ui = new();
    /// <summary>
    /// Shared by all the logs made with Logged, so a test can assert the order of events across
    /// several elements.
    /// </summary>
    private readonly List<string> lines = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Points the log at the shared list and returns it, for tests that also need its last delta or
    /// want to switch it off.
    /// </summary>
    private PointerLog Logged(Component element)
    {
        var log = element.SceneObject.AddComponent<PointerLog>();
        log.Lines = lines;
        return log;
    }

    private static string? HitAt(float x, float y)
    {
        // Brings the canvases up to date first, so that a change made just before the call counts
        // in the hit test.
        CanvasRegistry.Update();
        return PointerDispatcher.FindTopmost(new Vector2(x, y))?.Name;
    }

    [Fact]
    public void The_topmost_graphic_wins_by_canvas_sort_order_then_by_drawing_order()
    {
        ui.Box("first", 0, 0, 100, 100);
        var later = ui.Box("later", 50, 0, 100, 100);
        var overlay = UIScene.AddCanvas("overlay", sortOrder: 5);
        ui.Box("on top", 120, 0, 100, 100, overlay);
        var underlay = UIScene.AddCanvas("underlay", sortOrder: -1);
        ui.Box("below", 0, 0, 300, 300, underlay);

        Assert.Equal("first", HitAt(25, 50));
        Assert.Equal("later", HitAt(75, 50));
        // Both boxes cover X 75, and the one drawn later lies on top.
        Assert.Equal("on top", HitAt(130, 50));
        Assert.Equal("below", HitAt(250, 50));

        // Moving it to the front of its siblings makes it drawn first, so the other box now covers
        // it.
        later.Transform.SetSiblingIndex(0);
        Assert.Equal("first", HitAt(75, 50));
    }

    public static TheoryData<string> WaysToLetThePointerThrough => new() { "accepts no pointer", "inactive", "disabled", "group lets through" };

    [Theory]
    [MemberData(nameof(WaysToLetThePointerThrough))]
    public void The_pointer_reaches_what_lies_below_a_graphic_that_does_not_take_it(string way)
    {
        ui.Box("below", 0, 0, 100, 100);
        var panel = ui.Rect("panel", 0, 0, 100, 100);
        var cover = ui.Box("cover", 0, 0, 100, 100, panel);
        // Makes sure the cover takes the pointer to begin with, so that the later result must come
        // from the change.
        Assert.Equal("cover", HitAt(50, 50));

        switch (way)
        {
            case "accepts no pointer":
                cover.AcceptsPointer = false;
                break;
            case "inactive":
                // Applied to the parent, as is the group below, to show that the cover inherits
                // both.
                panel.SceneObject.SetActive(false);
                break;
            case "disabled":
                cover.Enabled = false;
                break;
            default:
                panel.SceneObject.AddComponent<CanvasGroup>().BlocksPointer = false;
                break;
        }
        Assert.Equal("below", HitAt(50, 50));
    }

    [Fact]
    public void A_press_and_release_on_an_element_clicks_it_and_enter_and_exit_follow_the_pointer()
    {
        var button = ui.Box("button", 0, 0, 100, 100);
        Logged(button);
        var icon = ui.Box("icon", 10, 10, 20, 20, button);

        // Starts away from the button, so that the enter event belongs to the next sample.
        Mouse(200, 200);
        Mouse(50, 50);
        Mouse(20, 20);
        // The hovered object is the graphic actually hit, even though the button above it is the
        // one that receives the events.
        Assert.Equal(icon.SceneObject, PointerDispatcher.GetHoveredObject(PointerSample.MouseId));
        Mouse(20, 20, pressed: true);
        Mouse(22, 21, pressed: true);
        Mouse(22, 21);
        Mouse(300, 300);

        // Moving onto its own child is no exit; a small wobble is no drag; the child's events reach the button.
        Assert.Equal(["enter button", "down button", "up button", "click button", "exit button"], lines);
        Assert.False(PointerDispatcher.IsPointerOverUI(PointerSample.MouseId));
    }

    [Fact]
    public void Every_receiver_on_the_element_hears_its_events_but_a_disabled_one_does_not()
    {
        var box = ui.Box("button", 0, 0, 100, 100);
        var button = box.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Logged(box);
        var silent = Logged(box);
        // Both logs write to the same list, so every line would appear twice if the disabled one
        // were still called.
        silent.Enabled = false;

        Mouse(50, 50);
        Mouse(50, 50, pressed: true);
        Mouse(50, 50);

        Assert.Equal(1, clicks);
        Assert.Equal(["enter button", "down button", "up button", "click button"], lines);
    }

    [Fact]
    public void Drag_and_up_stay_with_the_pressed_element_and_a_release_elsewhere_or_a_drag_cancels_the_click()
    {
        var a = Logged(ui.Box("a", 0, 0, 100, 100));
        Logged(ui.Box("b", 200, 0, 100, 100));

        Mouse(50, 50, pressed: true);
        Mouse(250, 50, pressed: true);
        // The delta is measured from the previous sample, not from the press: 250 - 50 = 200 here,
        // and only 5 after the next small move.
        Assert.Equal(new Vector2(200, 0), a.LastDelta);
        Mouse(255, 50, pressed: true);
        Assert.Equal(new Vector2(5, 0), a.LastDelta);
        Mouse(255, 50);
        Assert.Equal(["enter a", "down a", "exit a", "enter b", "drag a", "drag a", "up a"], lines);

        lines.Clear();
        Mouse(50, 50, pressed: true);
        Mouse(50, 80, pressed: true);
        // The pointer is back where it was pressed, but the drag in between has already ruled out
        // the click.
        Mouse(50, 50);
        Assert.DoesNotContain("click a", lines);

        lines.Clear();
        Mouse(50, 50, pressed: true);
        // Jumps to the other box in the same sample that releases the button, so neither box may
        // be clicked.
        Mouse(250, 50);
        Assert.DoesNotContain(lines, line => line.StartsWith("click", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_fingers_press_and_release_their_own_elements_and_a_vanished_finger_is_released_where_it_was()
    {
        Logged(ui.Box("a", 0, 0, 100, 100));
        Logged(ui.Box("b", 200, 0, 100, 100));

        Pointers(new PointerSample(0, new Vector2(50, 50), true));
        Pointers(new PointerSample(0, new Vector2(50, 50), true), new PointerSample(1, new Vector2(250, 50), true));
        // The fingers change places in the list, so they have to be matched by their id and not by
        // their position.
        Pointers(new PointerSample(1, new Vector2(250, 50), false), new PointerSample(0, new Vector2(50, 50), true));
        Assert.Equal(["enter a", "down a", "enter b", "down b", "up b", "click b"], lines);
        Assert.True(PointerDispatcher.IsPointerOverUI(0));

        lines.Clear();
        // An empty sample means that both fingers are gone. Finger 0 was still pressed and gets
        // its up and click at its last position. Finger 1 had already been released and only
        // leaves its box.
        Pointers();
        Assert.Equal(["up a", "click a", "exit a", "exit b"], lines);
        Assert.False(PointerDispatcher.IsPointerOverUI(0));
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_receiver_and_a_throwing_receiver_is_logged()
    {
        var panel = ui.Box("panel", 0, 0, 100, 100);
        Logged(panel);
        ui.Box("row", 0, 0, 100, 20, panel);
        var broken = ui.Box("broken", 200, 0, 100, 100).SceneObject.AddComponent<Throwing>();
        using var log = new LogCapture();

        // The row under the pointer has no scroll receiver, so the event climbs to the panel.
        Mouse(50, 10, wheel: 1);
        Mouse(250, 50, pressed: true);
        Mouse(250, 50);

        Assert.Contains("scroll panel", lines);
        var errors = log.Errors.ToList();
        // One error for the press and one for the click. The failed press must not stop the click
        // from arriving.
        Assert.Equal(2, errors.Count);
        Assert.Contains("pointer down", errors[0]);
        Assert.Equal(1, broken.Clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_keeps_its_buttons_from_clicking()
    {
        var panel = ui.Rect("panel", 0, 0, 200, 200);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var button = ui.Box("button", 0, 0, 100, 100, panel).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        // Gives the button time to notice the group and finish fading, since its tint is compared
        // with the exact disabled colour below.
        ui.Host.RunFrames(10);
        Mouse(50, 50, pressed: true);
        Mouse(50, 50);
        Assert.Equal(0, clicks);
        Assert.Equal(ControlState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.Tint);

        group.Interactable = true;
        // No frame runs after the group is switched back on, so the button has to respect the new
        // setting at the very next press.
        Mouse(50, 50, pressed: true);
        Mouse(50, 50);
        Assert.Equal(1, clicks);
    }

    private sealed class Throwing : Component, IPointerDownReceiver, IPointerClickReceiver
    {
        public int Clicks;

        public void OnPointerDown(PointerEvent pointer) => throw new InvalidOperationException("broken");

        public void OnPointerClick(PointerEvent pointer)
        {
            // Counted before the throw, so the test can tell that the click was delivered although
            // the receiver failed.
            Clicks++;
            throw new InvalidOperationException("broken too");
        }
    }
}
