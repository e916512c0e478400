using Derrick;

namespace Plumo.Bank;

/// <summary>A price display for a buyable; the look is left to each game.</summary>
public abstract class UIBuyable : Component
{
    public abstract void SetPrice(int value);

    public abstract void SetXP(int value);

    public abstract void Set(int level, int price, int cameraOrder);

    public abstract void Hide();
}
