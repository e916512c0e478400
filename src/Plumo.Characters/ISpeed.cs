namespace Plumo.Characters;

/// <summary>Something that moves at a top speed, in world units per second.</summary>
public interface ISpeed
{
    float Speed { get; }
}
