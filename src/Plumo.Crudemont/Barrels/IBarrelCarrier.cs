using Derrick;

namespace Plumo.Crudemont;

/// <summary>Whoever carries a stack between the stations: the player, or a hauler walking a route of his own.</summary>
public interface IBarrelCarrier
{
    /// <summary>Where the carrier stands; a refinery tells its two pads apart by it.</summary>
    Transform Transform { get; }

    bool HasCapacity();

    bool HasBarrels();

    /// <summary>Puts <paramref name="barrel"/> on top of the carrier's stack.</summary>
    void AddBarrel(Barrel barrel, bool withSmoothTransition);

    /// <summary>Takes the lowest carried barrel of that kind off the stack; null when none is carried. The caller takes it over.</summary>
    Barrel? TransferBarrelToAnother(TypeOfBarrel typeOfBarrel);
}
