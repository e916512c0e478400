namespace Plumo.Upgrades;

/// <summary>A single float value as a plain record.</summary>
public sealed class AttributeValues
{
    public float value;

    public float Value => value;
}
