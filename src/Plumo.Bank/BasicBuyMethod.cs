namespace Plumo.Bank;

/// <summary>The asked amount at the configured cooldown, every time.</summary>
public sealed class BasicBuyMethod : BuyMethod
{
}
