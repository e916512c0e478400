using System.Security.Cryptography;

namespace Derrick;

/// <summary>
/// The checksum a store file carries of its entries, as lowercase hex, so a flipped bit anywhere in them (a key
/// included) shows as a damaged file rather than as a silently changed value.
/// </summary>
internal static class EntriesChecksum
{
    public const int Length = SHA256.HashSizeInBytes * 2;

    public static void Write(ReadOnlySpan<byte> entries, Span<char> destination)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(entries, hash);
        Convert.TryToHexStringLower(hash, destination, out _);
    }

    public static bool Matches(ReadOnlySpan<byte> entries, ReadOnlySpan<char> checksum)
    {
        Span<char> expected = stackalloc char[Length];
        Write(entries, expected);
        return checksum.SequenceEqual(expected);
    }
}
