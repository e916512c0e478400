/*
 * Drives a button with mouse samples and checks its state, the tint it gives its graphic and its
 * click event. Samples go straight to the UI through the static Mouse helper, so state changes
 * need no frame, while fades advance only when the host runs. Tests of tinting use a zero fade to
 * see the result at once, and one test uses a half-second fade to check the timing.
 */
using static Derrick.Tests.UI.UIScene;

using Derrick.Backend;

namespace Derrick.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private static readonly Color Hover = new(0.8f, 0.8f, 1f);
    private static readonly Color Down = new(0.4f, 0.4f, 0.4f);
    private static readonly Color Off = new(0.2f, 0.2f, 0.2f, 0.5f);

    private readonly UIScene ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The button goes on the box's own object, so it finds the image there as its target graphic.
    /// The fade is in seconds.
    /// </summary>
    private Button MakeButton(float fade, float multiplier = 1f)
    {
        var button = ui.Box("button", 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        button.Colors = new ControlColors(Color.White, Hover, Down, Off, multiplier, fade);
        return button;
    }

    [Fact]
    public void States_tint_the_target_graphic_at_once_when_the_fade_is_zero()
    {
        var button = MakeButton(fade: 0f, multiplier: 1.5f);
        var image = button.TargetGraphic!;
        Assert.Same(button.GetComponent<Image>(), image);

        Mouse(50, 50);
        Assert.Equal(ControlState.Highlighted, button.State);
        // The multiplier applies to alpha too, and nothing is clamped to 1: 0.8 * 1.5 = 1.2 and 1
        // * 1.5 = 1.5.
        Assert.Equal(new Color(1.2f, 1.2f, 1.5f, 1.5f), image.Tint);
        Mouse(50, 50, pressed: true);
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 1.5f), image.Tint);
        // Still held, but off the button: it stays pressed until the release, and then goes to
        // normal rather than highlighted because the pointer is elsewhere.
        Mouse(300, 300, pressed: true);
        Assert.Equal(ControlState.Pressed, button.State);
        Mouse(300, 300);
        Assert.Equal(ControlState.Normal, button.State);
        button.Interactable = false;
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.75f), image.Tint);

        CanvasRegistry.Update();
        var item = ui.Canvas.DrawItems[0];
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.75f), item.Color);
    }

    [Fact]
    public void A_fade_runs_in_unscaled_time_from_the_colour_shown_at_the_moment()
    {
        var button = MakeButton(fade: 0.5f);
        var image = button.TargetGraphic!;
        Clock.TimeScale = 0f;

        Mouse(50, 50, pressed: true);
        ui.Host.RunSeconds(0.25f, 0.05f);
        // Half of the fade from 1 to 0.4 gives 0.7, even though game time stands still.
        Assert.Equal(0.7f, image.Tint.R, 3);

        // Released half way: the fade back starts from the half-way colour.
        Mouse(300, 300);
        ui.Host.RunSeconds(0.25f, 0.05f);
        // Half way from 0.7 to 1 is 0.85, so the way back takes the full half second again even
        // though it covers less ground.
        Assert.Equal(0.85f, image.Tint.R, 3);
        ui.Host.RunSeconds(0.5f, 0.05f);
        Assert.Equal(Color.White, image.Tint);
    }

    [Fact]
    public void A_click_runs_the_bindings_then_the_code_listeners_but_not_when_switched_off()
    {
        var button = MakeButton(fade: 0f);
        var target = new SceneObject("target").AddComponent<ClickTarget>();
        button.OnClick.AddBinding(target, nameof(ClickTarget.Record));
        button.OnClick.AddListener(() => target.Calls.Add("listener"));

        Mouse(50, 50, pressed: true);
        Mouse(50, 50);
        button.Interactable = false;
        Mouse(50, 50, pressed: true);
        Mouse(50, 50);

        // One pair of calls for two presses: the second click came while the button was not
        // interactable.
        Assert.Equal(["binding", "listener"], target.Calls);
    }

    [Fact]
    public void A_derived_button_can_tint_every_graphic_it_owns()
    {
        var button = ui.Box("button", 0, 0, 100, 100).SceneObject.AddComponent<TintAllButton>();
        var label = ui.Box("label", 10, 10, 50, 20, button);
        button.Colors = new ControlColors(Color.White, Hover, Down, Off, 1f, 0f);

        Mouse(50, 50);

        Assert.Equal(Hover, button.TargetGraphic!.Tint);
        Assert.Equal(Hover, label.Tint);
    }

    /// <summary>
    /// Passes the state colour to every graphic below the button as well as its own. An instant
    /// change becomes a fade of zero length.
    /// </summary>
    private sealed class TintAllButton : Button
    {
        protected override void ApplyTransitionColor(Color color, bool instant)
        {
            foreach (var graphic in GetComponentsInChildren<Graphic>())
            {
                graphic.CrossFadeColor(color, instant ? 0f : Colors.FadeDuration);
            }
        }
    }

    public sealed class ClickTarget : Component
    {
        public List<string> Calls = new();

        public void Record() => Calls.Add("binding");
    }
}
