/*
 * Encodes replay records into a reusable byte array for ReplayRecorder, behind the same codec
 * interface that ReplayFrameReader implements. Each codec method appends its value and returns it
 * unchanged, so one sequence of calls in ReplayFormat.Change serves both writing and reading.
 * Limits passed in are not checked here; the reader enforces them.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Derrick;

/// <summary>Builds replay records in a buffer that grows only when a record needs more, little-endian.</summary>
internal sealed class ReplayWriter : IReplayCodec
{
    private byte[] buffer = new byte[1024];

    public int Length { get; private set; }

    /// <summary>What was written since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    /// <summary>
    /// Keeps the array and its contents, so a span taken from Written can still be read until the
    /// next write.
    /// </summary>
    public void Clear() => Length = 0;

    public void Byte(byte value) => Reserve(1)[0] = value;

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    public void UInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void UInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    /// <summary>
    /// The index is stored in one byte, so it must lie in 0 to 255; WideIndex takes larger ones.
    /// </summary>
    public int Index(int index, int count, string what)
    {
        Byte((byte)index);
        return index;
    }

    public int WideIndex(int index, int count, string what)
    {
        UInt16((ushort)index);
        return index;
    }

    public int Count(int count, int most, string things)
    {
        Byte((byte)count);
        return count;
    }

    public PendingButton Button(PendingButton state)
    {
        Byte((byte)state);
        return state;
    }

    public bool Flag(bool value)
    {
        Byte(value ? (byte)1 : (byte)0);
        return value;
    }

    public int Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
        return value;
    }

    public float Axis(float value) => Single(value);

    public Vector2 Stick(Vector2 stick) => Point(stick);

    public Vector2 Point(Vector2 point)
    {
        Single(point.X);
        Single(point.Y);
        return point;
    }

    public int ScreenSide(int side) => Int32(side);

    public float FrameTime(float seconds) => Single(seconds);

    /// <summary>
    /// Returned, not thrown: Change does the throwing.
    /// </summary>
    public Exception NotAChange(byte tag) => new ArgumentOutOfRangeException(nameof(tag), tag, "No change record has this tag.");

    private float Single(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
        return value;
    }

    private Span<byte> Reserve(int count)
    {
        if (Length + count > buffer.Length)
        {
            // Doubles, or grows to the exact need if that is more: a full 1024-byte buffer becomes
            // 2048 for one more byte, while 3000 bytes into an empty one make it 3000. Resizing
            // replaces the array, so a reserved span must be filled before the next Reserve.
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        }
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
