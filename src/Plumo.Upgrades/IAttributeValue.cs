namespace Plumo.Upgrades;

/// <summary>A value as a function of the level.</summary>
public interface IAttributeValue<T>
{
    T GetValue(int level);
}
