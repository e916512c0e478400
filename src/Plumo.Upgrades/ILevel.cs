namespace Plumo.Upgrades;

/// <summary>Anything with a level and a maximum.</summary>
public interface ILevel
{
    int Level { get; }

    int MaxLevel { get; }
}
