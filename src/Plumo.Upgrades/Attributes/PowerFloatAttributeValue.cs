/*
 * Computes a float that follows a power curve over the level.
 */
namespace Plumo.Upgrades.Attributes;

/// <summary>additionalValue + (level + 1) to the power powerPerLevel.</summary>
public sealed class PowerFloatAttributeValue : CalculateAttributeValue<float>
{
    public float powerPerLevel = 1.25f;

    public float additionalValue = 16f;

    /// <summary>
    /// Level 0 adds 1 whatever the power; by default level 15 gives 16 + 32 = 48.
    /// </summary>
    public override float GetValue(int level) => additionalValue + MathF.Pow(level + 1, powerPerLevel);
}
