namespace Plumo.Upgrades;

/// <summary>A float per level.</summary>
public sealed class FloatAttribute : ListAttribute<float>
{
}
