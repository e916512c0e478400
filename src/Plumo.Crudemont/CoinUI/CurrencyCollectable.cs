using System.Collections;
using Derrick;

namespace Plumo.Crudemont.CoinUI;

/// <summary>A coin in the world that the player picks up by touching it, adding to a currency of the currency manager.</summary>
public sealed class CurrencyCollectable : Component
{
    private static readonly int CollectTrigger = Animator.ParameterId("Collect");

    public string currencyName = CurrencyManager.DefaultCurrencyName;
    public int value = 1;

    /// <summary>Seconds between the pick-up and the coin's removal, for its collect animation.</summary>
    public float delayToDestroyCoin = 0.5f;

    public Animator? anim;

    /// <summary>Shown at the coin's place when it is picked up; it leaves the coin so the coin's animation does not move it.</summary>
    public SceneObject? collectFX;

    public bool collected;

    /// <summary>Removes the coin and its pick-up effect.</summary>
    public void DeactivateVisual()
    {
        SceneObject.Destroy(collectFX);
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnEnabled() => collected = false;

    protected override void OnTriggerEntered(Collider other)
    {
        if (collected || !other.CompareTag(Tags.Player))
        {
            return;
        }
        CurrencyManager.AddCurrency(value, currencyName);
        collected = true;
        anim?.SetTrigger(CollectTrigger);
        if (collectFX != null)
        {
            collectFX.Transform.SetParent(null);
            collectFX.SetActive(true);
        }
        StartRoutine(DeactivateVisualLater());
    }

    private IEnumerator DeactivateVisualLater()
    {
        yield return new WaitForGameSeconds(delayToDestroyCoin);
        DeactivateVisual();
    }
}
