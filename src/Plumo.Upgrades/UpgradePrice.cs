using Plumo.Bank;

namespace Plumo.Upgrades;

/// <summary>The price rules the upgrade asset and the upgrade behaviour share.</summary>
internal static class UpgradePrice
{
    /// <summary>The integer attribute at <paramref name="index"/>; none when the index is outside the list or points elsewhere.</summary>
    public static IntAttribute? CostAttributeAt(List<Attribute>? attributes, int index) =>
        attributes != null && index >= 0 && index < attributes.Count ? attributes[index] as IntAttribute : null;

    /// <summary>Whether <paramref name="currency"/> covers the price shown now, which is the price of the next level.</summary>
    public static bool CanPay(Currency? currency, IntAttribute? cost) =>
        cost != null && currency != null && currency.CurrentValue >= cost.Value;
}
