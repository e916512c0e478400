namespace Plumo.Crudemont;

/// <summary>The hauler crew's saved state: every hired hauler, in the order hired.</summary>
public sealed class HaulerCrewSaveInfo : IStationRecord
{
    public HaulerSaveInfo[] haulers = [];

    public string? FindProblem() => haulers == null ? "a missing hauler list" : null;
}
