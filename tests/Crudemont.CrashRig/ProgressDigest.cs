using System.Text;
using System.Text.Json;
using Plumo.Crudemont;

namespace Crudemont.CrashRig;

/// <summary>
/// What a frame leaves committed, as one line of text built from the tracked entries, and the counts of
/// workers and barrels that line holds. The rig builds it from the store in memory after each frame; the
/// tests build it from the file on disk, with the same code, and look for the frame it matches.
/// </summary>
public static class ProgressDigest
{
    /// <summary>Written for an entry the store does not hold.</summary>
    public const string Absent = "-";

    private static readonly JsonSerializerOptions RecordFormat = new() { IncludeFields = true };

    /// <param name="valueOf">The entry's value as text (an int in invariant digits), or null when absent.</param>
    public static string Of(IReadOnlyList<TrackedKey> keys, Func<TrackedKey, string?> valueOf)
    {
        var line = new StringBuilder();
        foreach (var key in keys)
        {
            if (line.Length > 0)
            {
                line.Append(' ');
            }
            line.Append(key.Role).Append('=').Append(valueOf(key) ?? Absent);
        }
        return line.ToString();
    }

    /// <summary>
    /// The workers (following the player or in a pump) and barrels (carried by the player or a hauler, in
    /// pumps, on trucks, in the refinery) that the station records of <paramref name="digest"/> hold, over every
    /// field it covers. Damaged records count as empty.
    /// </summary>
    public static (int Workers, int Barrels) Holdings(string digest)
    {
        int workers = 0;
        int barrels = 0;
        // Records are compact JSON, so no value holds a space.
        foreach (string entry in digest.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = entry.IndexOf('=');
            string text = entry[(equals + 1)..];
            if (equals < 0 || text == Absent)
            {
                continue;
            }
            string station = TrackedKey.WithoutField(entry[..equals]).Split(':')[0];
            switch (station)
            {
                case "player" when Read<PlayerStateSaveInfo>(text) is { } player:
                    workers += player.workers;
                    barrels += player.barrels?.Length ?? 0;
                    break;
                case "pump" when Read<OilMachineSaveInfo>(text) is { } pump:
                    workers += pump.workers;
                    barrels += pump.barrels;
                    break;
                case "truck" when Read<OilTruckSaveInfo>(text) is { } truck:
                    barrels += truck.barrels;
                    break;
                case "refinery" when Read<RefinarySaveInfo>(text) is { } refinery:
                    barrels += refinery.oilBarrels + refinery.gasBarrels;
                    break;
                case "haulers" when Read<HaulerCrewSaveInfo>(text) is { haulers: { } haulers }:
                    foreach (var hauler in haulers)
                    {
                        barrels += hauler?.barrels?.Length ?? 0;
                    }
                    break;
            }
        }
        return (workers, barrels);
    }

    private static T? Read<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, RecordFormat);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
