using System.Formats.Nrbf;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Derrick;
using Plumo.Utils;

namespace Plumo.SaveSystem;

/// <summary>
/// The save store kept in memory as text and written whole to one file in the data directory: on a timer,
/// at checkpoints and when a loader goes away. Once a loader wakes it, the file is binary.
/// </summary>
public sealed class JsonBinarySaveSystem : Save
{
    public const string FileName = "SaveGame.json";
    private const string Tag = "[JsonBinarySaveSystem] ";

    /// <summary>Seconds of game time between automatic writes.</summary>
    public float timeBetweenSaves = 30f;

    /// <summary>Writes indented JSON instead of the binary records; a loader's wake turns it off.</summary>
    public bool useReadableSaves = true;

    /// <summary>Logs every load and save with the data.</summary>
    public bool logOperations;

    private float saveTimer;
    private Dictionary<string, string> saveDict = NewMap();

    // Set while an unreadable file could not be moved aside: a write would destroy it.
    private bool writesBlocked;

    // Set by the first load: from then on this store holds the game's values, which a later wake must not drop.
    private bool holdsLiveState;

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
        WriteFile();
    }

    public override void SceneAwake()
    {
        useReadableSaves = false;
        saveTimer = 0f;
        // A loader placed in a scene that is loaded again wakes the store while it still holds changes made
        // since the last write; reloading without writing them would drop them.
        if (holdsLiveState)
        {
            WriteFile();
        }
        LoadFile();
    }

    public override void Update()
    {
        saveTimer += Clock.DeltaTime;
        if (saveTimer > timeBetweenSaves)
        {
            saveTimer = 0f;
            WriteFile();
        }
    }

    public override void OnDestroy() => WriteFile();

    /// <summary>Deletes the save file, if there is one.</summary>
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
            text = DescribeFile(File.ReadAllBytes(path));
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
        holdsLiveState = true;
        if (!File.Exists(path))
        {
            saveDict = NewMap();
        }
        else if (TryReadFile(path, out var record, out string? json))
        {
            saveDict = record.ToDictionary();
            if (logOperations)
            {
                Log.Info("load JSON:\n" + json);
            }
        }
        else
        {
            saveDict = NewMap();
            return;
        }
        if (logOperations)
        {
            Log.Info("Load with success from " + path + "!");
        }
    }

    // Reads either encoding, whatever this store writes: a readable file left by a development build
    // would otherwise count as broken and its values be dropped.
    private bool TryReadFile(string path, out SerializableStrDict record, out string? json)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (IsBinary(bytes))
            {
                record = BinarySaveEncoding.Decode(bytes);
                json = logOperations ? ReadableSaveEncoding.Encode(record) : null;
            }
            else
            {
                json = ReadableSaveEncoding.Text(bytes);
                record = ReadableSaveEncoding.Decode(json);
            }
            return true;
        }
        catch (Exception exception) when (exception is InvalidDataException or JsonException
            or IOException or UnauthorizedAccessException)
        {
            Log.Error(exception.ToString());
            SetAside(path);
            record = new SerializableStrDict();
            json = null;
            return false;
        }
    }

    private void SetAside(string path)
    {
        string? aside = UnreadableSaveFile.MoveAside(path);
        if (aside != null)
        {
            Log.Warning(Tag + "Could not read " + path + "; kept it as " + aside + " and started with an empty store.");
            return;
        }
        writesBlocked = true;
        Log.Error(Tag + "Could not read " + path + " nor move it aside; nothing will be saved until a new load, so it is not lost.");
    }

    private void WriteFile()
    {
        string path = SavePath;
        if (writesBlocked)
        {
            Log.Error(Tag + "Not saving over the unreadable " + path + ".");
            return;
        }
        var record = new SerializableStrDict(saveDict);
        string? json = logOperations || useReadableSaves ? ReadableSaveEncoding.Encode(record) : null;
        if (logOperations)
        {
            Log.Info("save JSON:\n" + json);
        }
        try
        {
            if (useReadableSaves)
            {
                AtomicFile.WriteAllText(path, json!);
            }
            else
            {
                AtomicFile.WriteAllBytes(path, BinarySaveEncoding.Encode(record));
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error(Tag + "Could not save to " + path + ": " + exception.Message);
            return;
        }
        if (logOperations)
        {
            Log.Info("Save with success to " + path + "!");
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
