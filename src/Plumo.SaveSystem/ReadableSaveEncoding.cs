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

    /// <summary>The record in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not one.</summary>
    public static SerializableStrDict Decode(string json) =>
        JsonSerializer.Deserialize<SerializableStrDict>(json, Options) ?? new SerializableStrDict();
}
