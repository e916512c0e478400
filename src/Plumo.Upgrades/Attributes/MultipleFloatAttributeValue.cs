/*
 * Computes a float that grows by a fixed amount with each level.
 */
namespace Plumo.Upgrades.Attributes;

/// <summary>additionalValue + multiplierPerLevel × (level + 1).</summary>
public sealed class MultipleFloatAttributeValue : CalculateAttributeValue<float>
{
    public float multiplierPerLevel = 2f;

    public float additionalValue = 16f;

    /// <summary>
    /// With the defaults, level 0 gives 18 and level 3 gives 24.
    /// </summary>
    public override float GetValue(int level) => additionalValue + multiplierPerLevel * (level + 1);
}
