namespace Plumo.Upgrades;

/// <summary>An upgrade asset per level.</summary>
public sealed class UpgradeAttribute : ListAttribute<Upgrade>
{
}
