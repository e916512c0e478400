using Derrick;

namespace Plumo.Upgrades;

/// <summary>A data asset that gives one value per level of the upgrade it names.</summary>
public abstract class Attribute : DataAsset
{
    /// <summary>The upgrade whose level picks the value; every attribute must name one.</summary>
    public Upgrade? upgrade;

    public Upgrade? Upgrade => upgrade;

    /// <summary>For tools that make attributes in code.</summary>
    public void Initialize(Upgrade upgrade) => this.upgrade = upgrade;

    /// <summary>A short text of the current value for content tools.</summary>
    public virtual string GetPreviewData() => "";

    /// <summary>Called by the upgrade after each increase of its level.</summary>
    public abstract void OnIncreaseUpgrade();

    /// <summary>Called by the upgrade when its level is reset.</summary>
    public abstract void OnResetUpgrade();

    protected override void OnLoaded()
    {
        if (upgrade == null)
        {
            throw new ArgumentException($"Attribute '{Name}' must name the upgrade whose level it follows.", nameof(upgrade));
        }
    }
}
