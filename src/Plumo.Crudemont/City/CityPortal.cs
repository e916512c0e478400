using Derrick;
using Plumo.Bank;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>Where workers are bought: the camera swings to the city and a panel offers the next city level.</summary>
public sealed class CityPortal : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    /// <summary>The city upgrade's int attribute: workers sent out by buying the next level.</summary>
    public const string WorkersAttribute = "Workers";

    public Upgrade? cityUpgradeAsset;
    public CityUpgradeUI? cityUpgradeUI;
    public VirtualCamera? playerCam;
    public VirtualCamera? cityCam;
    public Currency? currency;

    /// <summary>The city's look per level: entry k shows after the (k+1)-th purchase.</summary>
    public SceneObject[] buildings = [];

    public Transform? workersPlaceToWait;
    public Transform? workersPlaceToSpawn;
    public SceneObject? currentActiveCityObj;

    /// <summary>Raised when a city level is bought, before its workers are sent out.</summary>
    public static event Action? OnBuyWorkers
    {
        add => S.OnBuyWorkers += value;
        remove => S.OnBuyWorkers -= value;
    }

    /// <summary>The portal; the player's restore places rebuilt workers at its position.</summary>
    public static CityPortal? Instance => S.instance;

    /// <summary>Pays the next city level, shows its building, sends its workers out, then raises the level.</summary>
    public void UpgradeLevel()
    {
        var cost = cityUpgradeAsset?.CostAttribute;
        var workers = cityUpgradeAsset?.GetAttribute<IntAttribute>(WorkersAttribute);
        if (cost == null || workers == null || currency == null)
        {
            Log.Error($"[CityPortal] Cannot sell a city level: it needs a city upgrade with a cost and a \"{WorkersAttribute}\" attribute, and a currency.");
            return;
        }
        // The button is hidden or dimmed then; a call that gets through anyway must not sell past the last level
        // or into debt.
        if (cityUpgradeAsset!.IsMaxedOut || currency.CurrentValue < cost.Value)
        {
            Log.Warning($"[CityPortal] The next city level is not for sale now (level {cityUpgradeAsset.Level}, price {cost.Value}, money {currency.CurrentValue}).");
            return;
        }
        currency.Spend(cost.Value);
        UnlockNewBuilding(workers.Value);
        cityUpgradeAsset.IncreaseLevel();
        cityUpgradeUI?.UpdateUI();
    }

    /// <summary>How many workers the city sends out over all its levels; 0 without a city upgrade and its "Workers".</summary>
    public int MostWorkersSent()
    {
        var workers = cityUpgradeAsset?.GetAttribute<IntAttribute>(WorkersAttribute);
        return workers == null ? 0 : LevelValues.Total(workers);
    }

    /// <summary>Swaps in the building of the level being bought and sends <paramref name="workers"/> new workers to the player.</summary>
    public void UnlockNewBuilding(int workers)
    {
        currentActiveCityObj?.SetActive(false);
        currentActiveCityObj = null;
        ShowBuilding(cityUpgradeAsset?.Level ?? 0);
        S.OnBuyWorkers?.Invoke();

        var manager = GameManager.Instance;
        var player = ThePlayer.Instance;
        if (workers > 0 && (manager == null || player == null || workersPlaceToSpawn == null))
        {
            Log.Error($"[CityPortal] Cannot send out {workers} workers: it needs a game manager, a player and a place to spawn them.");
            return;
        }
        for (int i = 0; i < workers; i++)
        {
            manager!.SpawnWorkerAtPositionAndSetDesitny(workersPlaceToSpawn!.Position, player!.Transform);
        }
    }

    /// <summary>Hides the panel and swings the view back to the player.</summary>
    public void ExitCityPortal()
    {
        cityUpgradeUI?.TogglePanel(false);
        SwingView(towardsCity: false);
    }

    protected override void OnCreated()
    {
        S.instance = this;
        if (cityUpgradeUI != null)
        {
            cityUpgradeUI.cityUpgradeAsset = cityUpgradeAsset;
            cityUpgradeUI.OnCloseButtonClick += ExitCityPortal;
            cityUpgradeUI.OnUpgradeButtonClick += UpgradeLevel;
        }
    }

    protected override void OnFirstFrame()
    {
        int level = cityUpgradeAsset?.Level ?? 0;
        if (level > 0)
        {
            ShowBuilding(level - 1);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag(Tags.Player))
        {
            return;
        }
        cityUpgradeUI?.TogglePanel(true);
        SwingView(towardsCity: true);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.CompareTag(Tags.Player) && cityUpgradeUI != null && cityUpgradeUI.SceneObject.ActiveSelf)
        {
            ExitCityPortal();
        }
    }

    protected override void OnDestroyed()
    {
        if (cityUpgradeUI != null)
        {
            cityUpgradeUI.OnCloseButtonClick -= ExitCityPortal;
            cityUpgradeUI.OnUpgradeButtonClick -= UpgradeLevel;
        }
        if (S.instance == this)
        {
            S.instance = null;
        }
    }

    // One step of priority each way: the city camera starts just below the player's, so it wins only while swung.
    private void SwingView(bool towardsCity)
    {
        int step = towardsCity ? 1 : -1;
        if (playerCam != null)
        {
            playerCam.Priority -= step;
        }
        if (cityCam != null)
        {
            cityCam.Priority += step;
        }
    }

    private void ShowBuilding(int index)
    {
        if (index < 0 || index >= buildings.Length || buildings[index] == null)
        {
            Log.Error($"[CityPortal] There is no city building for level {index + 1}; the city shows none.");
            return;
        }
        currentActiveCityObj = buildings[index];
        currentActiveCityObj.SetActive(true);
    }

    private sealed class PerRuntime
    {
        public CityPortal? instance;
        public Action? OnBuyWorkers;
    }
}
