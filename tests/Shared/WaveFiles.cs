using System.Buffers.Binary;

namespace Derrick.Testing;

/// <summary>WAV files for tests: a sound of given length, and the same bytes to damage.</summary>
internal static class WaveFiles
{
    public const int Rate = 8000;

    /// <summary>A mono 16-bit recording of <paramref name="seconds"/> of a quiet square wave.</summary>
    public static byte[] Tone(double seconds, ushort encoding = 1)
    {
        int frames = (int)(seconds * Rate);
        var bytes = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), encoding);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), Rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), Rate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 2);
        for (int i = 0; i < frames; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)(i / 20 % 2 == 0 ? 2000 : -2000));
        }
        return bytes;
    }

    /// <summary>A sound clip asset playing <paramref name="wave"/> bytes written beside it in <paramref name="content"/>.</summary>
    public static void WriteClip(ContentFolder content, string path, byte[] wave, string moreFields = "")
    {
        string file = Path.Combine(content.Root, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, wave);
        content.WriteAsset(path, "Derrick.SoundClip", $$"""{ "Wave": "{{path}}.wav"{{moreFields}} }""");
    }
}
