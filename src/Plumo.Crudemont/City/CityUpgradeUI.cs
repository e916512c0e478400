using System.Globalization;
using Derrick;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// The city portal's panel: the current and next city level, the workers and price of the next, the buy button,
/// and, while the price cannot be paid, how much money is missing; it follows the money while it is open.
/// </summary>
public sealed class CityUpgradeUI : Component, IClosesOnEscape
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

    /// <summary>The level line; "{0}" is the city level, "{1}" the next.</summary>
    public string levelFormat = "Level {0}" + NextLevelGap + "{1}";

    /// <summary>The workers the next level sends; "{0}" is their number.</summary>
    public string workersFormat = "{0}";

    /// <summary>The next level's price; "{0}" is the amount.</summary>
    public string priceFormat = "{0}";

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
            SetText(levelText, string.Format(CultureInfo.InvariantCulture, levelFormat, level, level + 1));
            SetText(workersText, AttributeText(CityPortal.WorkersAttribute, workersFormat));
            SetText(priceText, AttributeText(PriceAttribute, priceFormat));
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

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    /// <summary>Closes as the close button does, so the view swings back too.</summary>
    public void Close() => CloseButtonClick();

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

    private string AttributeText(string attributeName, string format)
    {
        var attribute = cityUpgradeAsset!.GetAttribute<IntAttribute>(attributeName);
        if (attribute == null)
        {
            Log.Warning($"[CityUpgradeUI] The city upgrade '{cityUpgradeAsset.Name}' has no int attribute \"{attributeName}\".");
            return "";
        }
        return string.Format(CultureInfo.InvariantCulture, format, attribute.Value);
    }

    private static void SetText(UIText? label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
        }
    }
}
