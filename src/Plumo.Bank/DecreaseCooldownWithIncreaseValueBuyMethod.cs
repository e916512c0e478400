namespace Plumo.Bank;

/// <summary>
/// Speeds purchases up until the cooldown is down to the minimum, then raises the amount on every purchase.
/// </summary>
public sealed class DecreaseCooldownWithIncreaseValueBuyMethod : BuyMethod
{
    public float rebuyCooldownTimeFactor = 1.1f;

    public float rebuyValueFactor = 1.1f;

    /// <summary>One frame at 60 frames per second.</summary>
    public float actualTimerMinLimit = 0.016666668f;

    private float actualTimerPerInteraction;

    private float actualValueMultiplier = 1f;

    public override void EnterInBuyable()
    {
        actualTimerPerInteraction = cooldownForBuy;
        actualValueMultiplier = 1f;
    }

    public override int GetValueSpentPerInteraction(int amountSpentIdeallyEachInteraction)
    {
        if (actualTimerPerInteraction <= actualTimerMinLimit)
        {
            actualValueMultiplier *= rebuyValueFactor;
        }
        return (int)(actualValueMultiplier * amountSpentIdeallyEachInteraction);
    }

    public override float GetCooldownTime()
    {
        if (actualTimerPerInteraction > actualTimerMinLimit)
        {
            actualTimerPerInteraction /= rebuyCooldownTimeFactor;
        }
        return actualTimerPerInteraction;
    }
}
