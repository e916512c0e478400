using System.Buffers.Binary;
using System.Text;

namespace Derrick;

/// <summary>
/// A recorded run, read whole and checked before anything plays it: the random seed and calendar day it started
/// with, the launch arguments the application kept, and its frames. Give it to <see cref="RuntimeOptions.Replay"/>
/// to run the same frames again.
/// </summary>
public sealed class Replay
{
    private readonly byte[] bytes;
    private readonly int firstFrameAt;
    private readonly int trailerAt;

    private Replay(byte[] bytes, int seed, DateOnly day, DateTime wallClock, IReadOnlyList<string> launchArguments, int firstFrameAt, int trailerAt, int frameCount, (int Width, int Height) screenSize)
    {
        ScreenSize = screenSize;
        this.bytes = bytes;
        Seed = seed;
        Day = day;
        WallClock = wallClock;
        LaunchArguments = launchArguments;
        this.firstFrameAt = firstFrameAt;
        this.trailerAt = trailerAt;
        FrameCount = frameCount;
    }

    public int Seed { get; }

    public DateOnly Day { get; }

    /// <summary>The wall clock (UTC) the recorded run started at.</summary>
    public DateTime WallClock { get; }

    /// <summary>What the recording application said about how the run started, for it to start the replay alike.</summary>
    public IReadOnlyList<string> LaunchArguments { get; }

    public int FrameCount { get; }

    /// <summary>The size of the picture in pixels when the recording began; a window replaying it opens at this size.</summary>
    public (int Width, int Height) ScreenSize { get; }

    /// <summary>
    /// Reads and checks the replay file at <paramref name="path"/>; null, with a message saying what is wrong,
    /// when it is missing, unreadable, damaged, cut short, too large or not a replay of this engine.
    /// </summary>
    public static Replay? Load(string path, out string? error)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        // Bounded whatever the file reports: a FIFO is never opened, a device such as /dev/zero never read.
        var read = BoundedFile.Read(fullPath, ReplayFormat.MaximumFileBytes);
        if (read.Status != BoundedReadStatus.Read)
        {
            error = read.Status == BoundedReadStatus.Missing
                ? $"Cannot replay '{fullPath}': there is no such file."
                : $"Cannot replay '{fullPath}': it {read.Problem}.";
            return null;
        }
        byte[] bytes = read.Bytes;
        try
        {
            var replay = Parse(bytes);
            error = null;
            return replay;
        }
        catch (InvalidDataException exception)
        {
            error = $"Cannot replay '{fullPath}': {exception.Message}";
            return null;
        }
    }

    internal ReplayFrameReader OpenFrames() => new(bytes, firstFrameAt, trailerAt);

    private static Replay Parse(byte[] bytes)
    {
        if (bytes.Length < ReplayFormat.Magic.Length || !bytes.AsSpan(0, ReplayFormat.Magic.Length).SequenceEqual(ReplayFormat.Magic))
        {
            throw new InvalidDataException("it is not a replay file.");
        }
        if (bytes.Length < ReplayFormat.FixedHeaderBytes + ReplayFormat.TrailerBytes)
        {
            throw new InvalidDataException("the file is cut short.");
        }
        var header = bytes.AsSpan();
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        if (version != ReplayFormat.Version)
        {
            throw new InvalidDataException($"it was written in replay format {version}; this game reads format {ReplayFormat.Version}.");
        }
        int trailerAt = bytes.Length - ReplayFormat.TrailerBytes;
        ulong storedHash = BinaryPrimitives.ReadUInt64LittleEndian(header[(bytes.Length - 8)..]);
        if (bytes[trailerAt] != ReplayFormat.EndOfRecording || ReplayFormat.AddToHash(ReplayFormat.StartHash(), header[..(bytes.Length - 8)]) != storedHash)
        {
            throw new InvalidDataException("the file is damaged or cut short (its check does not match; a recording that was not ended properly has none).");
        }

        int seed = BinaryPrimitives.ReadInt32LittleEndian(header[10..]);
        int dayNumber = BinaryPrimitives.ReadInt32LittleEndian(header[14..]);
        if (dayNumber < DateOnly.MinValue.DayNumber || dayNumber > DateOnly.MaxValue.DayNumber)
        {
            throw new InvalidDataException($"{dayNumber} is not a day.");
        }
        long ticks = BinaryPrimitives.ReadInt64LittleEndian(header[ReplayFormat.WallClockAt..]);
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw new InvalidDataException($"{ticks} is not a time.");
        }
        CheckLayout(header);
        var arguments = ReadArguments(bytes, trailerAt, out int firstFrameAt);

        // Every frame is read once now, so a fault inside one stops the replay before it starts.
        var reader = new ReplayFrameReader(bytes, firstFrameAt, trailerAt);
        var input = new PendingInput();
        reader.ReadFrame(input, out _);
        var screenSize = (input.ScreenWidth, input.ScreenHeight);
        while (reader.ReadFrame(input, out _))
        {
        }
        uint frameCount = BinaryPrimitives.ReadUInt32LittleEndian(header[(trailerAt + 1)..]);
        if (frameCount != reader.FramesRead)
        {
            throw new InvalidDataException($"it says it holds {frameCount} frames but holds {reader.FramesRead}.");
        }
        return new Replay(bytes, seed, DateOnly.FromDayNumber(dayNumber), new DateTime(ticks, DateTimeKind.Utc), arguments, firstFrameAt, trailerAt, reader.FramesRead, screenSize);
    }

    /// <summary>The device sizes it was recorded with must be this engine's, or the inputs would land on other keys.</summary>
    private static void CheckLayout(ReadOnlySpan<byte> header)
    {
        var here = new PendingInput();
        const int at = ReplayFormat.LayoutAt;
        int keys = BinaryPrimitives.ReadUInt16LittleEndian(header[at..]);
        if (keys != here.Keys.Length || header[at + 2] != here.MouseButtons.Length || header[at + 3] != here.GamepadButtons.Length ||
            header[at + 4] != here.GamepadButtons[0].Length || header[at + 5] != here.TouchIds.Length)
        {
            throw new InvalidDataException("it was recorded by a build with other input devices (keys, buttons, pads or fingers) and cannot be played by this one.");
        }
    }

    private static string[] ReadArguments(byte[] bytes, int trailerAt, out int end)
    {
        int count = bytes[ReplayFormat.FixedHeaderBytes - 1];
        if (count > ReplayFormat.MaximumArguments)
        {
            throw new InvalidDataException($"its header lists {count} launch arguments, more than a replay keeps.");
        }
        var arguments = new string[count];
        int position = ReplayFormat.FixedHeaderBytes;
        for (int i = 0; i < count; i++)
        {
            if (trailerAt - position < 2)
            {
                throw new InvalidDataException("its header is cut short.");
            }
            int length = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(position));
            position += 2;
            if (length > ReplayFormat.MaximumArgumentBytes || trailerAt - position < length)
            {
                throw new InvalidDataException("a launch argument in its header is cut short or too long.");
            }
            try
            {
                arguments[i] = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, position, length);
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException("a launch argument in its header is not text.");
            }
            position += length;
        }
        end = position;
        return arguments;
    }
}
