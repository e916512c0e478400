using System.Globalization;
using Derrick;
using Plumo.Bank;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// The merchant's panel with its two offers: a faster refinery conveyor, shown in barrels per minute, and a
/// higher carrying limit, each with the current and next value, the price and a buy button, and any further
/// offers of its own (<see cref="offers"/>). The refinery offer is priced at its cost attribute's next level, the
/// others at their current one. An offer that cannot be
/// paid says how much money is missing, and one at its last level is marked as maxed; the panel follows the
/// money while it is open, and closes by its button or by Esc (through the pause menu, which owns that key).
/// </summary>
public sealed class MerchantUI : Component, IClosesOnEscape
{
    /// <summary>The refinery upgrade's float attribute: conveyor seconds per barrel.</summary>
    public const string TimeAttribute = "Time";

    /// <summary>The stack upgrade's int attribute: the carrying limit.</summary>
    public const string StackLimitAttribute = "StackLimit";

    private const float SecondsPerMinute = 60f;

    public Currency? currency;

    public Upgrade? refinaryUpgradeAsset;
    public Button? btRefinary;
    public UIText? refinaryPrice;
    public UIText? refinaryCurrentLevel;
    public UIText? refinaryNextLevel;
    public UIText? refinaryFinalLevel;
    public UIText? refinaryShortfall;

    /// <summary>Shown in place of the refinery's buy button once it is at its last level.</summary>
    public SceneObject? refinaryMaxedMark;

    public Upgrade? stackUpgradeAsset;
    public Button? btStack;
    public UIText? stackPrice;
    public UIText? stackCurrentLevel;
    public UIText? stackNextLevel;
    public UIText? stackShortfall;

    /// <summary>Shown in place of the stack's buy button once it is at its last level.</summary>
    public SceneObject? stackMaxedMark;

    /// <summary>The panel's further offers, each an upgrade of its own.</summary>
    public List<MerchantOffer> offers = new();

    // Content lacking an attribute is said once: the panel refreshes on every change of money while it is open.
    private bool warnedOfRefinary;
    private bool warnedOfStack;

    /// <summary>Shows both offers as they stand now: values, prices, what is for sale and what can be paid.</summary>
    public void UpdateUI()
    {
        UpdateRefinaryOffer();
        UpdateStackOffer();
        foreach (var offer in offers)
        {
            offer?.Refresh(currency);
        }
    }

    public void ToggleVisiblity(bool vl) => SceneObject.SetActive(vl);

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    /// <summary>The close button's handler; the player reopens the panel by stepping into the zone again.</summary>
    public void Close() => ToggleVisiblity(false);

    /// <summary>Whether the money pays an offer still for sale, at the price its button charges.</summary>
    public bool HasOfferToPay
    {
        get
        {
            if (CanPay(refinaryUpgradeAsset, pricedAtNextLevel: true) || CanPay(stackUpgradeAsset, pricedAtNextLevel: false))
            {
                return true;
            }
            foreach (var offer in offers)
            {
                if (offer != null && offer.CanPay(currency))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The refinery buy button: pays the cost at the next level and raises the refinery upgrade.</summary>
    public void BtUpgradeRefinary() => Sell(refinaryUpgradeAsset, pricedAtNextLevel: true);

    /// <summary>The stack buy button: pays the cost at the current level and raises the stack upgrade.</summary>
    public void BtUpgradeStack() => Sell(stackUpgradeAsset, pricedAtNextLevel: false);

    /// <summary>A further offer's buy button: pays the cost at the current level and raises its upgrade.</summary>
    public void SellOffer(MerchantOffer offer) => Sell(offer.upgrade, pricedAtNextLevel: false);

    protected override void OnEnabled()
    {
        UpdateUI();
        if (currency != null)
        {
            currency.OnUpdateCurrency += RefreshOnMoney;
        }
    }

    protected override void OnDisabled()
    {
        if (currency != null)
        {
            currency.OnUpdateCurrency -= RefreshOnMoney;
        }
    }

    private void RefreshOnMoney(int oldValue, int newValue) => UpdateUI();

    private void UpdateRefinaryOffer()
    {
        var time = refinaryUpgradeAsset?.GetAttribute<FloatAttribute>(TimeAttribute);
        var cost = refinaryUpgradeAsset?.CostAttribute;
        if (time == null || cost == null)
        {
            if (!warnedOfRefinary)
            {
                warnedOfRefinary = true;
                Log.Warning($"[MerchantUI] '{Name}' has no refinery upgrade with a float \"{TimeAttribute}\" attribute and a cost; the refinery offer is not shown.");
            }
            return;
        }
        bool maxedOut = refinaryUpgradeAsset!.IsMaxedOut;
        string current = BarrelsPerMinute(time.Value);
        SetText(refinaryCurrentLevel, current);
        if (maxedOut)
        {
            SetText(refinaryFinalLevel, current);
        }
        else
        {
            SetText(refinaryPrice, cost.NextValue.ToString(CultureInfo.InvariantCulture));
            SetText(refinaryNextLevel, BarrelsPerMinute(time.NextValue));
        }
        Show(refinaryCurrentLevel, !maxedOut);
        Show(refinaryNextLevel, !maxedOut);
        Show(btRefinary, !maxedOut);
        Show(refinaryFinalLevel, maxedOut);
        refinaryMaxedMark?.SetActive(maxedOut);
        if (btRefinary != null)
        {
            btRefinary.Interactable = currency != null && currency.CurrentValue >= cost.NextValue;
        }
        SetText(refinaryShortfall, maxedOut || currency == null ? "" : Shortfall.Caption(cost.NextValue, currency.CurrentValue));
    }

    private void UpdateStackOffer()
    {
        var limit = stackUpgradeAsset?.GetAttribute<IntAttribute>(StackLimitAttribute);
        var cost = stackUpgradeAsset?.CostAttribute;
        if (limit == null || cost == null)
        {
            if (!warnedOfStack)
            {
                warnedOfStack = true;
                Log.Warning($"[MerchantUI] '{Name}' has no stack upgrade with an int \"{StackLimitAttribute}\" attribute and a cost; the stack offer is not shown.");
            }
            return;
        }
        var card = new OfferCard(btStack, stackPrice, stackCurrentLevel, stackNextLevel, stackShortfall, stackMaxedMark);
        card.Show(limit.Value.ToString(CultureInfo.InvariantCulture),
            stackUpgradeAsset!.IsMaxedOut ? null : limit.NextValue.ToString(CultureInfo.InvariantCulture),
            cost.Value, stackUpgradeAsset.HasCurrencyToBuyNextLevel, stackUpgradeAsset.currency);
    }

    /// <summary>Spends the offer's price, raises its upgrade and shows the panel again; an offer that cannot be paid is refused.</summary>
    private void Sell(Upgrade? upgrade, bool pricedAtNextLevel)
    {
        var cost = upgrade?.CostAttribute;
        if (cost == null || currency == null)
        {
            Log.Error($"[MerchantUI] '{Name}' cannot sell '{upgrade?.Name}': it needs the upgrade with a cost and a currency.");
            return;
        }
        int price = PriceOf(cost, pricedAtNextLevel);
        // The button is hidden or dimmed in both cases; a call that gets through anyway must not sell past the
        // last level or into debt.
        if (upgrade!.IsMaxedOut || currency.CurrentValue < price)
        {
            Log.Warning($"[MerchantUI] '{upgrade.Name}' is not for sale now (level {upgrade.Level}, price {price}, money {currency.CurrentValue}).");
            return;
        }
        currency.Spend(price);
        upgrade.IncreaseLevel();
        // The money paid is already on disk; the level bought with it must reach it too.
        SettingsStore.Flush();
        UpdateUI();
    }

    private bool CanPay(Upgrade? upgrade, bool pricedAtNextLevel) =>
        upgrade?.CostAttribute is { } cost && currency != null && !upgrade.IsMaxedOut && currency.CurrentValue >= PriceOf(cost, pricedAtNextLevel);

    private static int PriceOf(IntAttribute cost, bool pricedAtNextLevel) => pricedAtNextLevel ? cost.NextValue : cost.Value;

    private static string BarrelsPerMinute(float secondsPerBarrel) =>
        (SecondsPerMinute / secondsPerBarrel).ToString("n0", CultureInfo.InvariantCulture);

    private static void SetText(UIText? label, string text) => OfferCard.SetText(label, text);

    private static void Show(Component? element, bool shown) => element?.SceneObject.SetActive(shown);
}
