/*
 * Drives UI controls with synthetic pointer samples on a headless engine and checks the events,
 * tints and scroll offsets that come out. Each test builds its controls on the canvas held in ui,
 * sends input through the static helpers of TestCanvas, and steps the host where the outcome needs
 * time to settle. xUnit makes a new instance for each test case, so each gets its own engine,
 * which Dispose shuts down.
 */
using System.Numerics;
using Derrick;
using Plumo.Utils;
using static Plumo.Tests.Utils.TestCanvas;

namespace Plumo.Tests.Utils;

public sealed class UIControlTests : IDisposable
{
    private static readonly Color Hover = new(0.8f, 0.6f, 1f);
    private static readonly Color Down = new(0.4f, 0.4f, 0.4f);

    private readonly TestCanvas ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_click_raises_the_channel_with_the_adapter_as_sender_until_the_adapter_is_destroyed()
    {
        var button = ui.Box("button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var channel = new GameEvent();
        var senders = new List<object>();
        int plain = 0;
        channel.OnRaisedWithSender += senders.Add;
        channel.OnRaised += () => plain++;
        var adapter = Spawn.Component<ButtonClickRaisesGameEvent>("adapter", a =>
        {
            a.button = button;
            a.gameEvent = channel;
        });

        Click(50, 50);
        Assert.Equal((1, 1), (senders.Count, plain));
        Assert.Same(adapter, senders[0]);

        SceneObject.Destroy(adapter.SceneObject);
        // Gives the destruction a frame to take effect before the second click; unchanged counts
        // then show that the adapter no longer reacts to the button.
        ui.Host.RunFrame();
        Click(50, 50);
        Assert.Equal((1, 1), (senders.Count, plain));
    }

    // A button whose target is its background, next to an icon with a hidden badge, beside an unrelated image.
    private (MultiImageButton Button, Graphic Background, Graphic Icon, Graphic Badge, Graphic Outsider) MakeMultiImageButton(float fade)
    {
        var outsider = ui.Box("outsider", 200, 0, 100, 100);
        var root = ui.Rect("button", 0, 0, 100, 100);
        var background = ui.Box("background", 0, 0, 100, 100, root);
        var icon = ui.Box("icon", 10, 10, 30, 30, root);
        var badge = ui.Box("badge", 0, 0, 10, 10, icon);
        // Inactive and one level deeper than the icon, so the tint test also covers hidden and
        // nested graphics.
        badge.SceneObject.SetActive(false);
        var button = root.SceneObject.AddComponent<MultiImageButton>();
        button.TargetGraphic = background;
        button.Colors = new ControlColors(Color.White, Hover, Down, Color.White, Multiplier: 0.5f, FadeDuration: fade);
        return (button, background, icon, badge, outsider);
    }

    [Fact]
    public void A_multi_image_button_tints_every_graphic_under_its_targets_parent_and_nothing_else()
    {
        var (_, background, icon, badge, outsider) = MakeMultiImageButton(fade: 0f);
        // Hover (0.8, 0.6, 1, 1) times the 0.5 multiplier, which scales alpha too.
        var halfHover = new Color(0.4f, 0.3f, 0.5f, 0.5f);

        // This point is on the background but outside the icon, which spans 10 to 40. With a zero
        // fade the tints are checked without running a frame.
        Mouse(80, 80);

        Assert.Equal(halfHover, background.Tint);
        Assert.Equal(halfHover, icon.Tint);
        Assert.Equal(halfHover, badge.Tint);
        Assert.Equal(Color.White, outsider.Tint);
    }

    [Fact]
    public void A_multi_image_button_fades_all_its_graphics_over_the_fade_duration()
    {
        var (_, background, icon, _, _) = MakeMultiImageButton(fade: 0.5f);

        Mouse(80, 80, pressed: true);
        ui.Host.RunSeconds(0.25f, 0.05f);

        // Half way from the normal tint (white × 0.5) to the pressed one (0.4 × 0.5).
        Assert.Equal(0.35f, background.Tint.R, 3);
        Assert.Equal(0.35f, icon.Tint.R, 3);
        // 0.75 s have now passed, beyond the 0.5 s fade, so the tint must rest at its end value.
        ui.Host.RunSeconds(0.5f, 0.05f);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.5f), icon.Tint);
    }

    [Theory]
    [InlineData(typeof(ScrollView), -50f, 30f)]
    [InlineData(typeof(NoDragScrollRect), 0f, 0f)]
    public void Dragging_scrolls_a_plain_scroll_view_but_not_one_that_ignores_drags(Type viewType, float x, float y)
    {
        // A 200 x 100 viewport over a 400 x 300 content whose top-left starts at the viewport's.
        var viewport = ui.Box("viewport", 100, 100, 200, 100);
        var content = new SceneObject("content", viewport.Transform).AddComponent<RectangleTransform>();
        // Anchored and pivoted at the viewport's top-left, the content starts at offset zero, so
        // AnchoredPosition reads directly as the distance scrolled.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(400, 300);
        var view = (ScrollView)viewport.SceneObject.AddComponent(viewType);
        view.Content = content;

        Mouse(150, 150, pressed: true);
        // Moves the pointer by (-50, 30), within the 200 units by which the content exceeds the
        // viewport on each axis.
        Mouse(100, 180, pressed: true);

        Assert.Equal(new Vector2(x, y), content.AnchoredPosition);
    }
}
