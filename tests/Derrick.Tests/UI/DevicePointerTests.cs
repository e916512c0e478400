/*
 * Feeds mouse and touch state in at the device level and lets host frames carry it to the UI. This
 * differs from the other UI tests, which hand samples to the dispatcher directly, and the second
 * test checks that the two ways do not interfere.
 */
using System.Numerics;
using Derrick.Backend;

namespace Derrick.Tests.UI;

/// <summary>The mouse and the fingers reported by the devices reach the UI without anyone feeding it.</summary>
public sealed class DevicePointerTests
{
    [Fact]
    public void A_mouse_click_and_a_tap_each_press_a_button_once()
    {
        using var ui = new UIScene();
        var button = ui.Box("button", 100, 100, 200, 80).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        InputFeed.SetMousePosition(new Vector2(150, 130));
        ui.Host.RunFrame(1 / 60f);
        InputFeed.SetMouseButton(MouseButton.Left, true);
        ui.Host.RunFrame(1 / 60f);
        Assert.Equal(0, clicks);
        InputFeed.SetMouseButton(MouseButton.Left, false);
        ui.Host.RunFrame(1 / 60f);
        Assert.Equal(1, clicks);

        InputFeed.SetTouch(3, new Vector2(250, 150));
        ui.Host.RunFrame(1 / 60f);
        InputFeed.LiftTouch(3);
        ui.Host.RunFrame(1 / 60f);
        // One frame more than the lift needs, to show that the tap is not clicked a second time.
        ui.Host.RunFrame(1 / 60f);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_ui_is_left_to_its_own_feed_until_a_pointer_device_reports()
    {
        using var ui = new UIScene();
        var log = ui.Box("box", 200, 200, 100, 100).SceneObject.AddComponent<PointerLog>();

        UIScene.Mouse(250, 250, pressed: true);
        // No device has reported, so these frames must not feed an empty set of pointers, which
        // would release the held press early.
        ui.Host.RunFrames(3);
        UIScene.Mouse(250, 250, pressed: false);

        Assert.Equal(["enter box", "down box", "up box", "click box"], log.Lines);
    }
}
