using System.Globalization;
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

    /// <summary>
    /// The record in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not one. A pair that is
    /// not a string key with a string value is left out and described in <paramref name="dropped"/>.
    /// </summary>
    public static SerializableStrDict Decode(string json, List<string>? dropped = null)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            return new SerializableStrDict();
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"The save file holds a JSON {root.ValueKind}, not an object.");
        }
        if (!root.TryGetProperty(nameof(SerializableStrDict.Pairs), out var list) || list.ValueKind == JsonValueKind.Null)
        {
            return new SerializableStrDict();
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException($"The save file's Pairs is a JSON {list.ValueKind}, not an array.");
        }

        var pairs = new List<StrKeyValuePair>(list.GetArrayLength());
        int index = -1;
        foreach (var item in list.EnumerateArray())
        {
            index++;
            if (item.ValueKind == JsonValueKind.Null)
            {
                continue;
            }
            if (TryReadPair(item, out var pair, out string problem))
            {
                pairs.Add(pair);
            }
            else
            {
                dropped?.Add("pair " + index.ToString(CultureInfo.InvariantCulture) + " (" + problem + ")");
            }
        }
        return new SerializableStrDict { Pairs = pairs.ToArray() };
    }

    private static bool TryReadPair(JsonElement item, out StrKeyValuePair pair, out string problem)
    {
        pair = null!;
        if (item.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return false;
        }
        if (!item.TryGetProperty(nameof(StrKeyValuePair.Key), out var key) || key.ValueKind != JsonValueKind.String)
        {
            problem = "no string Key";
            return false;
        }
        string keyText = key.GetString()!;
        if (!item.TryGetProperty(nameof(StrKeyValuePair.Value), out var value) || value.ValueKind == JsonValueKind.Null)
        {
            // A key without a value reads as empty, as it always has.
            pair = new StrKeyValuePair(keyText, "");
            problem = "";
            return true;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            problem = "\"" + keyText + "\" holds a JSON " + value.ValueKind + ", not a string";
            return false;
        }
        pair = new StrKeyValuePair(keyText, value.GetString()!);
        problem = "";
        return true;
    }
}
