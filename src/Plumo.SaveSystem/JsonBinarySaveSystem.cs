using System.Formats.Nrbf;
using System.Globalization;
using System.Numerics;
using System.Text;
using Derrick;
using Plumo.Utils;

namespace Plumo.SaveSystem;

/// <summary>
/// The save store kept in memory as text and written whole to one file in the data directory: on a timer,
/// at checkpoints and when a loader goes away. Once a loader wakes it, the file is binary.
/// </summary>
/// <remarks>
/// A write asked for during a frame happens at that frame's end, from a snapshot of the map taken then, on a
/// background writer (atomic and durable, newest snapshot first); the running engine's quit writes and waits.
/// Without a running engine a write happens at once.
/// </remarks>
public sealed class JsonBinarySaveSystem : Save, IFrameCommitter
{
    public const string FileName = "SaveGame.json";

    /// <summary>The largest save file that is read; a larger one is set aside unread.</summary>
    public const int MaximumFileBytes = 16 * 1024 * 1024;

    private const string Tag = "[JsonBinarySaveSystem] ";

    /// <summary>Seconds of game time between automatic writes.</summary>
    public float timeBetweenSaves = 30f;

    /// <summary>Writes indented JSON instead of the binary records; a loader's wake turns it off.</summary>
    public bool useReadableSaves = true;

    /// <summary>Logs every load and save with the data.</summary>
    public bool logOperations;

    private float saveTimer;
    private Dictionary<string, string> saveDict = NewMap();

    // Set while what stands at the path is not ours to replace: a file that could not be read nor moved aside,
    // something other than a file, or a file its owner made read-only.
    private bool writesBlocked;

    // Set by the first load: from then on this store holds the game's values, which a later wake must not drop.
    private bool holdsLiveState;

    // A write asked for and not yet handed to the writer.
    private bool writeWanted;

    // Set while the writer reports failures, so each run of them is logged once.
    private bool writesFailing;

    // Set once a snapshot above the read limit was refused, so that is logged once a load.
    private bool oversizeReported;

    // Why saving stopped, kept until the end of the frame: a load reports before the game's listeners exist.
    private string? unreportedFailure;

    private BackgroundFileWriter? writer;
    private Runtime? committingWith;

    /// <summary>Where the file is, in the data directory of the running game.</summary>
    public static string SavePath => System.IO.Path.Combine(AppInfo.PersistentDataPath, FileName);

    public override int GetIntLocal(string key) => GetIntLocal(key, 0);

    public override float GetFloatLocal(string key) => GetFloatLocal(key, 0f);

    public override string GetStringLocal(string key) => GetStringLocal(key, "");

    public override int GetIntLocal(string key, int defaultValue) =>
        GetNumber(key, defaultValue, NumberStyles.Integer, "an int");

    public override float GetFloatLocal(string key, float defaultValue) =>
        GetNumber(key, defaultValue, NumberStyles.Float, "a float");

    public override string GetStringLocal(string key, string defaultValue) =>
        saveDict.TryGetValue(key, out string? text) ? text : defaultValue;

    public override void SetIntLocal(string key, int value) => saveDict[key] = value.ToString(CultureInfo.InvariantCulture);

    public override void SetFloatLocal(string key, float value) => saveDict[key] = value.ToString(CultureInfo.InvariantCulture);

    public override void SetStringLocal(string key, string value) => saveDict[key] = value;

    public override bool HasKeyLocal(string key) => saveDict.ContainsKey(key);

    public override void DeleteKeyLocal(string key) => saveDict.Remove(key);

    /// <summary>Empties the store; the file keeps its contents until the next write.</summary>
    public override void DeleteAllLocal() => saveDict = NewMap();

    public override void CheckpointLocal()
    {
        saveTimer = 0f;
        RequestWrite();
    }

    public override void SceneAwake()
    {
        useReadableSaves = false;
        saveTimer = 0f;
        // A loader placed in a scene that is loaded again wakes the store while it still holds changes made
        // since the last write: memory is newer than the file, so keep it and write it.
        if (holdsLiveState)
        {
            RequestWrite();
            return;
        }
        LoadFile();
    }

    public override void Update()
    {
        saveTimer += Clock.DeltaTime;
        if (saveTimer > timeBetweenSaves)
        {
            saveTimer = 0f;
            RequestWrite();
        }
    }

    public override void OnDestroy() => RequestWrite();

    void IFrameCommitter.CommitFrame()
    {
        ReportWriteResults();
        if (writeWanted)
        {
            writeWanted = false;
            if (TakeSnapshot() is { } snapshot)
            {
                writer!.Submit(snapshot);
            }
        }
        if (unreportedFailure is { } reason)
        {
            unreportedFailure = null;
            ReportSaveFailed(reason);
        }
    }

    void IFrameCommitter.CommitAndWait()
    {
        if (!writeWanted && writer != null)
        {
            writer.WaitForWrites();
            // A failed last write asks for another: that state is still unsaved.
            ReportWriteResults();
        }
        if (writeWanted)
        {
            writeWanted = false;
            WriteNow();
        }
        committingWith = null;
    }

    /// <summary>Blocks until every write handed to the background writer so far is on disk or has failed (tests and tools).</summary>
    public void WaitForWrites() => writer?.WaitForWrites();

    /// <summary>Deletes the save file, if there is one, and its backup, which a start would otherwise restore.</summary>
    public static void ClearSave()
    {
        string path = SavePath;
        if (!File.Exists(path))
        {
            Log.Info(path + " already deleted.");
            return;
        }
        try
        {
            File.Delete(path);
            File.Delete(AtomicFile.BackupPath(path));
            Log.Info(path + " deleted with success!");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag + "Could not delete " + path + ": " + exception.Message);
        }
    }

    /// <summary>Logs what the save file holds; a binary file is shown as its JSON.</summary>
    public static void LogSaveFile()
    {
        string path = SavePath;
        if (!File.Exists(path))
        {
            Log.Info(path + " no save file found.");
            return;
        }
        string text;
        try
        {
            text = DescribeFile(BoundedFile.TryReadAll(path, MaximumFileBytes, out string? problem) ?? throw new IOException(problem));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag + "Could not read " + path + ": " + exception.Message);
            return;
        }
        Log.Info("Save File in " + path + ":\n\n" + text + "\n\n");
    }

    private void LoadFile()
    {
        string path = SavePath;
        writesBlocked = false;
        oversizeReported = false;
        unreportedFailure = null;
        ReportSaving();
        holdsLiveState = true;
        saveDict = NewMap();
        // Untagged: what the loader says about the file may be shown to the player as it stands.
        var load = StoreFile.Load(path, MaximumFileBytes, "The save file",
            static (name, stamp) => name + ".unreadable-" + stamp, TryDecode);
        switch (load.Outcome)
        {
            case StoreLoadOutcome.NotSaving:
                // Whatever stands there is not ours to replace: leave it, and keep the values in memory only.
                writesBlocked = true;
                unreportedFailure = load.NotSavingReason;
                CommitWithRunningEngine();
                return;
            case StoreLoadOutcome.Restored:
                // The file itself is missing or set aside: put the restored generation back in its place.
                RequestWrite();
                break;
        }
        if (logOperations)
        {
            Log.Info("Load with success from " + path + "!");
        }
    }

    // Reads either encoding, whatever this store writes: a readable file left by a development build
    // would otherwise count as broken and its values be dropped. A bad pair costs that pair alone; anything
    // else wrong throws, and the loader keeps the file aside.
    private string? TryDecode(byte[] bytes)
    {
        saveDict = NewMap();
        var dropped = new List<string>();
        SerializableStrDict record;
        string? json;
        if (IsBinary(bytes))
        {
            record = BinarySaveEncoding.Decode(bytes, dropped);
            json = logOperations ? ReadableSaveEncoding.Encode(record) : null;
        }
        else
        {
            json = ReadableSaveEncoding.Text(bytes);
            record = ReadableSaveEncoding.Decode(json, dropped);
        }
        saveDict = record.ToDictionary();
        foreach (string problem in dropped)
        {
            Log.Warning(Tag + SavePath + ": dropped " + problem + "; kept the others.");
        }
        if (logOperations)
        {
            Log.Info("load JSON:\n" + json);
        }
        return null;
    }

    private void RequestWrite()
    {
        if (!CommitWithRunningEngine())
        {
            WriteNow();
            return;
        }
        writeWanted = true;
    }

    // Has the running engine commit this store at every frame's end; false when no engine runs.
    private bool CommitWithRunningEngine()
    {
        var runtime = Runtime.Current;
        if (runtime == null)
        {
            return false;
        }
        if (committingWith != runtime)
        {
            committingWith = runtime;
            runtime.AddFrameCommitter(this);
        }
        return true;
    }

    private void WriteNow()
    {
        if (TakeSnapshot() is not { } snapshot)
        {
            return;
        }
        string? error = writer!.WriteNow(snapshot);
        if (error != null)
        {
            Log.Error(Tag + "Could not save to " + writer.Path + ": " + error);
        }
        else if (logOperations)
        {
            Log.Info("Save with success to " + writer.Path + "!");
        }
        writer.TakeResults();
        writesFailing = error != null;
    }

    // The file's bytes for the map as it is now, or null when writing is blocked; readies the writer for them.
    private byte[]? TakeSnapshot()
    {
        string path = SavePath;
        if (writesBlocked)
        {
            // The load said why, once; each write asked for since would only repeat it.
            return null;
        }
        if (writer == null || writer.Path != System.IO.Path.GetFullPath(path))
        {
            writer?.WaitForWrites();
            writer = new BackgroundFileWriter(path, keepBackup: true);
        }
        var record = new SerializableStrDict(saveDict);
        try
        {
            string? json = logOperations || useReadableSaves ? ReadableSaveEncoding.Encode(record) : null;
            if (logOperations)
            {
                Log.Info("save JSON:\n" + json);
            }
            byte[] bytes = useReadableSaves ? Encoding.UTF8.GetBytes(json!) : BinarySaveEncoding.Encode(record);
            if (bytes.Length <= MaximumFileBytes)
            {
                return bytes;
            }
            // A file above the limit would be set aside unread at the next start: keep the last one that fitted.
            if (!oversizeReported)
            {
                oversizeReported = true;
                string reason = "The values have grown to " + BoundedFile.DescribeSize(bytes.Length) + ", above the limit of "
                    + BoundedFile.DescribeSize(MaximumFileBytes) + " a start reads, so they are not saved; " + path + " keeps the last state that fitted.";
                Log.Error(Tag + reason);
                unreportedFailure ??= reason;
            }
            return null;
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // The map is left as it is: the next write encodes it again.
            Log.Error(Tag + "Could not encode the values for " + path + ": " + exception.Message + " Nothing written this time.");
            return null;
        }
    }

    // Logs what the background writer reported. A failure asks for the write again, which the writer tries
    // after a pause.
    private void ReportWriteResults()
    {
        if (writer == null)
        {
            return;
        }
        var results = writer.TakeResults();
        if (results.Failed > 0 && !results.LastSucceeded)
        {
            writeWanted = true;
            if (!writesFailing)
            {
                writesFailing = true;
                string reason = "Could not save to " + writer.Path + ": " + results.LastError + " Retrying.";
                Log.Error(Tag + reason);
                unreportedFailure ??= reason;
            }
            return;
        }
        if (results.Succeeded == 0)
        {
            return;
        }
        // A write reached the disk, whatever stopped the ones before it (a failing disk, values that did not fit).
        ReportSaving();
        if (writesFailing)
        {
            writesFailing = false;
            Log.Info(Tag + "Saving to " + writer.Path + " works again.");
        }
        if (logOperations)
        {
            Log.Info("Save with success to " + writer.Path + "!");
        }
    }

    private static bool IsBinary(byte[] bytes) => NrbfDecoder.StartsWithPayloadHeader(bytes);

    private static string DescribeFile(byte[] bytes)
    {
        if (IsBinary(bytes))
        {
            try
            {
                return ReadableSaveEncoding.Encode(BinarySaveEncoding.Decode(bytes));
            }
            catch (InvalidDataException exception)
            {
                return "(unreadable binary save: " + exception.Message + ")";
            }
        }
        return ReadableSaveEncoding.Text(bytes);
    }

    private T GetNumber<T>(string key, T defaultValue, NumberStyles styles, string kind) where T : INumberBase<T>
    {
        if (!saveDict.TryGetValue(key, out string? text))
        {
            return defaultValue;
        }
        if (T.TryParse(text, styles, CultureInfo.InvariantCulture, out T? value))
        {
            return value;
        }
        Log.Warning(Tag + "\"" + key + "\" holds \"" + text + "\", not " + kind + "; using the default.");
        return defaultValue;
    }

    private static Dictionary<string, string> NewMap() => new(StringComparer.Ordinal);
}
