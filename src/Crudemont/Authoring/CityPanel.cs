using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The city portal's panel: the title, the current and next city level, the workers the next level adds ("+3
/// workers") with a worker icon, its price in coins with a coin, how much money is missing while it cannot be paid, the buy button, a close
/// button, and the line shown once the city is complete. It stands solid at the right of the screen, so the city
/// the portal's camera frames on the left, and the block each purchase adds, stay in sight. It starts hidden;
/// the portal shows it when the player steps on the pad.
/// </summary>
public static class CityPanel
{
    public const string IconsPath = "Sprites/Icons";
    public const string MaxedOutCaption = "The city is complete!";
    public const string LevelFormat = "City level {0}  \u2192  {1}";
    public const string WorkersFormat = "+{0} workers";
    public const string PriceFormat = "{0} coins";

    private static readonly Color PanelColor = new(0.10f, 0.14f, 0.22f);
    private static readonly Color TitleColor = new(1.00f, 0.83f, 0.30f);
    private static readonly Color BuyColor = new(0.20f, 0.72f, 0.34f);
    private static readonly Color ShortfallColor = new(1.00f, 0.55f, 0.35f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);

    public static CityUpgradeUI Build(Canvas canvas)
    {
        var icons = Assets.Load<SpriteSheet>(IconsPath);
        var panel = Panel("City Panel", canvas, RightMiddle, new Vector2(-60f, -20f), new Vector2(720f, 600f), PanelColor, cornerRadius: 36f);
        // Hidden before its behaviour is added, so it first refreshes when the portal opens it, wired.
        panel.SceneObject.SetActive(false);

        var title = Rect("Title", panel, Top, new Vector2(0f, -24f), new Vector2(600f, 80f));
        var titleText = Text("Title Text", title, "Hire Workers", 56f, TitleColor);
        titleText.Bold = true;

        var level = Rect("Level", panel, Top, new Vector2(0f, -116f), new Vector2(680f, 64f));
        var levelText = Text("Level Text", level, "", 40f, Color.White);

        var workersText = IconNumber(panel, "Workers", new Vector2(0f, -200f), icons?.Find("Worker"));
        var priceText = IconNumber(panel, "Price", new Vector2(0f, -296f), icons?.Find("Coin"));
        var shortfall = Rect("Shortfall", panel, Top, new Vector2(0f, -384f), new Vector2(680f, 52f));
        var shortfallText = Text("Shortfall Text", shortfall, "", 36f, ShortfallColor);
        shortfallText.Bold = true;

        var maxedOut = Rect("Maxed Out", panel, Top, new Vector2(0f, -190f), new Vector2(680f, 90f));
        var maxedOutText = Text("Maxed Out Text", maxedOut, MaxedOutCaption, 46f, TitleColor);
        maxedOutText.Bold = true;

        var upgrade = Button("Upgrade Button", panel, Bottom, new Vector2(0f, 40f), new Vector2(380f, 110f), BuyColor, "HIRE", 48f);
        var close = CloseButton(panel);

        var ui = panel.SceneObject.AddComponent<CityUpgradeUI>();
        ui.levelFormat = LevelFormat;
        ui.workersFormat = WorkersFormat;
        ui.priceFormat = PriceFormat;
        ui.levelText = levelText;
        ui.workersText = workersText;
        ui.priceText = priceText;
        ui.shortfallText = shortfallText;
        ui.btUpgrade = upgrade;
        ui.maxedOutText = maxedOut.SceneObject;
        upgrade.OnClick.AddBinding(ui, nameof(CityUpgradeUI.UpgradeButtonClick));
        close.OnClick.AddBinding(ui, nameof(CityUpgradeUI.CloseButtonClick));
        return ui;
    }

    /// <summary>
    /// A big bold line with its icon just left of it; the icon is the text's child, so it hides with the line.
    /// The row is moved right by half the icon's room, so icon and line together sit in the middle.
    /// </summary>
    private static UIText IconNumber(Component panel, string name, Vector2 offset, Sprite? icon)
    {
        const float iconRoom = 88f;
        var row = Rect(name, panel, Top, offset + new Vector2(iconRoom * 0.5f, 0f), new Vector2(420f, 80f));
        var text = row.SceneObject.AddComponent<UIText>();
        text.FontSize = 52f;
        text.Bold = true;
        text.Color = Color.White;
        text.HorizontalAlignment = HorizontalTextAlignment.Left;
        text.VerticalAlignment = VerticalTextAlignment.Middle;
        text.AcceptsPointer = false;
        var iconImage = Panel(name + " Icon", row, new Vector2(0f, 0.5f), new Vector2(-iconRoom, 0f), new Vector2(72f, 72f), Color.White, cornerRadius: 0f, sprite: icon);
        iconImage.PreserveAspect = true;
        iconImage.AcceptsPointer = false;
        return text;
    }
}
