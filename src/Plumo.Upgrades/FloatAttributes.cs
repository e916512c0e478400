namespace Plumo.Upgrades;

/// <summary>A float attribute asset per level.</summary>
public sealed class FloatAttributes : ListAttribute<FloatAttribute>
{
}
