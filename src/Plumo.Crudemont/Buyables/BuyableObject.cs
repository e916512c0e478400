using System.Globalization;
using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Bank.Effects;

namespace Plumo.Crudemont;

/// <summary>
/// A price tag on the field covering something not yet owned. While the player stands on it, coins fly from
/// the player to the tag and the price counts down; at zero the tag goes, the covered object shows and surges
/// into view. The remaining price and the bought state can survive restarts, under the tag's instance id.
/// </summary>
public sealed class BuyableObject : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public const string PriceKeySuffix = "Price";
    public const string BoughtKeySuffix = "Bought";

    // The coins leave from about the player's chest, not its feet.
    private static readonly Vector3 CoinsRise = new(0f, 1f, 0f);

    /// <summary>Raised with 0 whenever a tag is paid off, after the covered object is shown.</summary>
    public static event Action<int>? OnTileBought
    {
        add => S.OnTileBought += value;
        remove => S.OnTileBought -= value;
    }

    /// <summary>What the tag reveals; its <see cref="BuyableObjectInterface"/>, if any, surges on purchase.</summary>
    public SceneObject? boughtGameObject;

    public bool useSaveSystem;

    /// <summary>The tag's trigger volume; the engine reports its contacts, the code never reads it.</summary>
    public Collider? trigger;

    /// <summary>Colliders with this tag pay.</summary>
    public string targetTag = Tags.Player;

    /// <summary>Tops the currency up to the price before each payment, so every purchase succeeds.</summary>
    public bool alwaysHaveCurrency;

    public int initialPrice;

    public Currency? currency;

    /// <summary>The coin flight; each tag flies its own copy.</summary>
    public VisualTransactionVariation? visualTransaction;

    public WorldLabel? priceText;

    public Transform? cashFloatingTargetPosition;

    /// <summary>The currency's picture on the tag; shown only.</summary>
    public SpriteRenderer? currencyIcon;

    [RuntimeOnly] public int currentPrice;

    private bool isBought;
    private Routine? coroutine;
    private VisualTransactionVariation? instanceTransaction;
    private string priceKey = "";
    private string boughtKey = "";

    public bool IsBought => isBought;

    /// <summary>The payment routine started by the last visit, until the payer leaves; null when none is recorded.</summary>
    public Routine? Coroutine => coroutine;

    public string PriceKey => priceKey;

    public string BoughtKey => boughtKey;

    public void BuyObject(bool shouldBuy) => BuyObject(shouldBuy, false);

    /// <summary>
    /// True: shows the covered object, hides the tag and marks it bought (raising <see cref="OnTileBought"/> when
    /// <paramref name="triggerEvent"/>). False: hides the covered object and offers the tag again.
    /// </summary>
    public void BuyObject(bool shouldBuy, bool triggerEvent)
    {
        if (!shouldBuy)
        {
            boughtGameObject?.SetActive(false);
            SceneObject.SetActive(true);
            return;
        }
        boughtGameObject?.SetActive(true);
        SceneObject.SetActive(false);
        isBought = true;
        if (triggerEvent)
        {
            S.OnTileBought?.Invoke(0);
        }
    }

    /// <summary>Hides both the tag and what it covers, for a tag the field has not reached yet.</summary>
    public void DisableBecauseProgression()
    {
        boughtGameObject?.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// One coin's share landed: <paramref name="valueChanged"/> is the signed share, negative for a payment. At
    /// zero the tag is bought within this tick.
    /// </summary>
    public void UpdatePrice(int valueChanged)
    {
        currentPrice += valueChanged;
        if (useSaveSystem)
        {
            SettingsStore.SetInt(priceKey, currentPrice);
        }
        ShowPrice();
        if (currentPrice <= 0)
        {
            BuyObject(true, true);
            boughtGameObject?.GetComponent<BuyableObjectInterface>()?.PlaySurgingAnimation();
            if (useSaveSystem)
            {
                SettingsStore.SetInt(boughtKey, 1);
            }
        }
        if (useSaveSystem)
        {
            // The coin's debit is already on disk; the price it paid off must reach it as well.
            SettingsStore.Flush();
        }
    }

    /// <summary>Starts the payment when a payer steps on the tag and no earlier visit's payment is recorded.</summary>
    public void TriggerEnterMethod(Collider other)
    {
        if (!other.CompareTag(targetTag) || coroutine != null)
        {
            return;
        }
        if (currency == null || instanceTransaction == null || cashFloatingTargetPosition == null)
        {
            Log.Error($"[BuyableObject] '{Name}' cannot take payment: it needs a currency, a visual transaction and a coin target.");
            return;
        }
        if (alwaysHaveCurrency && currency.CurrentValue < currentPrice)
        {
            currency.Gain(currentPrice - currency.CurrentValue);
        }
        instanceTransaction.SetPositions(other.Transform, cashFloatingTargetPosition, CoinsRise);
        // Coins of an earlier visit still in the air pay their part of the price when they land.
        long unpaid = Math.Max(currentPrice - instanceTransaction.DebitInFlight, 0);
        coroutine = StartRoutine(instanceTransaction.StartTransactionWithCurrency((int)-unpaid, currency));
    }

    /// <summary>Stops the coins when the payer steps off; the shares already on their way still land.</summary>
    public void TriggerExitMethod(Collider other)
    {
        if (!other.CompareTag(targetTag) || coroutine == null)
        {
            return;
        }
        StopRoutine(coroutine);
        coroutine = null;
    }

    protected override void OnCreated()
    {
        string id = StationRecord.KeyOf(SceneObject);
        priceKey = id + PriceKeySuffix;
        boughtKey = id + BoughtKeySuffix;
        if (boughtGameObject == null)
        {
            Log.Warning($"[BuyableObject] '{Name}' covers nothing; buying it only removes the tag.");
        }
        if (useSaveSystem)
        {
            bool bought = SettingsStore.GetInt(boughtKey) == 1;
            currentPrice = bought ? 0 : ReadPrice();
            BuyObject(bought, false);
        }
        else
        {
            currentPrice = initialPrice;
        }
        ShowPrice();
        if (visualTransaction == null)
        {
            Log.Error($"[BuyableObject] '{Name}' has no visual transaction; it cannot be paid.");
            return;
        }
        instanceTransaction = Assets.Copy(visualTransaction);
        instanceTransaction.OnFinishedTick += UpdatePrice;
    }

    // Hiding the tag stops its routine, so a payment stopped that way no longer blocks the next visit.
    protected override void OnDisabled() => coroutine = null;

    protected override void OnDestroyed()
    {
        if (instanceTransaction != null)
        {
            instanceTransaction.OnFinishedTick -= UpdatePrice;
        }
    }

    protected override void OnTriggerEntered(Collider other) => TriggerEnterMethod(other);

    protected override void OnTriggerExited(Collider other) => TriggerExitMethod(other);

    /// <summary>The stored remaining price of an unbought tag; a damaged one is brought back within 1 to the full price.</summary>
    private int ReadPrice()
    {
        int stored = SettingsStore.GetInt(priceKey, initialPrice);
        int lowest = Math.Min(1, initialPrice);
        if (stored >= lowest && stored <= initialPrice)
        {
            return stored;
        }
        int repaired = Math.Clamp(stored, lowest, initialPrice);
        Log.Warning($"[BuyableObject] '{Name}' found the remaining price {stored} under '{priceKey}', outside 1 to {initialPrice}; it asks {repaired}.");
        return repaired;
    }

    private void ShowPrice()
    {
        if (priceText != null)
        {
            priceText.Text = currentPrice.ToString(CultureInfo.InvariantCulture);
        }
    }

    private sealed class PerRuntime
    {
        public Action<int>? OnTileBought;
    }
}
