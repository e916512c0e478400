using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Derrick;

/// <summary>
/// The key-value settings store: ints, floats and strings under string keys, kept in memory and saved to one file.
/// </summary>
/// <remarks>
/// The file is UTF-8 JSON, one entry per key, each keeping its type:
/// <code>
/// {
///   "entries": [
///     { "key": "music-volume", "type": "float", "value": 0.8 },
///     { "key": "player-name", "type": "string", "value": "Ada" },
///     { "key": "sessions", "type": "int", "value": 12 }
///   ]
/// }
/// </code>
/// Entries are written sorted by key so the file diffs cleanly. Non-finite floats are written as the strings
/// "NaN", "Infinity" and "-Infinity", which plain JSON numbers cannot hold. Strings are stored as UTF-8, so an
/// unpaired surrogate comes back as U+FFFD.
/// <para>
/// Without an open file the store still works, in memory only, and <see cref="Flush"/> does nothing; tests and
/// tools rely on that. Reading a key stored as another type gives the default: ints and floats are distinct.
/// </para>
/// </remarks>
public static class SettingsStore
{
    private enum EntryType : byte
    {
        Int,
        Float,
        String,
    }

    // A struct, so ints and floats live in the dictionary's own storage instead of as boxed objects.
    private struct Entry
    {
        public EntryType Type;
        public int Int;
        public float Float;
        public string? String;
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static string? filePath;
    private static bool isOpen;
    private static bool dirty;
    private static readonly List<string> SortedKeys = new();
    private static readonly ArrayBufferWriter<byte> SerializeBuffer = new();
    private static Utf8JsonWriter? serializeWriter;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Keeps non-ASCII keys and values readable in the file; it is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Raised with the reason when the store's changes could not be written to its file.</summary>
#pragma warning disable CS0067 // raised by the store's writer, which lands separately
    public static event Action<string>? SaveFailed;
#pragma warning restore CS0067

    /// <summary>Whether a file is open (it may not exist on disk yet).</summary>
    public static bool IsOpen
    {
        get
        {
            lock (Gate) return isOpen;
        }
    }

    /// <summary>The file the store saves to, or null when not open or when saving was given up for this session.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate) return filePath;
        }
    }

    /// <summary>
    /// Loads the store from <paramref name="path"/>, replacing whatever is in memory. A missing file gives an
    /// empty store. A file that cannot be read or parsed is renamed aside (never overwritten) with a warning, and
    /// the store starts empty. An already open file is flushed and closed first.
    /// </summary>
    public static void Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        lock (Gate)
        {
            if (isOpen) CloseLocked();
            Entries.Clear();
            dirty = false;
            isOpen = true;
            filePath = fullPath;

            if (!File.Exists(fullPath)) return;

            string? problem;
            try
            {
                problem = TryLoad(File.ReadAllBytes(fullPath));
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                problem = exception.Message;
            }
            if (problem is null) return;

            Entries.Clear();
            MoveAside(fullPath, problem);
        }
    }

    /// <summary>Flushes, then empties the store and forgets the file.</summary>
    public static void Close()
    {
        lock (Gate) CloseLocked();
    }

    /// <summary>
    /// Writes the whole store to its file atomically if anything changed since the last write. Does nothing
    /// without a file. A failed write is logged as an error and leaves the store dirty, so the next flush retries;
    /// the file on disk keeps its previous contents. Game code flushes after every small change, so this does
    /// not wait for the disk; <see cref="Close"/> (on quit) does.
    /// </summary>
    public static void Flush()
    {
        lock (Gate) FlushLocked(durable: false);
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, EntryType.Int, out var entry) ? entry.Int : defaultValue;

    public static void SetInt(string key, int value) => Put(key, new Entry { Type = EntryType.Int, Int = value });

    public static float GetFloat(string key, float defaultValue = 0) =>
        TryGet(key, EntryType.Float, out var entry) ? entry.Float : defaultValue;

    public static void SetFloat(string key, float value) => Put(key, new Entry { Type = EntryType.Float, Float = value });

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, EntryType.String, out var entry) ? entry.String! : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry { Type = EntryType.String, String = value });
    }

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Entries.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Entries.Remove(key)) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Entries.Clear();
            dirty = true;
        }
    }

    private static bool TryGet(string key, EntryType type, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Entries.TryGetValue(key, out entry) && entry.Type == type;
        }
    }

    private static void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // Stations rewrite unchanged records many times a second; an unchanged value must not cost a file write.
            if (Entries.TryGetValue(key, out var stored) && SameValue(stored, entry)) return;
            Entries[key] = entry;
            dirty = true;
        }
    }

    // Floats compare bit for bit, so NaN equals itself and 0 and -0 stay distinct, as they are stored.
    private static bool SameValue(Entry stored, Entry entry) =>
        stored.Type == entry.Type && entry.Type switch
        {
            EntryType.Int => stored.Int == entry.Int,
            EntryType.Float => BitConverter.SingleToInt32Bits(stored.Float) == BitConverter.SingleToInt32Bits(entry.Float),
            _ => string.Equals(stored.String, entry.String, StringComparison.Ordinal),
        };

    private static void CloseLocked()
    {
        FlushLocked(durable: true);
        Entries.Clear();
        dirty = false;
        isOpen = false;
        filePath = null;
    }

    private static void FlushLocked(bool durable)
    {
        if (!dirty || filePath is null) return;
        try
        {
            AtomicFile.WriteAllBytes(filePath, Serialize(), durable);
            dirty = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the settings to '{filePath}': {exception.Message}");
        }
    }

    private static ReadOnlySpan<byte> Serialize()
    {
        SortedKeys.Clear();
        SortedKeys.AddRange(Entries.Keys);
        SortedKeys.Sort(StringComparer.Ordinal);

        // One buffer and writer for the process: flushes are frequent and the file is small.
        SerializeBuffer.ResetWrittenCount();
        var writer = serializeWriter ??= new Utf8JsonWriter(SerializeBuffer, WriterOptions);
        writer.Reset(SerializeBuffer);
        {
            writer.WriteStartObject();
            writer.WriteStartArray("entries");
            foreach (string key in SortedKeys)
            {
                var entry = Entries[key];
                writer.WriteStartObject();
                writer.WriteString("key", key);
                switch (entry.Type)
                {
                    case EntryType.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", entry.Int);
                        break;
                    case EntryType.Float:
                        writer.WriteString("type", "float");
                        if (float.IsFinite(entry.Float)) writer.WriteNumber("value", entry.Float);
                        else writer.WriteString("value", entry.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", entry.String);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        writer.Flush();
        return SerializeBuffer.WrittenSpan;
    }

    /// <summary>Fills <see cref="Entries"/> from the file's bytes; returns what is wrong with them, or null.</summary>
    private static string? TryLoad(byte[] bytes)
    {
        // Editors that add a byte order mark should not cost the player their settings.
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("entries", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                return "expected an object with an \"entries\" array";
            }

            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                string? problem = TryReadEntry(item, out string key, out var entry);
                if (problem is not null) return $"entry {index}: {problem}";
                // A key repeated by hand-editing: the last one wins, as it would in memory.
                Entries[key] = entry;
                index++;
            }
            return null;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException)
        {
            // Malformed JSON, or text that is not valid UTF-8.
            return exception.Message;
        }
    }

    private static string? TryReadEntry(JsonElement item, out string key, out Entry entry)
    {
        key = "";
        entry = default;
        if (item.ValueKind != JsonValueKind.Object) return "expected an object";
        if (!item.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String)
            return "expected a string \"key\"";
        if (!item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            return "expected a string \"type\"";
        if (!item.TryGetProperty("value", out var value)) return "missing \"value\"";

        key = keyElement.GetString()!;
        switch (typeElement.GetString())
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int intValue))
                    return $"\"{key}\" is an int but its value is not a 32-bit integer";
                entry = new Entry { Type = EntryType.Int, Int = intValue };
                return null;

            case "float":
                if (!TryReadFloat(value, out float floatValue))
                    return $"\"{key}\" is a float but its value is not a number";
                entry = new Entry { Type = EntryType.Float, Float = floatValue };
                return null;

            case "string":
                if (value.ValueKind != JsonValueKind.String) return $"\"{key}\" is a string but its value is not";
                entry = new Entry { Type = EntryType.String, String = value.GetString()! };
                return null;

            default:
                return $"\"{key}\" has unknown type \"{typeElement.GetString()}\"";
        }
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number) return value.TryGetSingle(out result) && float.IsFinite(result);
        result = 0;
        if (value.ValueKind != JsonValueKind.String) return false;
        switch (value.GetString())
        {
            case "NaN": result = float.NaN; return true;
            case "Infinity": result = float.PositiveInfinity; return true;
            case "-Infinity": result = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static void MoveAside(string path, string problem)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string directory = Path.GetDirectoryName(path) ?? "";
        string stem = Path.GetFileNameWithoutExtension(path);
        string extension = Path.GetExtension(path);

        for (int attempt = 0; attempt < 100; attempt++)
        {
            string suffix = attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture);
            string target = Path.Combine(directory, $"{stem}.corrupt-{stamp}{suffix}{extension}");
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                Log.Warning($"The settings file '{path}' could not be read ({problem}); "
                    + $"moved it to '{target}' and started with empty settings.");
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name between the check and the move; try the next one.
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                GiveUpSaving(path, problem, exception.Message);
                return;
            }
        }
        GiveUpSaving(path, problem, "no free name to move it to");
    }

    // The unreadable file could not be kept aside, so saving over it would destroy it: stay in memory instead.
    private static void GiveUpSaving(string path, string problem, string reason)
    {
        filePath = null;
        Log.Error($"The settings file '{path}' could not be read ({problem}) and could not be moved aside "
            + $"({reason}); settings will not be saved this session.");
    }
}
