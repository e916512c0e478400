namespace Plumo.Upgrades;

/// <summary>A true or false per level.</summary>
public sealed class BoolAttribute : ListAttribute<bool>
{
}
