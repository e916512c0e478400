using Derrick;
using Plumo.Bank;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// Once the tutorial is done, points the guide arrow (and so its marker) at the next thing to buy: the price tag
/// on sale when the money pays what is left on it, else the city's next level or the merchant's offer when the
/// money pays that, else the tag again, as the goal to save for. When every tag is bought the field is whole and
/// the arrow is left without a target.
/// </summary>
public sealed class NextPurchaseGuide : Component
{
    public DirectionalSequenceOfArrow? arrow;

    /// <summary>Until it is done its steps point the arrow; without one the guide leads from the start.</summary>
    public Tutorial? tutorial;

    public Currency? currency;

    /// <summary>Its buyable objects, in the order the field opens.</summary>
    public GameManager? gameManager;

    public CityPortal? cityPortal;

    public Merchant? merchant;

    /// <summary>Where the player should go to buy next; null when the field is whole or nothing can be bought.</summary>
    public Transform? Goal
    {
        get
        {
            var tag = TagOnSale();
            if (tag == null)
            {
                return null;
            }
            int money = currency?.CurrentValue ?? 0;
            if (money >= tag.currentPrice)
            {
                return tag.Transform;
            }
            if (CityHireIsPaid())
            {
                return cityPortal!.Transform;
            }
            if (MerchantOfferIsPaid())
            {
                return merchant!.interactibleArea!.Transform;
            }
            return tag.Transform;
        }
    }

    protected override void OnFirstFrame()
    {
        if (arrow == null || gameManager == null || currency == null)
        {
            Log.Error($"[NextPurchaseGuide] '{Name}' needs an arrow, a game manager and a currency; it points nowhere after the tutorial.");
        }
    }

    // Before the arrow's and the marker's after-frame turn, so both follow a new goal in the frame it changes.
    protected override void OnFrame()
    {
        if (arrow == null || (tutorial != null && !tutorial.IsDone))
        {
            return;
        }
        var goal = Goal;
        if (!ReferenceEquals(arrow.target, goal))
        {
            arrow.target = goal;
        }
    }

    /// <summary>The first buyable object not yet bought: the one the field offers now.</summary>
    private BuyableObject? TagOnSale()
    {
        if (gameManager == null)
        {
            return null;
        }
        foreach (var tag in gameManager.buyableObjects)
        {
            if (tag != null && !tag.IsBought)
            {
                return tag;
            }
        }
        return null;
    }

    private bool CityHireIsPaid()
    {
        var city = cityPortal?.cityUpgradeAsset;
        return city != null && !city.IsMaxedOut && city.HasCurrencyToBuyNextLevel;
    }

    private bool MerchantOfferIsPaid() =>
        merchant != null && merchant.interactibleArea != null && merchant.interactibleArea.ActiveInHierarchy
        && merchant.merchantUI != null && merchant.merchantUI.HasOfferToPay;
}
