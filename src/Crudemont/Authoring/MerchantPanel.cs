using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Upgrades;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The merchant's panel: three offer cards, the refinery's speed in barrels per minute, the carrying limit and
/// what a hauler carries, each with its icon, the value now and after the purchase, and a buy button carrying the price beside a coin,
/// with how much money is missing under it while the price cannot be paid. An offer at its last level shows
/// "MAX" where its button was (the refinery only its final rate). A close button sits in the top right corner.
/// It starts hidden; the merchant shows it while the player stands in its zone, until it is closed.
/// </summary>
public static class MerchantPanel
{
    public const string Title = "Merchant";
    public const string MaxCaption = "MAX";

    private static readonly Color PanelColor = new(0.10f, 0.14f, 0.22f);
    private static readonly Color CardColor = new(0.18f, 0.23f, 0.34f);
    private static readonly Color TitleColor = new(1.00f, 0.83f, 0.30f);
    private static readonly Color CaptionColor = new(0.86f, 0.89f, 0.95f);
    private static readonly Color UnitColor = new(0.62f, 0.68f, 0.78f);
    private static readonly Color NextColor = new(0.45f, 0.92f, 0.52f);
    private static readonly Color BuyColor = new(0.20f, 0.72f, 0.34f);
    private static readonly Color ShortfallColor = new(1.00f, 0.55f, 0.35f);
    private static readonly Color MaxedColor = new(0.12f, 0.16f, 0.25f);

    // Three cards fit under the counter and the level bar of a landscape window.
    private static readonly Vector2 PanelSize = new(1000f, 765f);
    private static readonly Vector2 CardSize = new(920f, 200f);
    private const float FirstCardTop = -110f;
    private const float CardStep = 215f;
    private static readonly Vector2 ButtonSize = new(300f, 116f);
    private const float ValuesLeft = 170f;
    private const float NextLeft = 400f;
    private static readonly Vector2 ValueSize = new(150f, 90f);
    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    public static MerchantUI Build(Canvas canvas, Currency? currency, Upgrade? refinaryUpgrade, Upgrade? stackUpgrade, Upgrade? haulerUpgrade)
    {
        var icons = Assets.Load<SpriteSheet>(CityPanel.IconsPath);
        var panel = Panel("Merchant Panel", canvas, Middle, new Vector2(0f, -60f), PanelSize, PanelColor, cornerRadius: 36f);
        panel.RectangleTransform.Pivot = Middle;
        // Hidden before its behaviour is added, so it first refreshes when the merchant opens it, wired.
        panel.SceneObject.SetActive(false);

        var title = Rect("Title", panel, Top, new Vector2(0f, -24f), new Vector2(600f, 80f));
        Text("Title Text", title, Title, 56f, TitleColor).Bold = true;

        var refinary = Offer(panel, 0, "Refinery speed", "barrels per minute", icons, "Gas");
        var final = ValueText(refinary.Card, "Final Rate", ValuesLeft, TitleColor);
        final.SceneObject.SetActive(false);
        var stack = Offer(panel, 1, "Carrying limit", "barrels on your back", icons, "Petrol");
        var hauler = Offer(panel, 2, "Hauler capacity", "barrels a hauler carries", icons, "Worker");
        // An offer with nothing to sell is left off the panel rather than shown empty.
        refinary.Card.SceneObject.SetActive(refinaryUpgrade != null);
        stack.Card.SceneObject.SetActive(stackUpgrade != null);
        hauler.Card.SceneObject.SetActive(haulerUpgrade != null);

        var close = CloseButton(panel);

        var ui = panel.SceneObject.AddComponent<MerchantUI>();
        ui.currency = currency;
        ui.refinaryUpgradeAsset = refinaryUpgrade;
        ui.btRefinary = refinary.Button;
        ui.refinaryPrice = refinary.Price;
        ui.refinaryCurrentLevel = refinary.Current;
        ui.refinaryNextLevel = refinary.Next;
        ui.refinaryFinalLevel = final;
        ui.refinaryShortfall = refinary.Shortfall;
        ui.refinaryMaxedMark = refinary.MaxedMark;
        ui.stackUpgradeAsset = stackUpgrade;
        ui.btStack = stack.Button;
        ui.stackPrice = stack.Price;
        ui.stackCurrentLevel = stack.Current;
        ui.stackNextLevel = stack.Next;
        ui.stackShortfall = stack.Shortfall;
        ui.stackMaxedMark = stack.MaxedMark;
        ui.haulerUpgradeAsset = haulerUpgrade;
        ui.btHauler = hauler.Button;
        ui.haulerPrice = hauler.Price;
        ui.haulerCurrentLevel = hauler.Current;
        ui.haulerNextLevel = hauler.Next;
        ui.haulerShortfall = hauler.Shortfall;
        ui.haulerMaxedMark = hauler.MaxedMark;
        refinary.Button.OnClick.AddBinding(ui, nameof(MerchantUI.BtUpgradeRefinary));
        stack.Button.OnClick.AddBinding(ui, nameof(MerchantUI.BtUpgradeStack));
        hauler.Button.OnClick.AddBinding(ui, nameof(MerchantUI.BtUpgradeHauler));
        close.OnClick.AddBinding(ui, nameof(MerchantUI.Close));
        return ui;
    }

    /// <summary>
    /// One offer card, the <paramref name="index"/>-th from the top: icon, caption, the value now, an arrow and the
    /// value next (the arrow is the next value's child, so it hides with it), the unit, the buy button, the
    /// line under it saying how much money is missing, and the "MAX" mark shown in the button's place (hidden).
    /// </summary>
    private static OfferCard Offer(Component panel, int index, string caption, string unit, SpriteSheet? icons, string iconName)
    {
        var card = Panel(caption, panel, Top, new Vector2(0f, FirstCardTop - index * CardStep), CardSize, CardColor, cornerRadius: 24f);
        var iconImage = Panel("Icon", card, LeftMiddle, new Vector2(34f, 0f), new Vector2(120f, 120f), Color.White, cornerRadius: 0f, sprite: icons?.Find(iconName));
        iconImage.PreserveAspect = true;
        iconImage.AcceptsPointer = false;

        var captionRect = Rect("Caption", card, TopLeft, new Vector2(ValuesLeft, -16f), new Vector2(440f, 52f));
        Text("Caption Text", captionRect, caption, 38f, CaptionColor, HorizontalTextAlignment.Left).Bold = true;
        var unitRect = Rect("Unit", card, BottomLeft, new Vector2(ValuesLeft, 12f), new Vector2(440f, 40f));
        Text("Unit Text", unitRect, unit, 28f, UnitColor, HorizontalTextAlignment.Left);

        var current = ValueText(card, "Now", ValuesLeft, Color.White);
        var next = ValueText(card, "Next", NextLeft, NextColor);
        var arrow = Rect("Arrow", next, LeftMiddle, new Vector2(-15f, 0f), new Vector2(70f, 90f));
        arrow.Pivot = RightMiddle;
        Text("Arrow Text", arrow, "\u2192", 60f, Color.White).Bold = true;

        var button = Button("Buy Button", card, RightMiddle, new Vector2(-30f, 0f), ButtonSize, BuyColor, "", 52f);
        // The button's own caption carries the price, to the right of the coin.
        var price = button.SceneObject.GetComponentInChildren<UIText>(includeInactive: true)!;
        price.HorizontalAlignment = HorizontalTextAlignment.Right;
        price.GetComponent<RectangleTransform>()!.SizeDelta = new Vector2(-60f, 0f);
        var coin = Panel("Coin", button, LeftMiddle, new Vector2(24f, 0f), new Vector2(76f, 76f), Color.White, cornerRadius: 0f, sprite: icons?.Find("Coin"));
        coin.PreserveAspect = true;
        coin.AcceptsPointer = false;
        // Under the button, in the space the card leaves below it.
        var shortfallRect = Rect("Shortfall", card, BottomRight, new Vector2(-30f, 6f), new Vector2(300f, 34f));
        var shortfall = Text("Shortfall Text", shortfallRect, "", 28f, ShortfallColor);
        shortfall.Bold = true;
        var maxed = Panel("Maxed", card, RightMiddle, new Vector2(-30f, 0f), ButtonSize, MaxedColor, cornerRadius: 39f);
        maxed.AcceptsPointer = false;
        Text("Maxed Text", maxed, MaxCaption, 64f, TitleColor).Bold = true;
        maxed.SceneObject.SetActive(false);
        return new OfferCard(card, current, next, button, price, shortfall, maxed.SceneObject);
    }

    /// <summary>A big bold number on the card's left, its left edge <paramref name="left"/> from the card's.</summary>
    private static UIText ValueText(Component card, string name, float left, Color color)
    {
        var rect = Rect(name, card, LeftMiddle, new Vector2(left, -4f), ValueSize);
        var text = Text(name + " Text", rect, "", 64f, color, HorizontalTextAlignment.Left);
        text.Bold = true;
        return text;
    }

    private readonly record struct OfferCard(Image Card, UIText Current, UIText Next, Button Button, UIText Price, UIText Shortfall, SceneObject MaxedMark);
}
