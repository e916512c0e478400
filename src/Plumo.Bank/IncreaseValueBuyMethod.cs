namespace Plumo.Bank;

/// <summary>Each purchase spends more than the last; the first one after entering is already raised once.</summary>
public sealed class IncreaseValueBuyMethod : BuyMethod
{
    public float rebuyValueFactor = 1.1f;

    private float actualValueMultiplier = 1f;

    public override void EnterInBuyable() => actualValueMultiplier = 1f;

    public override int GetValueSpentPerInteraction(int amountSpentIdeallyEachInteraction)
    {
        actualValueMultiplier *= rebuyValueFactor;
        return (int)(actualValueMultiplier * amountSpentIdeallyEachInteraction);
    }
}
