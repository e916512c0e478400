namespace Plumo.Upgrades.Attributes;

/// <summary>additionalValue + (level + 1) to the power powerPerLevel, truncated toward zero.</summary>
public sealed class PowerIntAttributeValue : CalculateAttributeValue<int>
{
    public float powerPerLevel = 1.25f;

    public int additionalValue = 16;

    public override int GetValue(int level) => additionalValue + (int)MathF.Pow(level + 1, powerPerLevel);
}
