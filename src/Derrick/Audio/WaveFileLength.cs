/*
 * Walks the chunks of a WAV file held in memory and divides the frames in its data chunk by the
 * sample rate. The public Read loads the bytes and hands them as a stream to the private one,
 * which checks the RIFF header and steps from chunk to chunk. FormatProblem vets the format chunk
 * and yields the frame size and rate, so that chunk must precede the samples. The first data chunk
 * settles the answer; failures come back as null with a phrase for the user.
 */
using System.Buffers.Binary;

namespace Derrick;

/// <summary>
/// The playing time of a WAV file, read from its chunk headers without decoding the samples, so clips know how long
/// a voice is busy with no audio device and a damaged recording is found before play.
/// </summary>
internal static class WaveFileLength
{
    private const int RiffHeaderBytes = 12;
    private const int ChunkHeaderBytes = 8;
    private const int FormatBytes = 16;
    private const ushort IntegerSamples = 1;
    private const ushort FloatSamples = 3;
    private const ushort ExtensibleFormat = 0xFFFE;

    /// <summary>Seconds of sound in the file; null with <paramref name="problem"/> saying why it cannot be played.</summary>
    public static double? Read(string fullPath, out string? problem)
    {
        byte[]? bytes = BoundedFile.TryReadAll(fullPath, Assets.MaxFileBytes, out problem);
        if (bytes == null)
        {
            return null;
        }
        using var file = new MemoryStream(bytes, writable: false);
        return Read(file, out problem);
    }

    private static double? Read(Stream file, out string? problem)
    {
        Span<byte> header = stackalloc byte[RiffHeaderBytes];
        // Asking not to throw makes a file shorter than 12 bytes fail here like one with the wrong
        // tags.
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length ||
            !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "not a WAV file";
            return null;
        }
        int bytesPerFrame = 0;
        int sampleRate = 0;
        Span<byte> chunk = stackalloc byte[ChunkHeaderBytes];
        Span<byte> format = stackalloc byte[FormatBytes];
        while (file.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false) == chunk.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Taken before the body is read, so it holds however much of the chunk is consumed.
            // Chunks are padded to even length: a size of 5 advances 6 bytes.
            long next = file.Position + size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < FormatBytes || file.ReadAtLeast(format, format.Length, throwOnEndOfStream: false) < format.Length)
                {
                    problem = "its format chunk is cut short";
                    return null;
                }
                problem = FormatProblem(format, out sampleRate, out bytesPerFrame);
                if (problem != null)
                {
                    return null;
                }
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // Zero means no format chunk has been accepted yet, since FormatProblem passes no
                // frame smaller than one byte.
                if (bytesPerFrame == 0)
                {
                    problem = "its samples come before their format";
                    return null;
                }
                if (file.Position + size > file.Length)
                {
                    problem = "its samples are cut short";
                    return null;
                }
                if (size < bytesPerFrame)
                {
                    problem = "it holds no samples";
                    return null;
                }
                problem = null;
                // Whole-number division drops a trailing partial frame: 176403 bytes at 4 per
                // frame and 44100 Hz give 44100 frames, 1 second.
                return (double)(size / (uint)bytesPerFrame) / sampleRate;
            }
            // Also skips whatever a format chunk holds beyond its first 16 bytes.
            file.Position = next;
        }
        problem = "it has no samples";
        return null;
    }

    /// <summary>
    /// Both out values are set even when a problem is returned; they are fit for use only on null.
    /// </summary>
    private static string? FormatProblem(ReadOnlySpan<byte> format, out int sampleRate, out int bytesPerFrame)
    {
        ushort encoding = BinaryPrimitives.ReadUInt16LittleEndian(format);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        // Capped before the cast so that a huge rate cannot turn negative; the range check below
        // then rejects it.
        sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(format[4..]), int.MaxValue);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        bytesPerFrame = channels * (bits / 8);
        if (encoding != IntegerSamples && encoding != FloatSamples && encoding != ExtensibleFormat)
        {
            return "its samples are compressed; only plain samples are played";
        }
        // These limits also keep the divisors in Read above zero: a frame is 1 to 8 bytes.
        if (channels is < 1 or > 2 || bits is not (8 or 16 or 24 or 32) || sampleRate is < 1000 or > 192000)
        {
            return $"its format ({channels} channels, {bits} bits, {sampleRate} Hz) is not one that plays";
        }
        return null;
    }
}
