namespace Derrick;

/// <summary>
/// A string hash that is the same in every run and on every machine (FNV-1a over UTF-16 units), unlike
/// <see cref="string.GetHashCode()"/>. Saved ids are derived from it, so it must never change.
/// </summary>
internal static class StableHash
{
    public const uint Start = 2166136261;

    public static uint Add(uint hash, char c) => (hash ^ c) * 16777619;

    public static uint Add(uint hash, ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            hash = Add(hash, c);
        }
        return hash;
    }

    public static uint Of(ReadOnlySpan<char> text) => Add(Start, text);
}
