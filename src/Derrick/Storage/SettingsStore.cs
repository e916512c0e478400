using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Derrick;

/// <summary>
/// The key-value settings store: ints, floats and strings under string keys, kept in memory and saved to one file.
/// </summary>
/// <remarks>
/// Writes change the map in memory. The runtime calls <see cref="Commit"/> at the end of every frame: a map that
/// changed during the frame is handed, as one snapshot, to a background writer that replaces the file atomically
/// and durably, newest snapshot first, at most a few times a second. So a crash leaves the store as it stood at
/// the end of some frame, and everything one frame changed lands together. <see cref="Close"/> (on quit) writes
/// synchronously.
/// </remarks>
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
/// Without an open file the store still works, in memory only; tests and tools rely on that. Reading a key stored
/// as another type gives the default: ints and floats are distinct.
/// </para>
/// </remarks>
public static class SettingsStore
{
    private static State S => RuntimeState<State>.Current;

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

    /// <summary>The largest settings file that is read; a larger one is set aside unread, and none larger is written.</summary>
    public const int MaximumFileBytes = 16 * 1024 * 1024;

    private const string EntriesMember = "entries";
    private const string ChecksumMember = "checksum";

    // A sort given a comparer wraps it in a new delegate each time; this one is made once.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Compact on every write: a file rewritten in another layout could grow past what a start reads.
        Indented = false,
        // Keeps non-ASCII keys and values readable in the file; it is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Whether a file is open (it may not exist on disk yet).</summary>
    public static bool IsOpen
    {
        get
        {
            lock (S.Gate) return S.isOpen;
        }
    }

    /// <summary>The file the store saves to, or null when not open or when saving was given up for this session.</summary>
    public static string? FilePath
    {
        get
        {
            lock (S.Gate) return S.filePath;
        }
    }

    /// <summary>
    /// Whether progress is not reaching the disk: the last write failed (a full or read-only disk), or saving was
    /// given up for this session. Cleared by the next write that succeeds.
    /// </summary>
    public static bool IsFailing
    {
        get
        {
            lock (S.Gate) return S.isFailing;
        }
    }

    /// <summary>
    /// Why progress is not reaching the disk, as <see cref="SaveFailed"/> said it, while <see cref="IsFailing"/>;
    /// for listeners that came after it was raised. Null while the store saves.
    /// </summary>
    public static string? FailureReason
    {
        get
        {
            lock (S.Gate) return S.isFailing ? S.failureReason : null;
        }
    }

    /// <summary>
    /// Raised on the main thread, with a message naming the file, when the store starts failing to save; not
    /// again until a write has succeeded. Listeners tell the player; they must remove their handler when done.
    /// </summary>
    public static event Action<string>? SaveFailed
    {
        add => S.SaveFailed += value;
        remove => S.SaveFailed -= value;
    }

    /// <summary>Whether something changed since the last commit, so the end of this frame commits it.</summary>
    public static bool HasUncommittedChanges
    {
        get
        {
            lock (S.Gate) return S.dirty;
        }
    }

    /// <summary>How many snapshots of the store have gone to the disk (or been tried) since the runtime started.</summary>
    public static int CommitCount
    {
        get
        {
            lock (S.Gate) return S.commitCount;
        }
    }

    /// <summary>
    /// Loads the store from <paramref name="path"/>, replacing whatever is in memory. A missing file gives an
    /// empty store; temporary files an interrupted save left beside it are removed. A file that cannot be
    /// parsed, or is larger than <see cref="MaximumFileBytes"/>, is renamed aside (never overwritten) with a
    /// warning, and the store starts empty; one bad entry is dropped alone, with a warning naming its key.
    /// Something other than a regular file in its place (a FIFO, a device, a directory) is left untouched and
    /// not opened: the store starts empty and saves nothing this session. An already open file is closed first.
    /// </summary>
    public static void Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        var s = S;
        lock (s.Gate)
        {
            if (s.isOpen) s.CloseLocked();
            s.Entries.Clear();
            s.MistypedKeysReported.Clear();
            s.dirty = false;
            s.isOpen = true;
            s.isFailing = false;
            s.failureReason = null;
            s.oversizeReported = false;
            s.unreportedFailure = null;
            s.filePath = fullPath;
            s.writer = new BackgroundFileWriter(fullPath, keepBackup: true);
            // Committed with the runtime's other stores, at the end of each frame and on quit.
            Runtime.Current?.AddFrameCommitter(s);

            var load = StoreFile.Load(fullPath, MaximumFileBytes, "The settings file",
                static (name, stamp) => $"{Path.GetFileNameWithoutExtension(name)}.corrupt-{stamp}{Path.GetExtension(name)}", s.Decode);
            switch (load.Outcome)
            {
                case StoreLoadOutcome.NotSaving:
                    s.GiveUpSaving(load.NotSavingReason!);
                    return;
                case StoreLoadOutcome.Restored:
                    // The file itself is missing or set aside: put the restored generation back in its place.
                    s.dirty = true;
                    return;
                default:
                    return;
            }
        }
    }

    /// <summary>Writes what changed synchronously, waiting for the disk, then empties the store and forgets the file.</summary>
    public static void Close()
    {
        var s = S;
        lock (s.Gate) s.CloseLocked();
        Runtime.Current?.RemoveFrameCommitter(s);
    }

    /// <summary>
    /// Marks where game code's change is complete. It writes nothing: the change is part of its frame's commit
    /// (<see cref="Commit"/>, at the frame's end), so every change a frame makes lands on disk together or not at all.
    /// </summary>
    public static void Flush()
    {
    }

    /// <summary>
    /// Hands the changes made since the last commit, as one snapshot, to the background writer; the runtime
    /// does this at the end of every frame (the store is one of its <see cref="IFrameCommitter"/>s). Also reports, on this thread, what the writer found: a failure
    /// is logged once and raised through <see cref="SaveFailed"/>, and the store is committed again at the next
    /// call until a write succeeds. Does nothing without a file.
    /// </summary>
    public static void Commit() => S.CommitFrame();

    /// <summary>Blocks until every commit so far has been written or has failed (tests and tools; the game never waits).</summary>
    public static void WaitForWrites()
    {
        var s = S;
        BackgroundFileWriter? current;
        lock (s.Gate) current = s.writer;
        current?.WaitForWrites();
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, EntryType.Int, out var entry) ? entry.Int : defaultValue;

    public static void SetInt(string key, int value) => Put(key, new Entry { Type = EntryType.Int, Int = value });

    /// <summary>
    /// The int under <paramref name="key"/> held to <paramref name="lowest"/> .. <paramref name="highest"/>. A stored
    /// value outside can only be damage or a hand edit: it is read as the nearest end, with a warning naming the
    /// key, and stored so, so the warning comes once and the file is mended at the next commit.
    /// </summary>
    public static int GetIntWithin(string key, int defaultValue, int lowest, int highest)
    {
        int value = GetInt(key, defaultValue);
        if (value >= lowest && value <= highest) return value;
        int held = Math.Clamp(value, lowest, Math.Max(lowest, highest));
        if (HasKey(key))
        {
            Log.Warning($"The setting '{key}' holds {value.ToString(CultureInfo.InvariantCulture)}, outside "
                + $"{lowest.ToString(CultureInfo.InvariantCulture)} to {highest.ToString(CultureInfo.InvariantCulture)}; it is kept as {held.ToString(CultureInfo.InvariantCulture)}.");
            SetInt(key, held);
        }
        return held;
    }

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
        var s = S;
        ArgumentNullException.ThrowIfNull(key);
        lock (s.Gate) return s.Entries.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        var s = S;
        ArgumentNullException.ThrowIfNull(key);
        lock (s.Gate)
        {
            if (s.Entries.Remove(key)) s.dirty = true;
        }
    }

    public static void DeleteAll()
    {
        var s = S;
        lock (s.Gate)
        {
            s.Entries.Clear();
            s.dirty = true;
        }
    }

    private static bool TryGet(string key, EntryType type, out Entry entry)
    {
        var s = S;
        ArgumentNullException.ThrowIfNull(key);
        lock (s.Gate)
        {
            if (!s.Entries.TryGetValue(key, out entry)) return false;
            if (entry.Type == type) return true;
            // A value of another type (money written as text) reads as the default; say so once, naming the key.
            if (s.MistypedKeysReported.Add(key))
            {
                Log.Warning($"The setting '{key}' holds {Describe(entry.Type)}, not {Describe(type)}; the default is used until it is written again.");
            }
            return false;
        }
    }

    private static string Describe(EntryType type) => type switch
    {
        EntryType.Int => "an int",
        EntryType.Float => "a float",
        _ => "a string",
    };

    private static void Put(string key, Entry entry)
    {
        var s = S;
        ArgumentNullException.ThrowIfNull(key);
        lock (s.Gate)
        {
            // Stations rewrite unchanged records many times a second; an unchanged value must not cost a file write.
            if (s.Entries.TryGetValue(key, out var stored) && SameValue(stored, entry)) return;
            s.Entries[key] = entry;
            s.dirty = true;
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

    private static string? TryReadEntry(JsonElement item, out string key, out Entry entry)
    {
        key = "";
        entry = default;
        if (item.ValueKind != JsonValueKind.Object) return "it is not an object";
        if (!item.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String)
            return "it has no string \"key\"";
        key = keyElement.GetString()!;
        if (!item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            return $"\"{key}\" has no string \"type\"";
        if (!item.TryGetProperty("value", out var value)) return $"\"{key}\" has no \"value\"";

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

    private sealed class State : IFrameCommitter
    {
        public readonly object Gate = new();
        public readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
        public readonly HashSet<string> MistypedKeysReported = new(StringComparer.Ordinal);
        public string? filePath;
        public BackgroundFileWriter? writer;
        public bool isOpen;
        public bool dirty;
        public bool isFailing;
        public string? failureReason;
        public bool oversizeReported;
        public string? unreportedFailure;
        public int commitCount;
        public readonly List<string> SortedKeys = new();
        public readonly ArrayBufferWriter<byte> SerializeBuffer = new();
        public Utf8JsonWriter? serializeWriter;
        public Action<string>? SaveFailed;

        // The store's decoder for the loader: what it read replaces whatever the store held.
        internal string? Decode(byte[] bytes)
        {
            Entries.Clear();
            bool loaded = false;
            try
            {
                string? problem = TryLoad(bytes, filePath!);
                loaded = problem is null;
                return problem;
            }
            finally
            {
                if (!loaded) Entries.Clear();
            }
        }

        public void CommitFrame()
        {
            string? failure;
            lock (Gate)
            {
                failure = CollectWriteResultsLocked();
                if (dirty && writer is not null)
                {
                    var snapshot = Serialize();
                    dirty = false;
                    if (snapshot.Length <= MaximumFileBytes)
                    {
                        writer.Submit(snapshot);
                        commitCount++;
                    }
                    else
                    {
                        failure = RefuseOversizedLocked(snapshot.Length) ?? failure;
                    }
                }
            }
            if (failure is not null) RaiseSaveFailed(failure);
        }

        /// <summary>On quit: what changed is written and waited for, and the file closed.</summary>
        public void CommitAndWait()
        {
            lock (Gate) CloseLocked();
        }

        internal void CloseLocked()
        {
            if (writer is not null)
            {
                if (!dirty)
                {
                    writer.WaitForWrites();
                    var results = writer.TakeResults();
                    // The last background write failed and nothing changed since: its snapshot is still unsaved.
                    dirty = results.Failed > 0 && !results.LastSucceeded;
                }
                if (dirty)
                {
                    var snapshot = Serialize();
                    if (snapshot.Length > MaximumFileBytes)
                    {
                        Log.Error(OversizedMessage(snapshot.Length));
                    }
                    else
                    {
                        commitCount++;
                        string? error = writer.WriteNow(snapshot);
                        if (error is not null) Log.Error($"Could not save the settings to '{filePath}': {error}");
                    }
                }
            }
            Entries.Clear();
            MistypedKeysReported.Clear();
            dirty = false;
            isOpen = false;
            filePath = null;
            writer = null;
        }

        // What the writer reported since the last commit; returns the failure to raise, if this is a new one.
        private string? CollectWriteResultsLocked()
        {
            string? toRaise = unreportedFailure;
            unreportedFailure = null;
            if (writer is null) return toRaise;

            var results = writer.TakeResults();
            if (results.Failed > 0 && !results.LastSucceeded)
            {
                // The failed snapshot was the newest: commit again, and the writer retries after a pause.
                dirty = true;
                if (!isFailing)
                {
                    isFailing = true;
                    toRaise = $"Could not save the settings to '{filePath}': {results.LastError} Progress is not being kept; retrying.";
                    failureReason = toRaise;
                    Log.Error(toRaise);
                }
            }
            else if (results.Succeeded > 0 && results.LastSucceeded && isFailing)
            {
                isFailing = false;
                Log.Info($"The settings are being saved to '{filePath}' again.");
            }
            return toRaise;
        }

        // A file above the limit would be set aside unread at the next start: keep the last good one instead, and
        // tell the player once a session.
        private string? RefuseOversizedLocked(int length)
        {
            isFailing = true;
            if (oversizeReported) return null;
            oversizeReported = true;
            string message = OversizedMessage(length);
            failureReason = message;
            Log.Error(message);
            return message;
        }

        private string OversizedMessage(int length) =>
            $"The settings have grown to {BoundedFile.DescribeSize(length)}, above the limit of {BoundedFile.DescribeSize(MaximumFileBytes)} "
            + $"a start reads, so they are not saved; '{filePath}' keeps the last state that fitted.";

        private void RaiseSaveFailed(string message)
        {
            try
            {
                SaveFailed?.Invoke(message);
            }
            catch (Exception exception)
            {
                Log.Error($"A listener of failed saves threw: {exception}");
            }
        }

        private ReadOnlySpan<byte> Serialize()
        {
            SortedKeys.Clear();
            SortedKeys.AddRange(Entries.Keys);
            SortedKeys.Sort(OrdinalOrder);

            // One buffer and writer for the runtime: flushes are frequent and the file is small.
            SerializeBuffer.ResetWrittenCount();
            var json = serializeWriter ??= new Utf8JsonWriter(SerializeBuffer, WriterOptions);
            json.Reset(SerializeBuffer);
            json.WriteStartObject();
            json.WritePropertyName(EntriesMember);
            json.Flush();
            int entriesStart = SerializeBuffer.WrittenCount;
            json.WriteStartArray();
            foreach (string key in SortedKeys)
            {
                var entry = Entries[key];
                json.WriteStartObject();
                json.WriteString("key", key);
                switch (entry.Type)
                {
                    case EntryType.Int:
                        json.WriteString("type", "int");
                        json.WriteNumber("value", entry.Int);
                        break;
                    case EntryType.Float:
                        json.WriteString("type", "float");
                        if (float.IsFinite(entry.Float)) json.WriteNumber("value", entry.Float);
                        else json.WriteString("value", entry.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("type", "string");
                        json.WriteString("value", entry.String);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.Flush();
            Span<char> checksum = stackalloc char[EntriesChecksum.Length];
            EntriesChecksum.Write(SerializeBuffer.WrittenSpan[entriesStart..], checksum);
            json.WriteString(ChecksumMember, checksum);
            json.WriteEndObject();
            json.Flush();
            return SerializeBuffer.WrittenSpan;
        }

        /// <summary>
        /// Fills <see cref="State.Entries"/> from the file's bytes, dropping bad entries with a warning; returns what is
        /// wrong with the file as a whole, or null.
        /// </summary>
        private string? TryLoad(byte[] bytes, string path)
        {
            // Editors that add a byte order mark should not cost the player their settings.
            ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
            try
            {
                using var document = JsonDocument.Parse(json);
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object
                    || !root.TryGetProperty(EntriesMember, out var list)
                    || list.ValueKind != JsonValueKind.Array)
                {
                    return "expected an object with an \"entries\" array";
                }
                // Files written before the checksum have none, and load as they always did.
                if (root.TryGetProperty(ChecksumMember, out var checksum)
                    && (checksum.ValueKind != JsonValueKind.String || !EntriesChecksum.Matches(JsonMarshal.GetRawUtf8Value(list), checksum.GetString())))
                {
                    return "its checksum does not match its entries";
                }

                int index = -1;
                foreach (var item in list.EnumerateArray())
                {
                    index++;
                    string? problem;
                    string key;
                    Entry entry;
                    try
                    {
                        problem = TryReadEntry(item, out key, out entry);
                    }
                    catch (InvalidOperationException)
                    {
                        (problem, key, entry) = ("its text is not valid UTF-8", "", default);
                    }
                    if (problem is not null)
                    {
                        // One value of the wrong type (money written as text) must not cost the player the rest.
                        Log.Warning($"The settings file '{path}': dropped entry {index.ToString(CultureInfo.InvariantCulture)} ({problem}); kept the others.");
                        continue;
                    }
                    // A key repeated by hand-editing: the last one wins, as it would in memory.
                    Entries[key] = entry;
                }
                return null;
            }
            catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException)
            {
                // Malformed JSON, or text that is not valid UTF-8.
                return exception.Message;
            }
        }

        internal void GiveUpSaving(string message)
        {
            filePath = null;
            writer = null;
            isFailing = true;
            failureReason = message;
            unreportedFailure = message;
        }
    }
}
