namespace Plumo.Crudemont;

/// <summary>
/// A refinery's saved state. Each barrel counts once: the one on the conveyor counts as oil until it has been
/// converted and as gas from then on.
/// </summary>
public sealed class RefinarySaveInfo : IStationRecord
{
    public int oilBarrels;
    public int gasBarrels;

    public string? FindProblem() =>
        oilBarrels < 0 ? "a negative oil barrel count"
        : gasBarrels < 0 ? "a negative gas barrel count"
        : null;
}
