/*
 * Computes a whole number that grows linearly with the level.
 */
namespace Plumo.Upgrades.Attributes;

/// <summary>additionalValue + multiplierPerLevel × (level + 1), truncated toward zero.</summary>
public sealed class MultipleIntAttributeValue : CalculateAttributeValue<int>
{
    public float multiplierPerLevel = 2f;

    public int additionalValue = 16;

    /// <summary>
    /// Only the product is truncated: multiplier 1.5 at level 0 adds 1, giving 17.
    /// </summary>
    public override int GetValue(int level) => additionalValue + (int)(multiplierPerLevel * (level + 1));
}
