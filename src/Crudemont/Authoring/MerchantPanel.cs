using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Upgrades;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The merchant's panel: six offer cards, the refinery's speed in barrels per minute, the carrying limit, the
/// walking speed, the pumps' rate, the trucks' price and what a hauler carries, each with its icon, the value now and after the purchase, and a buy button carrying the price beside a coin,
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

    // Six cards stacked under the title, the panel's top just clear of the coin counter and the level bar above it.
    private static readonly Vector2 PanelSize = new(1000f, 830f);
    private static readonly Vector2 PanelOffset = new(0f, -110f);
    private static readonly Vector2 CardSize = new(920f, 114f);
    private const float FirstCardTop = -84f;
    private const float CardStep = 122f;
    private const float ValuesLeft = 120f;
    private const float NextLeft = 330f;
    private static readonly Vector2 ValueSize = new(150f, 50f);
    private static readonly Vector2 ButtonSize = new(240f, 74f);
    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A further offer: its upgrade, the float or int attribute shown, how it reads, and its card's words and icon.</summary>
    public readonly record struct OfferContent(Upgrade? Upgrade, string Attribute, string ValueFormat, string Caption, string Unit, string Icon);

    public static MerchantUI Build(Canvas canvas, Currency? currency, Upgrade? refinaryUpgrade, Upgrade? stackUpgrade, IReadOnlyList<OfferContent> moreOffers)
    {
        var icons = Assets.Load<SpriteSheet>(CityPanel.IconsPath);
        var panel = Panel("Merchant Panel", canvas, Middle, PanelOffset, PanelSize, PanelColor, cornerRadius: 36f);
        panel.RectangleTransform.Pivot = Middle;
        // Hidden before its behaviour is added, so it first refreshes when the merchant opens it, wired.
        panel.SceneObject.SetActive(false);

        var title = Rect("Title", panel, Top, new Vector2(0f, -12f), new Vector2(600f, 64f));
        Text("Title Text", title, Title, 48f, TitleColor).Bold = true;

        var refinary = Offer(panel, 0, "Refinery speed", "barrels per minute", icons, "Gas");
        var final = ValueText(refinary.Card, "Final Rate", ValuesLeft, TitleColor);
        final.SceneObject.SetActive(false);
        var stack = Offer(panel, 1, "Carrying limit", "barrels on your back", icons, "Petrol");
        // An offer with nothing to sell is left off the panel rather than shown empty.
        refinary.Card.SceneObject.SetActive(refinaryUpgrade != null);
        stack.Card.SceneObject.SetActive(stackUpgrade != null);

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
        refinary.Button.OnClick.AddBinding(ui, nameof(MerchantUI.BtUpgradeRefinary));
        stack.Button.OnClick.AddBinding(ui, nameof(MerchantUI.BtUpgradeStack));
        for (int i = 0; i < moreOffers.Count; i++)
        {
            var content = moreOffers[i];
            var card = Offer(panel, 2 + i, content.Caption, content.Unit, icons, content.Icon);
            card.Card.SceneObject.SetActive(content.Upgrade != null);
            var offer = card.Card.SceneObject.AddComponent<MerchantOffer>();
            offer.upgrade = content.Upgrade;
            offer.attributeName = content.Attribute;
            offer.valueFormat = content.ValueFormat;
            offer.merchant = ui;
            offer.button = card.Button;
            offer.price = card.Price;
            offer.currentLevel = card.Current;
            offer.nextLevel = card.Next;
            offer.shortfall = card.Shortfall;
            offer.maxedMark = card.MaxedMark;
            card.Button.OnClick.AddBinding(offer, nameof(MerchantOffer.Buy));
            if (content.Upgrade != null)
            {
                ui.offers.Add(offer);
            }
        }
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
        var iconImage = Panel("Icon", card, LeftMiddle, new Vector2(20f, 0f), new Vector2(72f, 72f), Color.White, cornerRadius: 0f, sprite: icons?.Find(iconName));
        iconImage.PreserveAspect = true;
        iconImage.AcceptsPointer = false;

        var captionRect = Rect("Caption", card, TopLeft, new Vector2(ValuesLeft, -4f), new Vector2(440f, 34f));
        Text("Caption Text", captionRect, caption, 26f, CaptionColor, HorizontalTextAlignment.Left).Bold = true;
        var unitRect = Rect("Unit", card, BottomLeft, new Vector2(ValuesLeft, 4f), new Vector2(440f, 26f));
        Text("Unit Text", unitRect, unit, 20f, UnitColor, HorizontalTextAlignment.Left);

        var current = ValueText(card, "Now", ValuesLeft, Color.White);
        var next = ValueText(card, "Next", NextLeft, NextColor);
        var arrow = Rect("Arrow", next, LeftMiddle, new Vector2(-12f, 0f), new Vector2(56f, 50f));
        arrow.Pivot = RightMiddle;
        Text("Arrow Text", arrow, "\u2192", 38f, Color.White).Bold = true;

        var button = Button("Buy Button", card, RightMiddle, new Vector2(-30f, 8f), ButtonSize, BuyColor, "", 36f);
        // The button's own caption carries the price, to the right of the coin.
        var price = button.SceneObject.GetComponentInChildren<UIText>(includeInactive: true)!;
        price.HorizontalAlignment = HorizontalTextAlignment.Right;
        price.GetComponent<RectangleTransform>()!.SizeDelta = new Vector2(-56f, 0f);
        var coin = Panel("Coin", button, LeftMiddle, new Vector2(14f, 0f), new Vector2(48f, 48f), Color.White, cornerRadius: 0f, sprite: icons?.Find("Coin"));
        coin.PreserveAspect = true;
        coin.AcceptsPointer = false;
        // Under the button, in the space the card leaves below it.
        var shortfallRect = Rect("Shortfall", card, BottomRight, new Vector2(-30f, 1f), new Vector2(ButtonSize.X, 22f));
        var shortfall = Text("Shortfall Text", shortfallRect, "", 19f, ShortfallColor);
        shortfall.Bold = true;
        var maxed = Panel("Maxed", card, RightMiddle, new Vector2(-30f, 8f), ButtonSize, MaxedColor, cornerRadius: ButtonSize.Y * 0.3f);
        maxed.AcceptsPointer = false;
        Text("Maxed Text", maxed, MaxCaption, 42f, TitleColor).Bold = true;
        maxed.SceneObject.SetActive(false);
        return new OfferCard(card, current, next, button, price, shortfall, maxed.SceneObject);
    }

    /// <summary>A big bold number on the card's left, its left edge <paramref name="left"/> from the card's.</summary>
    private static UIText ValueText(Component card, string name, float left, Color color)
    {
        var rect = Rect(name, card, LeftMiddle, new Vector2(left, -2f), ValueSize);
        var text = Text(name + " Text", rect, "", 40f, color, HorizontalTextAlignment.Left);
        text.Bold = true;
        return text;
    }

    private readonly record struct OfferCard(Image Card, UIText Current, UIText Next, Button Button, UIText Price, UIText Shortfall, SceneObject MaxedMark);
}
