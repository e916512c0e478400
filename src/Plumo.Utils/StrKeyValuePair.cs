/*
 * Holds one pair with public setters and a parameterless constructor, so it can be created first
 * and filled afterwards.
 */
namespace Plumo.Utils;

/// <summary>One entry of a <see cref="SerializableStrDict"/>.</summary>
public sealed class StrKeyValuePair
{
    public string Key { get; set; } = "";

    public string Value { get; set; } = "";

    public StrKeyValuePair()
    {
    }

    public StrKeyValuePair(string key, string value)
    {
        Key = key;
        Value = value;
    }
}
