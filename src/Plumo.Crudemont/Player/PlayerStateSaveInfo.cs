using System.Text.Json.Serialization;

namespace Plumo.Crudemont;

/// <summary>The player's saved state: the kinds of the carried barrels, bottom first, and the following workers.</summary>
public sealed class PlayerStateSaveInfo : IStationRecord
{
    /// <summary><see cref="TypeOfBarrel"/> values, bottom barrel first (a damaged record may hold null here).</summary>
    public int[] barrels = [];

    public int workers;

    /// <summary>
    /// The following workers' names, as many as are known; left out of the record while there are none, so a
    /// record from before names were kept reads the same.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string[]? workerNames;

    public string? FindProblem() => workers < 0 ? "a negative worker count" : null;

    /// <summary>
    /// Reads a missing barrel list as empty and drops the barrels of unknown kinds, keeping the others in order:
    /// one bad entry must not cost the rest of the stack and the workers. Returns what was mended, or null.
    /// </summary>
    public string? MendBarrels()
    {
        barrels = KnownBarrelKinds.Keep(barrels, out string? mended);
        return mended;
    }
}
