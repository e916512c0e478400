namespace Plumo.Utils;

/// <summary>A string-to-string map as a flat list of pairs, the shape it takes in a file.</summary>
public sealed class SerializableStrDict
{
    public StrKeyValuePair[]? Pairs { get; set; }

    public SerializableStrDict()
    {
    }

    /// <summary>One pair per entry of <paramref name="map"/>, in its iteration order.</summary>
    public SerializableStrDict(IReadOnlyDictionary<string, string> map)
    {
        var pairs = new StrKeyValuePair[map.Count];
        int i = 0;
        foreach (var entry in map)
        {
            pairs[i++] = new StrKeyValuePair(entry.Key, entry.Value);
        }
        Pairs = pairs;
    }

    /// <summary>The pairs as a map; a key given twice keeps its last value.</summary>
    public Dictionary<string, string> ToDictionary()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Pairs == null)
        {
            return map;
        }
        foreach (var pair in Pairs)
        {
            // Hand-edited files may hold holes or keys without a value; neither should cost the rest.
            if (pair?.Key is { } key)
            {
                map[key] = pair.Value ?? "";
            }
        }
        return map;
    }
}
