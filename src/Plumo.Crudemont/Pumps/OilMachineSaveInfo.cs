namespace Plumo.Crudemont;

/// <summary>A pump's saved state: how many pump workers it has and how many barrels lie on its grid.</summary>
public sealed class OilMachineSaveInfo : IStationRecord
{
    public int workers;
    public int barrels;

    public string? FindProblem() =>
        workers < 0 ? "a negative worker count"
        : barrels < 0 ? "a negative barrel count"
        : null;
}
