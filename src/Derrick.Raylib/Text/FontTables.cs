using System.Collections.Immutable;
using System.Buffers.Binary;

namespace Derrick.Raylib;

/// <summary>
/// The table directory of a TrueType or OpenType font checked before the drawing library parses it, which trusts
/// the offsets it finds: a font cut short or with a changed byte is refused here rather than read out of bounds.
/// </summary>
internal static class FontTables
{
    private const int DirectoryBytes = 12;
    private const int RecordBytes = 16;
    private const int MostTables = 64;
    private static readonly ImmutableArray<string> Needed = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>What is wrong with the font in <paramref name="bytes"/>, as a phrase ("its 'glyf' table is cut short"); null when it is whole.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < DirectoryBytes)
        {
            return "it is too short to be a font";
        }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            return "it is not a TrueType or OpenType font";
        }
        int count = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (count is 0 or > MostTables || bytes.Length < DirectoryBytes + (count * RecordBytes))
        {
            return "its table directory is damaged or cut short";
        }
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var record = bytes.Slice(DirectoryBytes + (i * RecordBytes), RecordBytes);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > bytes.Length)
            {
                return $"its '{tag}' table is cut short";
            }
            // The head table's sum leaves out its own adjustment field, which balances the whole file.
            if (tag != "head" && Checksum(bytes.Slice((int)offset, (int)length)) != checksum)
            {
                return $"its '{tag}' table is damaged (its checksum does not match)";
            }
            tags.Add(tag);
        }
        foreach (string needed in Needed)
        {
            if (!tags.Contains(needed))
            {
                return $"it has no '{needed}' table";
            }
        }
        return tags.Contains("glyf") && tags.Contains("loca") || tags.Contains("CFF ") ? null : "it has no glyph outlines";
    }

    // The sum of the table as big-endian 32-bit words, the last one padded with zeros.
    private static uint Checksum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
        {
            sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        }
        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }
}
