using Derrick;

namespace Plumo.Upgrades;

/// <summary>A formula of the level, used by attributes for the levels their lists do not cover.</summary>
public abstract class CalculateAttributeValue<T> : DataAsset, IAttributeValue<T>
{
    public abstract T GetValue(int level);
}
