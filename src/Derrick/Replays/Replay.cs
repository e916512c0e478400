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
        if (!ReplayHeader.StartsWithMagic(bytes))
        {
            throw new InvalidDataException("it is not a replay file.");
        }
        if (bytes.Length < ReplayHeader.Bytes + ReplayFormat.TrailerBytes)
        {
            throw new InvalidDataException("the file is cut short.");
        }
        var header = ReplayHeader.Read(bytes);
        if (header.Version != ReplayFormat.Version)
        {
            throw new InvalidDataException($"it was written in replay format {header.Version}; this game reads format {ReplayFormat.Version}.");
        }
        int trailerAt = bytes.Length - ReplayFormat.TrailerBytes;
        int hashAt = bytes.Length - ReplayFormat.HashBytes;
        ulong storedHash = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(hashAt));
        if (bytes[trailerAt] != ReplayFormat.EndOfRecording || ReplayFormat.AddToHash(ReplayFormat.StartHash(), bytes.AsSpan(0, hashAt)) != storedHash)
        {
            throw new InvalidDataException("the file is damaged or cut short (its check does not match; a recording that was not ended properly has none).");
        }

        if (header.DayNumber < DateOnly.MinValue.DayNumber || header.DayNumber > DateOnly.MaxValue.DayNumber)
        {
            throw new InvalidDataException($"{header.DayNumber} is not a day.");
        }
        if (header.WallClockTicks < DateTime.MinValue.Ticks || header.WallClockTicks > DateTime.MaxValue.Ticks)
        {
            throw new InvalidDataException($"{header.WallClockTicks} is not a time.");
        }
        // The device sizes it was recorded with must be this engine's, or the inputs would land on other keys.
        if (header.Layout != DeviceLayout.Of(new PendingInput()))
        {
            throw new InvalidDataException("it was recorded by a build with other input devices (keys, buttons, pads or fingers) and cannot be played by this one.");
        }
        var arguments = ReadArguments(bytes, header.ArgumentCount, trailerAt, out int firstFrameAt);

        // Every frame is read once now, so a fault inside one stops the replay before it starts.
        var reader = new ReplayFrameReader(bytes, firstFrameAt, trailerAt);
        var input = new PendingInput();
        reader.ReadFrame(input, out _);
        var screenSize = (input.ScreenWidth, input.ScreenHeight);
        while (reader.ReadFrame(input, out _))
        {
        }
        uint frameCount = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(trailerAt + ReplayFormat.TrailerFrameCountAt));
        if (frameCount != reader.FramesRead)
        {
            throw new InvalidDataException($"it says it holds {frameCount} frames but holds {reader.FramesRead}.");
        }
        return new Replay(bytes, header.Seed, DateOnly.FromDayNumber(header.DayNumber), new DateTime(header.WallClockTicks, DateTimeKind.Utc), arguments,
            firstFrameAt, trailerAt, reader.FramesRead, screenSize);
    }

    private static string[] ReadArguments(byte[] bytes, int count, int trailerAt, out int end)
    {
        if (count > ReplayFormat.MaximumArguments)
        {
            throw new InvalidDataException($"its header lists {count} launch arguments, more than a replay keeps.");
        }
        var arguments = new string[count];
        int position = ReplayHeader.Bytes;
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
