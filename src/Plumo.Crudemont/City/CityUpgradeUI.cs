using System.Globalization;
using Derrick;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// The city portal's panel: the current and next city level, the workers and price of the next, the buy button,
/// and, while the price cannot be paid, how much money is missing; it follows the money while it is open.
/// </summary>
public sealed class CityUpgradeUI : Component
{
    /// <summary>The city upgrade's int attribute shown as the price.</summary>
    public const string PriceAttribute = "Price";

    // Spaces, not layout, keep the two levels apart on one line.
    private const string NextLevelGap = "              Level ";

    public UIText? levelText;
    public UIText? workersText;
    public UIText? priceText;
    public UIText? shortfallText;
    public Button? btUpgrade;
    public SceneObject? maxedOutText;
    public Upgrade? cityUpgradeAsset;

    public event Action? OnUpgradeButtonClick;
    public event Action? OnCloseButtonClick;

    /// <summary>Shows the next city level's offer, or that the city is complete.</summary>
    public void UpdateUI()
    {
        if (cityUpgradeAsset == null)
        {
            Log.Warning($"[CityUpgradeUI] '{Name}' has no city upgrade to show.");
            return;
        }
        bool maxedOut = cityUpgradeAsset.IsMaxedOut;
        if (!maxedOut)
        {
            int level = cityUpgradeAsset.Level;
            SetText(levelText, "Level " + level.ToString(CultureInfo.InvariantCulture) + NextLevelGap + (level + 1).ToString(CultureInfo.InvariantCulture));
            SetText(workersText, AttributeText(CityPortal.WorkersAttribute));
            SetText(priceText, AttributeText(PriceAttribute));
        }
        var cost = cityUpgradeAsset.CostAttribute;
        var currency = cityUpgradeAsset.currency;
        SetText(shortfallText, maxedOut || cost == null || currency == null ? "" : Shortfall.Caption(cost.Value, currency.CurrentValue));
        levelText?.SceneObject.SetActive(!maxedOut);
        workersText?.SceneObject.SetActive(!maxedOut);
        maxedOutText?.SetActive(maxedOut);
        if (btUpgrade != null)
        {
            btUpgrade.Interactable = cityUpgradeAsset.HasCurrencyToBuyNextLevel;
            btUpgrade.SceneObject.SetActive(!maxedOut);
        }
    }

    /// <summary>Shows or hides the panel.</summary>
    public void TogglePanel(bool vl) => SceneObject.SetActive(vl);

    public void SetUpgrade(Upgrade u) => cityUpgradeAsset = u;

    /// <summary>The upgrade button's handler.</summary>
    public void UpgradeButtonClick() => OnUpgradeButtonClick?.Invoke();

    /// <summary>The close button's handler.</summary>
    public void CloseButtonClick() => OnCloseButtonClick?.Invoke();

    protected override void OnEnabled()
    {
        UpdateUI();
        if (cityUpgradeAsset?.currency is { } currency)
        {
            currency.OnUpdateCurrency += RefreshOnMoney;
        }
    }

    protected override void OnDisabled()
    {
        if (cityUpgradeAsset?.currency is { } currency)
        {
            currency.OnUpdateCurrency -= RefreshOnMoney;
        }
    }

    private void RefreshOnMoney(int oldValue, int newValue) => UpdateUI();

    private string AttributeText(string attributeName)
    {
        var attribute = cityUpgradeAsset!.GetAttribute<IntAttribute>(attributeName);
        if (attribute == null)
        {
            Log.Warning($"[CityUpgradeUI] The city upgrade '{cityUpgradeAsset.Name}' has no int attribute \"{attributeName}\".");
            return "";
        }
        return attribute.Value.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetText(UIText? label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
