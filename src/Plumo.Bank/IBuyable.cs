namespace Plumo.Bank;

/// <summary>Something a currency can be spent into, a step at a time.</summary>
public interface IBuyable
{
    /// <summary>Takes up to <paramref name="amountToBeSpent"/>; returns how much it actually took.</summary>
    int Spent(int amountToBeSpent);

    Currency Currency { get; }

    /// <summary>The amount it wants per purchase step, before the buy method scales it.</summary>
    int AmountSpentIdeallyEachInteraction { get; }

    /// <summary>Its own pace of buying, or null for the buyer's.</summary>
    BuyMethod? BuyMethod { get; }
}
