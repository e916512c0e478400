/*
 * Turns the bytes from firstFrameAt up to trailerAt back into input, one frame per ReadFrame call.
 * A record holds changes alone, so the caller starts with a new PendingInput and passes the same
 * one each time, as ReplayPlayback does; whatever a frame does not mention keeps its value.
 * ReadChange picks a decoder by tag, and the small readers below it check each value and move the
 * shared position through Take, which stops at the trailer.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Derrick;

/// <summary>
/// Reads a replay's frame records one at a time into the input they stand for. Anything out of place throws an
/// <see cref="InvalidDataException"/> that says where; <see cref="Replay"/> reads every frame once on loading, so
/// playing back never meets one.
/// </summary>
internal sealed class ReplayFrameReader(byte[] bytes, int firstFrameAt, int trailerAt)
{
    private int position = firstFrameAt;

    public int FramesRead { get; private set; }

    /// <summary>Reads the next frame's time and input into <paramref name="input"/>; false after the last frame.</summary>
    public bool ReadFrame(PendingInput input, out float frameSeconds)
    {
        frameSeconds = 0f;
        // Take never moves past trailerAt, so the last whole record ends exactly on it. The
        // position then stays put, and further calls return false too.
        if (position == trailerAt)
        {
            return false;
        }
        if (Byte() != ReplayFormat.FrameStart)
        {
            throw Damaged("a frame record should begin here");
        }
        frameSeconds = Single();
        // NaN is not below zero, so the comparison lets it through and IsFinite has to catch it.
        if (frameSeconds < 0f || !float.IsFinite(frameSeconds))
        {
            throw Damaged("the frame time is not a time");
        }
        // FrameStart is no kind of input, so a record that lacks its closing 0x00 throws at the
        // next record's first byte, or in Take at the trailer.
        for (byte tag = Byte(); tag != ReplayFormat.EndOfFrame; tag = Byte())
        {
            ReadChange(tag, input);
        }
        // Counted only once the record is whole, so Damaged can name the frame in progress as
        // FramesRead + 1.
        FramesRead++;
        return true;
    }

    private void ReadChange(byte tag, PendingInput input)
    {
        switch (tag)
        {
            case ReplayFormat.KeyChange:
                // C# evaluates the index before the right-hand side, so the two key bytes are read
                // before the state byte, the order PutChanges writes them in.
                input.Keys[Index(UInt16(), input.Keys.Length, "key")] = Button();
                break;
            case ReplayFormat.MouseButtonChange:
                input.MouseButtons[Index(Byte(), input.MouseButtons.Length, "mouse button")] = Button();
                break;
            case ReplayFormat.GamepadButtonChange:
            {
                var buttons = input.GamepadButtons[Index(Byte(), input.GamepadButtons.Length, "gamepad")];
                buttons[Index(Byte(), buttons.Length, "gamepad button")] = Button();
                break;
            }
            case ReplayFormat.GamepadAnalogChange:
            {
                int pad = Index(Byte(), input.GamepadAnalogs.Length, "gamepad");
                bool connected = Flag();
                var left = Axes();
                var right = Axes();
                float leftTrigger = Axis();
                float rightTrigger = Axis();
                input.GamepadAnalogs[pad] = new GamepadAnalog(connected, left, right, leftTrigger, rightTrigger);
                break;
            }
            case ReplayFormat.MousePositionChange:
                input.MousePosition = Point();
                break;
            case ReplayFormat.ScrollChange:
                input.Scroll = Point();
                break;
            case ReplayFormat.PointersReportedChange:
                input.PointersReported = Flag();
                break;
            case ReplayFormat.TouchesChange:
                ReadTouches(input);
                break;
            case ReplayFormat.ScreenSizeChange:
                input.ScreenWidth = ScreenSide();
                input.ScreenHeight = ScreenSide();
                break;
            case ReplayFormat.PausedChange:
                input.Paused = Flag();
                break;
            default:
                throw Damaged($"0x{tag:X2} is not a kind of input");
        }
    }

    private void ReadTouches(PendingInput input)
    {
        // The count is checked before anything is stored. Slots from count onwards keep their old
        // values; TouchCount says how many are in use.
        int count = Byte();
        if (count > input.TouchIds.Length)
        {
            throw Damaged($"{count} fingers are more than are tracked");
        }
        input.TouchesCanceled = Flag();
        input.TouchCount = count;
        for (int i = 0; i < count; i++)
        {
            input.TouchIds[i] = Int32();
            input.TouchPositions[i] = Point();
        }
    }

    /// <summary>
    /// The position has already passed a value that was read and refused: a bad button state at
    /// byte 100 is reported at byte 101.
    /// </summary>
    private InvalidDataException Damaged(string what) =>
        new($"frame {FramesRead + 1} is damaged (at byte {position}): {what}.");

    /// <summary>
    /// The subtraction gives the bytes left before the trailer. With 3 left, Take(4) throws and the
    /// position does not move.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (trailerAt - position < count)
        {
            throw Damaged("the frame runs past the end of the recording");
        }
        var span = bytes.AsSpan(position, count);
        position += count;
        return span;
    }

    private byte Byte() => Take(1)[0];

    private ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    private int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    private bool Flag() => Byte() switch
    {
        0 => false,
        1 => true,
        var other => throw Damaged($"{other} is neither yes nor no"),
    };

    private PendingButton Button()
    {
        byte state = Byte();
        return state <= (byte)PendingButton.All ? (PendingButton)state : throw Damaged($"{state} is not a button state");
    }

    /// <summary>
    /// Callers pass a byte or ushort widened to int, so the index is never negative and the upper
    /// bound is enough.
    /// </summary>
    private int Index(int index, int count, string what) =>
        index < count ? index : throw Damaged($"there is no {what} {index}");

    private Vector2 Point()
    {
        var point = new Vector2(Single(), Single());
        return float.IsFinite(point.X) && float.IsFinite(point.Y) ? point : throw Damaged("a point is not a number");
    }

    /// <summary>
    /// NaN fails both comparisons and is refused along with values out of range.
    /// </summary>
    private float Axis()
    {
        float value = Single();
        return value is >= -1f and <= 1f ? value : throw Damaged($"{value} is outside -1 to 1");
    }

    private Vector2 Axes() => new(Axis(), Axis());

    private int ScreenSide()
    {
        int side = Int32();
        return side is >= 1 and <= ReplayFormat.MaximumScreenSide ? side : throw Damaged($"{side} pixels is not a screen size");
    }
}
