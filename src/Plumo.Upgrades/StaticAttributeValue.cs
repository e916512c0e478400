namespace Plumo.Upgrades;

/// <summary>One per-level value in the older wrapped form, which <see cref="ListAttribute{T}.RestoreOldValues"/> reads.</summary>
public struct StaticAttributeValue<T>
{
    public T value;

    public readonly T Value => value;
}
