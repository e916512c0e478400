namespace Plumo.Upgrades;

/// <summary>A 64-bit int per level.</summary>
public sealed class LongAttribute : ListAttribute<long>
{
}
