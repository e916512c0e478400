using Derrick;

namespace Plumo.Bank;

/// <summary>
/// Sets the amount and pace of a buyer's purchase steps. The variants keep a running timer or multiplier, so
/// one asset serves one buyer at a time; entering a buyable resets it.
/// </summary>
public abstract class BuyMethod : DataAsset
{
    public float cooldownForBuy = 0.1f;

    public float CooldownForBuy => cooldownForBuy;

    public virtual int GetValueSpentPerInteraction(int amountSpentIdeallyEachInteraction) => amountSpentIdeallyEachInteraction;

    public virtual void EnterInBuyable()
    {
    }

    public virtual void ExitInBuyable()
    {
    }

    public virtual float GetCooldownTime() => cooldownForBuy;
}
