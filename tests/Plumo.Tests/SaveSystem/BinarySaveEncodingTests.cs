/*
 * Holds the hand-written binary save encoding to the bytes that BinaryFormatter produces for the
 * same pairs, then decodes those reference bytes again. Each map is a flat array of alternating
 * keys and values, which Pairs folds into tuples for both encoders.
 */
using Plumo.SaveSystem;
using Plumo.Utils;

namespace Plumo.Tests.SaveSystem;

public sealed class BinarySaveEncodingTests
{
    public static TheoryData<string?[]> Maps => new()
    {
        Array.Empty<string>(),
        new[] { "PlayedDays", "3" },
        new[] { "a", "1", "b", "2.5", "c", "", "d", "text with spaces" },
        new[] { "Ölfeld", "ç", "油井", "🛢", "key", "油井" },
        new[] { "unset", null, "Level", "2", "also unset", null },
    };

    /// <summary>
    /// Expects an even length: { "a", "1", "b", "2.5" } becomes ("a", "1") and ("b", "2.5"). A
    /// value may be null, a key may not.
    /// </summary>
    private static (string Key, string? Value)[] Pairs(string?[] flat)
    {
        var pairs = new (string, string?)[flat.Length / 2];
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i] = (flat[2 * i]!, flat[2 * i + 1]);
        }
        return pairs;
    }

    private static SerializableStrDict Record((string Key, string? Value)[] pairs) =>
        new() { Pairs = pairs.Select(p => new StrKeyValuePair(p.Key, p.Value!)).ToArray() };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Encodes_byte_for_byte_as_the_platform_serializer_and_decodes_what_it_wrote(string?[] flat)
    {
        var pairs = Pairs(flat);

        byte[] reference = ReferenceBinaryEncoder.Encode(pairs);
        byte[] ours = BinarySaveEncoding.Encode(Record(pairs));

        // Compared as hex text, so a failure shows where the bytes differ.
        Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(ours));
        var decoded = BinarySaveEncoding.Decode(reference).Pairs!.Select(p => (p.Key, p.Value));
        // A null value is written as null but decodes as an empty string.
        Assert.Equal(pairs.Select(p => (p.Key, p.Value ?? "")), decoded);
    }
}
