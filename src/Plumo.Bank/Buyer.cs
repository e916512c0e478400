using Derrick;

namespace Plumo.Bank;

/// <summary>
/// Spends currencies into the buyables its owner touches and collects from collectables. Entering a buyable
/// buys at once; then a purchase comes every cooldown, from the per-frame walk of the touched objects (with the
/// cache) or from the staying contacts (without it).
/// </summary>
public sealed class Buyer : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public delegate void BuyEvent(int rebuyCount);

    public static event Action? OnEnteredABuyable
    {
        add => S.OnEnteredABuyable += value;
        remove => S.OnEnteredABuyable -= value;
    }

    public static event Action? OnExitOfBuyable
    {
        add => S.OnExitOfBuyable += value;
        remove => S.OnExitOfBuyable -= value;
    }

    /// <summary>Raised on each purchase with the length of the current run of purchases, and with 1 on each collection.</summary>
    public event BuyEvent? OnBuy;

    /// <summary>The currencies this buyer may spend or collect.</summary>
    public List<Currency> currencies = new();

    public bool useParticles = true;

    /// <summary>The pace of buyables that have no buy method of their own.</summary>
    public BuyMethod? method;

    public bool useCache = true;

    private float currentTime;
    private int rebuyCount;
    // The touched objects with buyables, in the order they were entered, each with its buyables as found then.
    private readonly List<(SceneObject Touched, IBuyable[] Buyables)> buyablesCache = new();

    // Reused by the contact handlers so staying contacts allocate nothing.
    private readonly List<IBuyable> touchedBuyables = new();
    private readonly List<ICollectable> touchedCollectables = new();

    protected override void OnFirstFrame()
    {
        if (method == null)
        {
            Log.Error($"[Buyer] '{Name}' has no buy method; it buys only from buyables that bring their own.");
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var touched = other.SceneObject;
        var buyables = touched.GetComponents<IBuyable>();
        if (buyables.Length > 0)
        {
            S.OnEnteredABuyable?.Invoke();
            if (useCache)
            {
                int cached = CacheIndexOf(touched);
                if (cached < 0)
                {
                    buyablesCache.Add((touched, buyables));
                }
                else
                {
                    buyablesCache[cached] = (touched, buyables);
                }
            }
            foreach (var buyable in buyables)
            {
                MethodOf(buyable)?.EnterInBuyable();
                Purchase(buyable, touched.Transform);
            }
        }
        // A purchase on entering that started a cooldown holds the collection back.
        if (currentTime <= 0f)
        {
            touched.GetComponents(touchedCollectables);
            foreach (var collectable in touchedCollectables)
            {
                Collect(collectable, touched.Transform);
            }
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (useCache || currentTime > 0f)
        {
            return;
        }
        var touched = other.SceneObject;
        touched.GetComponents(touchedBuyables);
        foreach (var buyable in touchedBuyables)
        {
            Purchase(buyable, touched.Transform);
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        var touched = other.SceneObject;
        touched.GetComponents(touchedBuyables);
        if (touchedBuyables.Count == 0)
        {
            return;
        }
        if (useCache)
        {
            int cached = CacheIndexOf(touched);
            if (cached >= 0)
            {
                buyablesCache.RemoveAt(cached);
            }
        }
        S.OnExitOfBuyable?.Invoke();
        rebuyCount = 0;
    }

    protected override void OnFrame()
    {
        if (currentTime > 0f)
        {
            currentTime -= Clock.DeltaTime;
            return;
        }
        if (!useCache)
        {
            return;
        }
        int i = 0;
        while (i < buyablesCache.Count)
        {
            var (touched, buyables) = buyablesCache[i];
            if (!SceneObject.Exists(touched))
            {
                buyablesCache.RemoveAt(i);
                continue;
            }
            // Every buyable gets its try this frame, even after an earlier one started a cooldown.
            foreach (var buyable in buyables)
            {
                Purchase(buyable, touched.Transform);
            }
            i++;
        }
    }

    private int CacheIndexOf(SceneObject touched)
    {
        for (int i = 0; i < buyablesCache.Count; i++)
        {
            if (buyablesCache[i].Touched == touched)
            {
                return i;
            }
        }
        return -1;
    }

    private BuyMethod? MethodOf(IBuyable buyable) => buyable.BuyMethod ?? method;

    private void Purchase(IBuyable buyable, Transform target)
    {
        if (buyable is Component component && !Component.Exists(component))
        {
            return;
        }
        var currency = buyable.Currency;
        if (currency == null || !currencies.Contains(currency))
        {
            return;
        }
        int balance = currency.CurrentValue;
        if (balance < 1)
        {
            return;
        }
        var buyMethod = MethodOf(buyable);
        if (buyMethod == null)
        {
            return;
        }
        int amount = buyMethod.GetValueSpentPerInteraction(buyable.AmountSpentIdeallyEachInteraction);
        int taken = buyable.Spent(Math.Min(balance, amount));
        if (taken < 1)
        {
            rebuyCount = 0;
            return;
        }
        currentTime = buyMethod.GetCooldownTime();
        rebuyCount++;
        OnBuy?.Invoke(rebuyCount);
        currency.CurrentValue -= taken;
        if (useParticles)
        {
            currency.SpentEffects(target);
        }
    }

    private void Collect(ICollectable collectable, Transform source)
    {
        var currency = collectable.Currency;
        if (currency == null || !currencies.Contains(currency))
        {
            return;
        }
        int gained = collectable.Gain();
        if (gained <= 0)
        {
            return;
        }
        currentTime = method != null ? method.GetCooldownTime() : 0f;
        currency.Credit(gained);
        OnBuy?.Invoke(1);
        if (useParticles)
        {
            currency.GainEffects(source);
        }
    }

    private sealed class PerRuntime
    {
        public Action? OnEnteredABuyable;
        public Action? OnExitOfBuyable;
    }
}
