namespace Plumo.Crudemont;

/// <summary>A station's saved state: plain public fields, written in declaration order.</summary>
public interface IStationRecord
{
    /// <summary>What makes the record unusable (a negative count, a missing list), or null when it is sound.</summary>
    string? FindProblem();
}
