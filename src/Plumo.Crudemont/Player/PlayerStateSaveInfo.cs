namespace Plumo.Crudemont;

/// <summary>The player's saved state: the kinds of the carried barrels, bottom first, and the following workers.</summary>
public sealed class PlayerStateSaveInfo : IStationRecord
{
    /// <summary><see cref="TypeOfBarrel"/> values, bottom barrel first.</summary>
    public int[] barrels = [];

    public int workers;

    public string? FindProblem()
    {
        if (barrels == null)
        {
            return "a missing barrel list";
        }
        foreach (int kind in barrels)
        {
            if (!Enum.IsDefined((TypeOfBarrel)kind))
            {
                return $"an unknown barrel kind {kind}";
            }
        }
        return workers < 0 ? "a negative worker count" : null;
    }
}
