using System.Globalization;
using System.Text.Json;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Keeps one station's state in the settings store under the decimal text of its scene object's instance id,
/// as compact JSON whose members follow the record's field order (<c>{"workers":3,"barrels":7}</c>).
/// </summary>
public static class StationRecord
{
    private static readonly JsonSerializerOptions Format = new() { IncludeFields = true };

    public static string KeyOf(SceneObject owner) => owner.InstanceId.ToString(CultureInfo.InvariantCulture);

    public static string Serialize<T>(T record) where T : class, IStationRecord => JsonSerializer.Serialize(record, Format);

    /// <summary>Stores <paramref name="record"/> under the owner's key and flushes the store, so a crash keeps it.</summary>
    public static void Write<T>(SceneObject owner, T record) where T : class, IStationRecord
    {
        SettingsStore.SetString(KeyOf(owner), Serialize(record));
        SettingsStore.Flush();
    }

    /// <summary>
    /// <paramref name="saved"/>, or <paramref name="limit"/> with a warning naming the key and the field when the
    /// saved count is above what the station can ever hold: such a count can only be damage, and rebuilding it
    /// would stall the start.
    /// </summary>
    public static int AtMost(SceneObject owner, string field, int saved, int limit)
    {
        limit = Math.Max(limit, 0);
        if (saved <= limit)
        {
            return saved;
        }
        Log.Warning($"[{owner.Name}] The record under '{KeyOf(owner)}' has {saved} {field} but holds at most {limit}; it keeps {limit}.");
        return limit;
    }

    /// <summary>Warns, naming the key, that a record was read with <paramref name="mended"/> instead of being dropped.</summary>
    public static void ReportMended(SceneObject owner, string mended) =>
        Log.Warning($"[{owner.Name}] The record under '{KeyOf(owner)}' had {mended}; the rest of it is kept.");

    /// <summary>
    /// The owner's record; null when it has none, or when the stored one is damaged, which is reported as a
    /// warning so the station starts empty instead of failing (its next write replaces the damaged text).
    /// </summary>
    public static T? Read<T>(SceneObject owner) where T : class, IStationRecord
    {
        string key = KeyOf(owner);
        if (!SettingsStore.HasKey(key))
        {
            return null;
        }
        string text = SettingsStore.GetString(key);
        string? problem;
        T? record = null;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, Format);
            problem = record == null ? "it is empty" : record.FindProblem();
        }
        catch (JsonException exception)
        {
            problem = $"it is not valid JSON: {exception.Message}";
        }
        if (problem == null)
        {
            return record;
        }
        Log.Warning($"[{owner.Name}] The saved state under '{key}' is damaged ({problem}); starting empty. The text was: {text}");
        return null;
    }
}
