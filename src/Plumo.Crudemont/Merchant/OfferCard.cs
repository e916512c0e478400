using System.Globalization;
using Derrick;
using Plumo.Bank;

namespace Plumo.Crudemont;

/// <summary>
/// The texts and buttons of one merchant offer priced at its cost's current level: the value now and next, the
/// price on the buy button, the money missing under it, and the mark shown in its place at the last level.
/// </summary>
public readonly record struct OfferCard(Button? Buy, UIText? Price, UIText? Current, UIText? Next, UIText? Missing, SceneObject? MaxedMark)
{
    /// <summary>
    /// Shows <paramref name="now"/> and, unless the offer is at its last level (<paramref name="next"/> null),
    /// the next value, the price, whether it can be paid and what <paramref name="money"/> lacks for it.
    /// </summary>
    public void Show(string now, string? next, int price, bool payable, Currency? money)
    {
        bool maxedOut = next == null;
        SetText(Current, now);
        if (next != null)
        {
            SetText(Price, price.ToString(CultureInfo.InvariantCulture));
            SetText(Next, next);
        }
        Next?.SceneObject.SetActive(!maxedOut);
        Buy?.SceneObject.SetActive(!maxedOut);
        MaxedMark?.SetActive(maxedOut);
        if (Buy != null)
        {
            Buy.Interactable = payable;
        }
        SetText(Missing, maxedOut || money == null ? "" : Shortfall.Caption(price, money.CurrentValue));
    }

    /// <summary>Sets a label's text, leaving it be when it already reads so.</summary>
    public static void SetText(UIText? label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
