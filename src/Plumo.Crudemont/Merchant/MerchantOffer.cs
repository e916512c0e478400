using System.Globalization;
using Derrick;
using Plumo.Bank;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// One more offer card of the merchant's panel: an upgrade whose float or int attribute is shown now and at the next
/// level, in the offer's own format, priced at its cost attribute's current level, with its buy button, the money
/// missing under it and the mark shown once it is at its last level. The panel refreshes and sells it.
/// </summary>
public sealed class MerchantOffer : Component
{
    public Upgrade? upgrade;

    /// <summary>The float or int attribute of <see cref="upgrade"/> the card shows.</summary>
    public string attributeName = "";

    /// <summary>A composite format with one hole for the value, as "{0:0.#}" or "\u00d7{0:0.##}".</summary>
    public string valueFormat = "{0}";

    public MerchantUI? merchant;
    public Button? button;
    public UIText? price;
    public UIText? currentLevel;
    public UIText? nextLevel;
    public UIText? shortfall;
    public SceneObject? maxedMark;

    private bool warned;

    /// <summary>The buy button's handler.</summary>
    public void Buy() => merchant?.SellOffer(this);

    /// <summary>Whether <paramref name="money"/> pays the offer, still for sale.</summary>
    public bool CanPay(Currency? money) =>
        upgrade?.CostAttribute is { } cost && money != null && !upgrade.IsMaxedOut && money.CurrentValue >= cost.Value;

    /// <summary>Shows the values, the price, whether it is for sale and what is missing of <paramref name="money"/>.</summary>
    public void Refresh(Currency? money)
    {
        var cost = upgrade?.CostAttribute;
        if (cost == null || !TryReadValue(out float now, out float next))
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"[MerchantOffer] '{Name}' has no upgrade with a float or int \"{attributeName}\" attribute and a cost; the offer is not shown.");
            }
            return;
        }
        var card = new OfferCard(button, price, currentLevel, nextLevel, shortfall, maxedMark);
        card.Show(Format(now), upgrade!.IsMaxedOut ? null : Format(next), cost.Value, CanPay(money), money);
    }

    private bool TryReadValue(out float now, out float next)
    {
        if (upgrade?.GetAttribute<FloatAttribute>(attributeName) is { } real)
        {
            (now, next) = (real.Value, real.NextValue);
            return true;
        }
        if (upgrade?.GetAttribute<IntAttribute>(attributeName) is { } whole)
        {
            (now, next) = (whole.Value, whole.NextValue);
            return true;
        }
        (now, next) = (0f, 0f);
        return false;
    }

    private string Format(float value) => string.Format(CultureInfo.InvariantCulture, valueFormat, value);
}
