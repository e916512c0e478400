using System.Text.Json.Serialization;

namespace Plumo.Crudemont;

/// <summary>
/// A truck's saved state: the barrels of its current load, 0 once the load is complete, and the money of a
/// complete load whose coins have not all landed yet (left out of the text while there is none).
/// </summary>
public sealed class OilTruckSaveInfo : IStationRecord
{
    /// <summary>More than any truck's load; a larger count can only be damage, and rebuilding it would stall the start.</summary>
    public const int MostBarrels = 1000;

    public int barrels;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int unpaid;

    public string? FindProblem() =>
        barrels < 0 ? "a negative barrel count"
        : barrels > MostBarrels ? $"more than {MostBarrels} barrels"
        : unpaid < 0 ? "a negative unpaid amount"
        : null;
}
