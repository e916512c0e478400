namespace Plumo.Crudemont;

/// <summary>A truck's saved state: the barrels of its current load, 0 once the load is complete.</summary>
public sealed class OilTruckSaveInfo : IStationRecord
{
    /// <summary>More than any truck's load; a larger count can only be damage, and rebuilding it would stall the start.</summary>
    public const int MostBarrels = 1000;

    public int barrels;

    public string? FindProblem() =>
        barrels < 0 ? "a negative barrel count"
        : barrels > MostBarrels ? $"more than {MostBarrels} barrels"
        : null;
}
