namespace Derrick;

/// <summary>
/// The replay file, little-endian: a header (<see cref="ReplayHeader"/> and the launch arguments), then one record
/// per frame (<see cref="FrameStart"/>, its time, and a change record for each input that changed since the frame
/// before, closed by <see cref="EndOfFrame"/>), then a trailer: <see cref="EndOfRecording"/>, the frame count and a
/// hash of every byte before the hash.
/// </summary>
internal static class ReplayFormat
{
    // 2: the header keeps the wall clock the run started at.
    public const ushort Version = 2;

    /// <summary>Larger files are refused, and a recording stops before it grows past this.</summary>
    public const long MaximumFileBytes = 256L * 1024 * 1024;

    public const int MaximumArguments = 32;
    public const int MaximumArgumentBytes = 1024;
    public const int MaximumScreenSide = 65536;

    // Trailer: its tag, the frame count (four bytes), the hash.
    public const int TrailerFrameCountAt = 1;
    public const int HashBytes = 8;
    public const int TrailerBytes = 1 + 4 + HashBytes;

    public const byte FrameStart = 0x01;
    public const byte EndOfFrame = 0x00;
    public const byte EndOfRecording = 0xFF;

    public const byte KeyChange = 0x10;
    public const byte MouseButtonChange = 0x11;
    public const byte GamepadButtonChange = 0x12;
    public const byte MousePositionChange = 0x20;
    public const byte ScrollChange = 0x21;
    public const byte PointersReportedChange = 0x22;
    public const byte TouchesChange = 0x30;
    public const byte GamepadAnalogChange = 0x40;
    public const byte ScreenSizeChange = 0x50;
    public const byte PausedChange = 0x51;

    private const ulong HashStart = 14695981039346656037UL;
    private const ulong HashPrime = 1099511628211UL;

    public static ulong StartHash() => HashStart;

    /// <summary>64-bit FNV-1a: enough to tell a damaged file from a sound one, not meant against tampering.</summary>
    public static ulong AddToHash(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            hash = (hash ^ b) * HashPrime;
        }
        return hash;
    }

    /// <summary>
    /// The body of the change record <paramref name="tag"/>, which follows its tag: which part of which device changed
    /// and its new state. Writing, the part is <paramref name="pad"/> and <paramref name="item"/> and the state is taken
    /// from <paramref name="input"/>; reading, both come from the file and the state is put into <paramref name="input"/>.
    /// </summary>
    public static void Change(IReplayCodec codec, byte tag, PendingInput input, int pad = 0, int item = 0)
    {
        switch (tag)
        {
            case KeyChange:
                item = codec.WideIndex(item, input.Keys.Length, "key");
                input.Keys[item] = codec.Button(input.Keys[item]);
                break;
            case MouseButtonChange:
                item = codec.Index(item, input.MouseButtons.Length, "mouse button");
                input.MouseButtons[item] = codec.Button(input.MouseButtons[item]);
                break;
            case GamepadButtonChange:
            {
                var buttons = input.GamepadButtons[codec.Index(pad, input.GamepadButtons.Length, "gamepad")];
                item = codec.Index(item, buttons.Length, "gamepad button");
                buttons[item] = codec.Button(buttons[item]);
                break;
            }
            case GamepadAnalogChange:
            {
                pad = codec.Index(pad, input.GamepadAnalogs.Length, "gamepad");
                var analog = input.GamepadAnalogs[pad];
                bool connected = codec.Flag(analog.Connected);
                var left = codec.Stick(analog.LeftStick);
                var right = codec.Stick(analog.RightStick);
                float leftTrigger = codec.Axis(analog.LeftTrigger);
                float rightTrigger = codec.Axis(analog.RightTrigger);
                input.GamepadAnalogs[pad] = new GamepadAnalog(connected, left, right, leftTrigger, rightTrigger);
                break;
            }
            case MousePositionChange:
                input.MousePosition = codec.Point(input.MousePosition);
                break;
            case ScrollChange:
                input.Scroll = codec.Point(input.Scroll);
                break;
            case PointersReportedChange:
                input.PointersReported = codec.Flag(input.PointersReported);
                break;
            case TouchesChange:
                input.TouchCount = codec.Count(input.TouchCount, input.TouchIds.Length, "fingers");
                input.TouchesCanceled = codec.Flag(input.TouchesCanceled);
                for (int i = 0; i < input.TouchCount; i++)
                {
                    input.TouchIds[i] = codec.Int32(input.TouchIds[i]);
                    input.TouchPositions[i] = codec.Point(input.TouchPositions[i]);
                }
                break;
            case ScreenSizeChange:
                input.ScreenWidth = codec.ScreenSide(input.ScreenWidth);
                input.ScreenHeight = codec.ScreenSide(input.ScreenHeight);
                break;
            case PausedChange:
                input.Paused = codec.Flag(input.Paused);
                break;
            default:
                throw codec.NotAChange(tag);
        }
    }
}
