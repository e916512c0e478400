using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Plumo.Utils;

namespace Plumo.SaveSystem;

/// <summary>The readable save file: a <see cref="SerializableStrDict"/> as indented JSON.</summary>
internal static class ReadableSaveEncoding
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        NewLine = "\n",
        // Keeps non-ASCII keys and values legible for whoever opens the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Encode(SerializableStrDict dict) => JsonSerializer.Serialize(dict, Options);

    /// <summary>The text of a readable file: UTF-8 unless a byte-order mark says otherwise, the mark dropped.</summary>
    public static string Text(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The record in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not one.</summary>
    public static SerializableStrDict Decode(string json) =>
        JsonSerializer.Deserialize<SerializableStrDict>(json, Options) ?? new SerializableStrDict();
}
