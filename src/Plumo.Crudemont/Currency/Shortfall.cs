using System.Globalization;

namespace Plumo.Crudemont;

/// <summary>What an offer the player cannot pay for says about it: how much money is missing.</summary>
public static class Shortfall
{
    /// <summary>"Need N more" when <paramref name="money"/> is short of <paramref name="price"/>; empty when it covers it.</summary>
    public static string Caption(int price, int money) =>
        money >= price ? "" : "Need " + ((long)price - money).ToString(CultureInfo.InvariantCulture) + " more";
}
