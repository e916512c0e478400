namespace Plumo.Crudemont;

/// <summary>Where a hauler is bound on his route; stored as its integer.</summary>
public enum HaulerLeg
{
    /// <summary>To a pump's pickup pad, until his stack is full (or, empty-handed, to clear a stalled refinery).</summary>
    Fetch = 0,

    /// <summary>To the petrol truck's pad, until he carries no petrol.</summary>
    PetrolTruck = 1,

    /// <summary>To the refinery's deposit pad, until he carries no petrol or it has no room.</summary>
    Deposit = 2,

    /// <summary>To the refinery's collect pad, until his stack is full or the refinery holds nothing.</summary>
    Collect = 3,

    /// <summary>To the gas truck's pad, until he carries no gas.</summary>
    GasTruck = 4,
}
