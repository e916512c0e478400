using System.Collections.Immutable;
using System.Buffers.Binary;

namespace Derrick.Raylib;

/// <summary>
/// The chunks of a PNG file checked before the drawing library decodes it, which skips their checks: a picture
/// cut short or with a changed byte is refused instead of drawn as noise.
/// </summary>
internal static class PngChunks
{
    private static readonly ImmutableArray<uint> CrcTable = [.. MakeCrcTable()];

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>What is wrong with the PNG in <paramref name="bytes"/>, as a phrase ("its IDAT chunk is damaged"); null when it is whole.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Signature.Length || !bytes[..Signature.Length].SequenceEqual(Signature))
        {
            return "it is not a PNG picture";
        }
        int at = Signature.Length;
        bool first = true;
        while (at + 12 <= bytes.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            var type = bytes.Slice(at + 4, 4);
            string name = System.Text.Encoding.ASCII.GetString(type);
            if (at + 12 + length > bytes.Length)
            {
                return $"its {name} chunk is cut short";
            }
            if (first && name != "IHDR")
            {
                return "it does not begin with its header chunk";
            }
            var covered = bytes.Slice(at + 4, 4 + (int)length);
            if (Crc(covered) != BinaryPrimitives.ReadUInt32BigEndian(bytes[(at + 8 + (int)length)..]))
            {
                return $"its {name} chunk is damaged (its check does not match)";
            }
            if (name == "IEND")
            {
                return null;
            }
            first = false;
            at += 12 + (int)length;
        }
        return "it is cut short (it has no end chunk)";
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc = CrcTable[(int)((crc ^ b) & 0xFF)] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFF;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < table.Length; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
