/*
 * Decodes frame records from a byte array, moving one cursor from the first frame up to the
 * trailer. ReadFrame takes a frame's start tag and time, then hands each change tag to
 * ReplayFormat.Change, which calls back into the codec methods here for the record's fields.
 * Records hold only differences, so a caller must read frames in order and pass the same
 * PendingInput, blank before the first frame, to each call.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Derrick;

/// <summary>
/// Reads a replay's frame records one at a time into the input they stand for. Anything out of place throws an
/// <see cref="InvalidDataException"/> that says where; <see cref="Replay"/> reads every frame once on loading, so
/// playing back never meets one.
/// </summary>
internal sealed class ReplayFrameReader(byte[] bytes, int firstFrameAt, int trailerAt) : IReplayCodec
{
    /// <summary>
    /// Offset of the next unread byte. Take is what advances it, and never past trailerAt.
    /// </summary>
    private int position = firstFrameAt;

    public int FramesRead { get; private set; }

    /// <summary>Reads the next frame's time and input into <paramref name="input"/>; false after the last frame.</summary>
    public bool ReadFrame(PendingInput input, out float frameSeconds)
    {
        frameSeconds = 0f;
        if (position == trailerAt)
        {
            return false;
        }
        if (Byte() != ReplayFormat.FrameStart)
        {
            throw Damaged("a frame record should begin here");
        }
        frameSeconds = FrameTime(0f);
        for (byte tag = Byte(); tag != ReplayFormat.EndOfFrame; tag = Byte())
        {
            ReplayFormat.Change(this, tag, input);
        }
        FramesRead++;
        return true;
    }

    /// <summary>
    /// The incoming index is what a writer would store; reading ignores it and returns the index
    /// from the file.
    /// </summary>
    public int Index(int index, int count, string what) => InRange(Byte(), count, what);

    public int WideIndex(int index, int count, string what) => InRange(BinaryPrimitives.ReadUInt16LittleEndian(Take(2)), count, what);

    public int Count(int count, int most, string things)
    {
        int read = Byte();
        return read <= most ? read : throw Damaged($"{read} {things} are more than are tracked");
    }

    public PendingButton Button(PendingButton state)
    {
        byte read = Byte();
        return read <= (byte)PendingButton.All ? (PendingButton)read : throw Damaged($"{read} is not a button state");
    }

    public bool Flag(bool value) => Byte() switch
    {
        0 => false,
        1 => true,
        var other => throw Damaged($"{other} is neither yes nor no"),
    };

    public int Int32(int value) => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Axis(float value)
    {
        float read = Single();
        // NaN fails both comparisons, so it is refused along with values out of range.
        return read is >= -1f and <= 1f ? read : throw Damaged($"{read} is outside -1 to 1");
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, the order ReplayWriter.Point
    /// stores them in.
    /// </summary>
    public Vector2 Stick(Vector2 stick) => new(Axis(0f), Axis(0f));

    public Vector2 Point(Vector2 point)
    {
        var read = new Vector2(Single(), Single());
        return float.IsFinite(read.X) && float.IsFinite(read.Y) ? read : throw Damaged("a point is not a number");
    }

    public int ScreenSide(int side)
    {
        int read = Int32(0);
        return read is >= 1 and <= ReplayFormat.MaximumScreenSide ? read : throw Damaged($"{read} pixels is not a screen size");
    }

    public float FrameTime(float seconds)
    {
        float read = Single();
        return read >= 0f && float.IsFinite(read) ? read : throw Damaged("the frame time is not a time");
    }

    public Exception NotAChange(byte tag) => Damaged($"0x{tag:X2} is not a kind of input");

    /// <summary>
    /// FramesRead counts completed frames, so a fault in the very first one reports frame 1. The
    /// position is already past a value that was read and then refused.
    /// </summary>
    private InvalidDataException Damaged(string what) =>
        new($"frame {FramesRead + 1} is damaged (at byte {position}): {what}.");

    private ReadOnlySpan<byte> Take(int count)
    {
        // Keeps trailer bytes from being decoded as frame data: with 3 bytes left, a four-byte
        // read throws and the cursor stays put.
        if (trailerAt - position < count)
        {
            throw Damaged("the frame runs past the end of the recording");
        }
        var span = bytes.AsSpan(position, count);
        position += count;
        return span;
    }

    private byte Byte() => Take(1)[0];

    private float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    private int InRange(int index, int count, string what) =>
        index < count ? index : throw Damaged($"there is no {what} {index}");
}
