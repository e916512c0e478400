namespace Plumo.Bank;

/// <summary>Each purchase comes sooner than the last, until the cooldown has crossed the limit.</summary>
public sealed class DecreaseCooldownBuyMethod : BuyMethod
{
    public float rebuyCooldownTimeFactor = 1.1f;

    public float limit = 0.1f;

    private float actualTimerPerInteraction;

    public override void EnterInBuyable() => actualTimerPerInteraction = cooldownForBuy;

    public override float GetCooldownTime()
    {
        // The division that crosses the limit still applies, so the last cooldown may end below it.
        if (actualTimerPerInteraction > limit)
        {
            actualTimerPerInteraction /= rebuyCooldownTimeFactor;
        }
        return actualTimerPerInteraction;
    }
}
