using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The "While you were away" panel, in the middle of the screen over the tap-to-play screen: the title, how long
/// the game was closed (and, past the cap, how long the field works on its own), the barrels the pumps laid and
/// the gas the refinery made, each beside its barrel icon, and an "OK" button. It starts hidden; the field's away
/// production shows it when something was made.
/// </summary>
public static class AwayPanel
{
    public const string ButtonCaption = "OK";

    private const int SortOrder = 3;
    private static readonly Vector2 Reference = new(1920f, 1080f);
    private static readonly Color PanelColor = new(0.10f, 0.14f, 0.22f);
    private static readonly Color TitleColor = new(1.00f, 0.83f, 0.30f);
    private static readonly Color NoteColor = new(0.62f, 0.68f, 0.78f);
    private static readonly Color MadeColor = new(0.45f, 0.92f, 0.52f);
    private static readonly Color ButtonColor = new(0.20f, 0.72f, 0.34f);

    public static AwayPanelUI Build()
    {
        var icons = Assets.Load<SpriteSheet>(CityPanel.IconsPath);
        var canvas = Canvas("Away Panel", Reference, SortOrder);
        // Tall enough to cover the tap-to-play prompt behind it whole.
        var panel = Panel("Away Panel", canvas, Middle, new Vector2(0f, -14f), new Vector2(960f, 620f), PanelColor, cornerRadius: 36f);
        panel.RectangleTransform.Pivot = Middle;
        panel.SceneObject.SetActive(false);

        var title = Rect("Title", panel, Top, new Vector2(0f, -24f), new Vector2(900f, 80f));
        Text("Title Text", title, AwayPanelUI.Title, 56f, TitleColor).Bold = true;
        var away = Rect("Away", panel, Top, new Vector2(0f, -112f), new Vector2(900f, 56f));
        var awayText = Text("Away Text", away, "", 40f, Color.White);
        var cap = Rect("Cap", panel, Top, new Vector2(0f, -166f), new Vector2(900f, 40f));
        var capText = Text("Cap Text", cap, "", 28f, NoteColor);

        var barrelsText = MadeLine(panel, "Barrels", -236f, icons?.Find("Petrol"));
        var gasText = MadeLine(panel, "Gas", -330f, icons?.Find("Gas"));

        var ok = Button("OK Button", panel, Bottom, new Vector2(0f, 44f), new Vector2(320f, 100f), ButtonColor, ButtonCaption, 48f);

        var ui = panel.SceneObject.AddComponent<AwayPanelUI>();
        ui.awayText = awayText;
        ui.capText = capText;
        ui.barrelsText = barrelsText;
        ui.gasText = gasText;
        ok.OnClick.AddBinding(ui, nameof(AwayPanelUI.Close));
        return ui;
    }

    /// <summary>A bold green line of what was made, its barrel icon just left of the text's start.</summary>
    private static UIText MadeLine(Component panel, string name, float top, Sprite? icon)
    {
        var row = Rect(name, panel, Top, new Vector2(40f, top), new Vector2(700f, 76f));
        var text = Text(name + " Text", row, "", 44f, MadeColor, HorizontalTextAlignment.Left);
        text.Bold = true;
        var image = Panel(name + " Icon", row, new Vector2(0f, 0.5f), new Vector2(-84f, 0f), new Vector2(68f, 68f), Color.White, cornerRadius: 0f, sprite: icon);
        image.PreserveAspect = true;
        image.AcceptsPointer = false;
        return text;
    }
}
