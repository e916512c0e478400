/*
 * Opens the merchant's panel over the running field at three window sizes and checks its layout by
 * screen rectangles. The test finishes the tutorial, starts the field, hides the tap prompt and
 * shows the panel, then lets some frames run before measuring. The panel must lie inside the
 * window and below the two HUD elements, each card inside the panel and clear of the others, and
 * each buy button inside its card. The helpers find the cards and compare the rectangles.
 */
using Crudemont.Authoring;
using Derrick;
using Derrick.Raylib;
using Derrick.Raylib.Tests.Support;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.Tests.Window;

/// <summary>The merchant's panel in the real window at the shapes a player opens it in.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class MerchantPanelWindowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Every_offer_card_fits_the_panel_under_the_coin_counter_and_the_level_bar(int width, int height)
    {
        // The declarations are disposed in reverse order, so the window closes before its runtime,
        // and the runtime before the log, data directory and screen it runs with.
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = new Runtime(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Play, DataDir: data.Path), logToConsole: false));
        // The merchant opens after the tutorial, whose hints are gone by then.
        var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;
        // An index equal to the step count is one past the last step. It is set after the runtime
        // exists, which loading needs, and before the field starts, so the scene comes up with the
        // tutorial already over.
        tutorial.Index = tutorial.Steps.Count;
        App.Start(runtime, FieldScene.Name);
        using var window = WindowHost.Open(runtime, new WindowSettings { Width = width, Height = height });
        window.Run(10);
        // Out of the way, as after the first tap, so the shot shows the panel alone.
        SceneObject.FindComponent<TapToPlay>()!.SceneObject.SetActive(false);
        // Inactive objects are included because the panel is not yet shown; a search of active
        // objects alone could return null.
        var panel = SceneObject.FindComponent<MerchantUI>(includeInactive: true)!;
        panel.ToggleVisiblity(true);
        window.Run(5);
        string shot = data.File("merchant.png");
        window.Screenshot(shot);
        // Only the image's width and height are used below; the layout is judged by rectangles,
        // not by pixels.
        var image = PngImage.Read(shot);

        // Screen rectangles run upwards from the window's bottom edge.
        var panelRect = panel.GetComponent<RectangleTransform>()!.GetScreenRect();
        Assert.True(panelRect.X >= 0f && panelRect.Y >= 0f && panelRect.MaxX <= image.Width && panelRect.MaxY <= image.Height,
            $"the panel {panelRect} does not fit the {image.Width}x{image.Height} window");
        var hud = panel.Transform.Parent!;
        foreach (string above in new[] { "Coin Counter", "Level Bar" })
        {
            var rect = hud.Find(above)!.SceneObject.GetComponent<RectangleTransform>()!.GetScreenRect();
            // With y running upwards, MaxY is the panel's top and Y the lower edge of the element
            // above it. Touching edges pass.
            Assert.True(panelRect.MaxY <= rect.Y, $"the panel's top at {panelRect.MaxY} runs into the {above} down to {rect.Y}");
        }

        var cards = new List<AlignedRect>();
        foreach (var card in Cards(panel))
        {
            var rect = card.GetComponent<RectangleTransform>()!.GetScreenRect();
            Assert.True(Inside(rect, panelRect), $"the card {card.Name} {rect} leaves the panel {panelRect}");
            // A card joins the list only after its own checks, so it is compared with the earlier
            // cards and never with itself, and each pair is tested once.
            Assert.DoesNotContain(cards, other => other.Overlaps(rect));
            var button = card.Transform.Find("Buy Button")!.SceneObject.GetComponent<RectangleTransform>()!.GetScreenRect();
            Assert.True(Inside(button, rect), $"the buy button {button} of {card.Name} leaves its card {rect}");
            cards.Add(rect);
        }
        // Without this count the loop would also pass if no card had been found.
        Assert.Equal(6, cards.Count);
        Assert.Empty(log.Problems);
    }

    /// <summary>The panel's cards: its children with a buy button.</summary>
    private static IEnumerable<SceneObject> Cards(MerchantUI panel)
    {
        // Looks at direct children only, and tells a card by its button rather than by its name,
        // so other children of the panel are passed over.
        for (int i = 0; i < panel.Transform.ChildCount; i++)
        {
            var child = panel.Transform.GetChild(i);
            if (child.Find("Buy Button") != null)
            {
                yield return child.SceneObject;
            }
        }
    }

    /// <summary>
    /// Shared edges count as inside: a card from 10 to 50 fits a panel from 10 to 50, but one
    /// reaching 50.5 does not.
    /// </summary>
    private static bool Inside(AlignedRect inner, AlignedRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.MaxX <= outer.MaxX && inner.MaxY <= outer.MaxY;
}
