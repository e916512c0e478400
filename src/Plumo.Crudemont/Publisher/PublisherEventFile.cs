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
        try
        {
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > rotateAtBytes)
            {
                File.Move(path, previousPath, overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            return new PublisherEventFile(path, stream);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Tag}Cannot open the event file '{path}': {exception.Message} Events are not recorded.");
            return null;
        }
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
        stream?.Dispose();
        stream = null;
    }

    private void Begin(string type)
    {
        line.Clear();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteString("time", DateTime.UtcNow);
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
            stream.Write(line.WrittenSpan);
            stream.Flush();
        }
        catch (IOException exception)
        {
            Log.Error($"{Tag}Writing '{eventName}' to '{path}' failed: {exception.Message} Later events are not recorded.");
            stream.Dispose();
            stream = null;
        }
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
