using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Derrick;

namespace Plumo.Crudemont.Publisher;

/// <summary>
/// The publisher's event file: one JSON object per line, appended and flushed per event. A file grown too big
/// is moved aside when it is opened, so at most two files' worth is kept.
/// </summary>
internal sealed class PublisherEventFile : IDisposable
{
    private const string Tag = "[PublisherSdk] ";

    private readonly string path;
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter json;
    private FileStream? stream;
    private bool endsMidLine;

    private PublisherEventFile(string path, FileStream stream)
    {
        this.path = path;
        this.stream = stream;
        json = new Utf8JsonWriter(line);
    }

    /// <summary>
    /// The file at <paramref name="path"/> opened for appending, after moving it to <paramref name="previousPath"/>
    /// when it holds more than <paramref name="rotateAtBytes"/>; null (logged) when it cannot be opened.
    /// </summary>
    public static PublisherEventFile? Open(string path, string previousPath, long rotateAtBytes)
    {
        // Asked without opening: a FIFO would block the open for good, a device would take the events nowhere.
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Log.Error($"{Tag}The event file '{path}' is {FileKinds.Describe(kind)}, not a regular file, so it was left alone; events are not recorded.");
            return null;
        }
        RotateIfFull(path, previousPath, rotateAtBytes);
        try
        {
            // Unbuffered: every line is written through at once, so a failing disk fails at the write, and
            // closing has nothing left to flush. Opened for reading too, for its last byte alone.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            bool endsMidLine = EndsMidLine(stream);
            stream.Seek(0, SeekOrigin.End);
            return new PublisherEventFile(path, stream) { endsMidLine = endsMidLine };
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Tag}Cannot open the event file '{path}' ({exception.Message}); events are not recorded.");
            return null;
        }
    }

    // A file that cannot be moved aside is kept and appended to: losing events is worse than a big file.
    private static void RotateIfFull(string path, string previousPath, long rotateAtBytes)
    {
        try
        {
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > rotateAtBytes)
            {
                File.Move(path, previousPath, overwrite: true);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Tag}Cannot move the full event file aside to '{previousPath}' ({exception.Message}); events are still recorded in '{path}'.");
        }
    }

    // An earlier run cut off mid-event leaves a last line without its newline. The length is asked of the
    // opened file, as the path may be a link whose own size says nothing.
    private static bool EndsMidLine(FileStream file)
    {
        if (file.Length == 0)
        {
            return false;
        }
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() != '\n';
    }

    public void WriteDesign(string eventName, float value, IDictionary<string, object>? customFields)
    {
        Begin("design");
        json.WriteString("name", eventName);
        WriteNumber("value", value);
        if (customFields != null)
        {
            json.WritePropertyName("customFields");
            try
            {
                JsonSerializer.Serialize(json, customFields);
            }
            catch (Exception exception) when (exception is NotSupportedException or JsonException or ArgumentException or InvalidOperationException)
            {
                // The half-written line is dropped; the next event starts a fresh one.
                Log.Warning($"{Tag}'{eventName}' is not recorded: its custom fields cannot be written as JSON ({exception.Message}).");
                return;
            }
        }
        End(eventName);
    }

    public void WriteProgression(PublisherProgressionStatus status, string progression, int score)
    {
        Begin("progression");
        json.WriteNumber("status", (int)status);
        json.WriteString("progression", progression);
        json.WriteNumber("score", score);
        End(progression);
    }

    public void WriteResource(int flowType, string currency, float amount, string itemType, string itemId)
    {
        Begin("resource");
        json.WriteNumber("flowType", flowType);
        json.WriteString("currency", currency);
        WriteNumber("amount", amount);
        json.WriteString("itemType", itemType);
        json.WriteString("itemId", itemId);
        End(currency);
    }

    public void Dispose()
    {
        json.Dispose();
        Close();
    }

    private void Begin(string type)
    {
        line.Clear();
        json.Reset(line);
        json.WriteStartObject();
#pragma warning disable RS0030 // The publisher's events carry the wall time they happened at.
        json.WriteString("time", DateTime.UtcNow);
#pragma warning restore RS0030
        json.WriteString("type", type);
    }

    private void End(string eventName)
    {
        json.WriteEndObject();
        json.Flush();
        line.Write("\n"u8);
        if (stream == null)
        {
            return;
        }
        try
        {
            if (endsMidLine)
            {
                // The cut-off line stays as it was; the new events start on a line of their own.
                stream.Write("\n"u8);
                endsMidLine = false;
            }
            stream.Write(line.WrittenSpan);
            stream.Flush();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Tag}Writing '{eventName}' to '{path}' failed ({exception.Message}); later events are not recorded.");
            Close();
        }
    }

    // Closing must not fail the game either; whatever the file system says now, the file is done with.
    private void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Tag}Closing the event file '{path}' failed ({exception.Message}).");
        }
        stream = null;
    }

    // JSON has no NaN or infinity; such values are kept as text rather than lost.
    private void WriteNumber(string name, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
