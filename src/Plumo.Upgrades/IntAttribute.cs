namespace Plumo.Upgrades;

/// <summary>An int per level.</summary>
public sealed class IntAttribute : ListAttribute<int>
{
}
