using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Derrick;

/// <summary>
/// Writes a run's frames to a replay file as they happen: each frame's time and what changed in its input since
/// the frame before. Write failures and the size limit end the recording with a logged message, never the run.
/// </summary>
internal sealed class ReplayRecorder : IDisposable
{
    private readonly string path;
    private readonly FileStream stream;
    private readonly PendingInput current = new();
    private readonly PendingInput previous = new();
    // A frame is built here, then hashed and written whole; it grows only when a frame needs more.
    private byte[] buffer = new byte[1024];
    private int length;
    private ulong hash = ReplayFormat.StartHash();
    private long bytesWritten;
    private uint frames;
    private bool stopped;

    private ReplayRecorder(string path, FileStream stream)
    {
        this.path = path;
        this.stream = stream;
    }

    /// <summary>Creates (or replaces) the file and writes its header.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    public static ReplayRecorder Create(string path, int seed, DateOnly day, DateTime wallClock, IReadOnlyList<string> launchArguments)
    {
        if (launchArguments.Count > ReplayFormat.MaximumArguments)
        {
            throw new ArgumentException($"A replay keeps at most {ReplayFormat.MaximumArguments} launch arguments.", nameof(launchArguments));
        }
        var encodedArguments = new byte[launchArguments.Count][];
        for (int i = 0; i < encodedArguments.Length; i++)
        {
            encodedArguments[i] = Encoding.UTF8.GetBytes(launchArguments[i]);
            if (encodedArguments[i].Length > ReplayFormat.MaximumArgumentBytes)
            {
                throw new ArgumentException($"A launch argument of a replay is at most {ReplayFormat.MaximumArgumentBytes} bytes.", nameof(launchArguments));
            }
        }
        string fullPath = Path.GetFullPath(path);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            stream = new FileStream(fullPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot record to '{fullPath}': {exception.Message}", exception);
        }
        var recorder = new ReplayRecorder(fullPath, stream);
        recorder.WriteHeader(seed, day, wallClock, encodedArguments);
        return recorder;
    }

    /// <summary>Writes the frame about to run: its time and the input the backend left for it.</summary>
    public void RecordFrame(float frameSeconds, Runtime runtime)
    {
        if (stopped)
        {
            return;
        }
        current.Capture(runtime);
        Put(ReplayFormat.FrameStart);
        PutSingle(frameSeconds);
        PutChanges();
        Put(ReplayFormat.EndOfFrame);
        if (bytesWritten + length + ReplayFormat.TrailerBytes > ReplayFormat.MaximumFileBytes)
        {
            length = 0;
            Log.Warning($"The recording '{path}' reached its size limit after {frames} frames; it ends there.");
            Finish();
            return;
        }
        previous.CopyFrom(current);
        frames++;
        Flush();
    }

    /// <summary>Writes the trailer that marks the recording whole, and closes the file.</summary>
    public void Finish()
    {
        if (stopped)
        {
            return;
        }
        Put(ReplayFormat.EndOfRecording);
        PutUInt32(frames);
        Flush();
        if (stopped)
        {
            return;
        }
        Span<byte> hashBytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(hashBytes, hash);
        try
        {
            stream.Write(hashBytes);
            stream.Flush();
            Log.Info($"Recorded {frames} frames to {path}");
        }
        catch (IOException exception)
        {
            Log.Error($"The recording '{path}' could not be finished: {exception.Message}");
        }
        Stop();
    }

    public void Dispose() => Stop();

    private void WriteHeader(int seed, DateOnly day, DateTime wallClock, byte[][] launchArguments)
    {
        foreach (byte b in ReplayFormat.Magic)
        {
            Put(b);
        }
        PutUInt16(ReplayFormat.Version);
        PutInt32(seed);
        PutInt32(day.DayNumber);
        PutInt64(wallClock.Ticks);
        PutUInt16((ushort)current.Keys.Length);
        Put((byte)current.MouseButtons.Length);
        Put((byte)current.GamepadButtons.Length);
        Put((byte)current.GamepadButtons[0].Length);
        Put((byte)current.TouchIds.Length);
        Put((byte)launchArguments.Length);
        foreach (byte[] bytes in launchArguments)
        {
            PutUInt16((ushort)bytes.Length);
            foreach (byte b in bytes)
            {
                Put(b);
            }
        }
        Flush();
    }

    private void PutChanges()
    {
        for (int key = 0; key < current.Keys.Length; key++)
        {
            if (current.Keys[key] != previous.Keys[key])
            {
                Put(ReplayFormat.KeyChange);
                PutUInt16((ushort)key);
                Put((byte)current.Keys[key]);
            }
        }
        for (int button = 0; button < current.MouseButtons.Length; button++)
        {
            if (current.MouseButtons[button] != previous.MouseButtons[button])
            {
                Put(ReplayFormat.MouseButtonChange);
                Put((byte)button);
                Put((byte)current.MouseButtons[button]);
            }
        }
        for (int pad = 0; pad < current.GamepadButtons.Length; pad++)
        {
            var buttons = current.GamepadButtons[pad];
            for (int button = 0; button < buttons.Length; button++)
            {
                if (buttons[button] != previous.GamepadButtons[pad][button])
                {
                    Put(ReplayFormat.GamepadButtonChange);
                    Put((byte)pad);
                    Put((byte)button);
                    Put((byte)buttons[button]);
                }
            }
            var analog = current.GamepadAnalogs[pad];
            if (analog != previous.GamepadAnalogs[pad])
            {
                Put(ReplayFormat.GamepadAnalogChange);
                Put((byte)pad);
                Put(analog.Connected ? (byte)1 : (byte)0);
                PutVector(analog.LeftStick);
                PutVector(analog.RightStick);
                PutSingle(analog.LeftTrigger);
                PutSingle(analog.RightTrigger);
            }
        }
        if (current.MousePosition != previous.MousePosition)
        {
            Put(ReplayFormat.MousePositionChange);
            PutVector(current.MousePosition);
        }
        if (current.Scroll != previous.Scroll)
        {
            Put(ReplayFormat.ScrollChange);
            PutVector(current.Scroll);
        }
        if (current.PointersReported != previous.PointersReported)
        {
            Put(ReplayFormat.PointersReportedChange);
            Put(current.PointersReported ? (byte)1 : (byte)0);
        }
        if (!current.SameTouchesAs(previous))
        {
            Put(ReplayFormat.TouchesChange);
            Put((byte)current.TouchCount);
            Put(current.TouchesCanceled ? (byte)1 : (byte)0);
            for (int i = 0; i < current.TouchCount; i++)
            {
                PutInt32(current.TouchIds[i]);
                PutVector(current.TouchPositions[i]);
            }
        }
        if (current.ScreenWidth != previous.ScreenWidth || current.ScreenHeight != previous.ScreenHeight)
        {
            Put(ReplayFormat.ScreenSizeChange);
            PutInt32(current.ScreenWidth);
            PutInt32(current.ScreenHeight);
        }
        if (current.Paused != previous.Paused)
        {
            Put(ReplayFormat.PausedChange);
            Put(current.Paused ? (byte)1 : (byte)0);
        }
    }

    private void Flush()
    {
        var bytes = buffer.AsSpan(0, length);
        length = 0;
        try
        {
            stream.Write(bytes);
        }
        catch (IOException exception)
        {
            Log.Error($"The recording '{path}' stopped after {frames} frames: {exception.Message}");
            Stop();
            return;
        }
        hash = ReplayFormat.AddToHash(hash, bytes);
        bytesWritten += bytes.Length;
    }

    private void Stop()
    {
        stopped = true;
        stream.Dispose();
    }

    private Span<byte> Reserve(int count)
    {
        if (length + count > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        }
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    private void Put(byte value) => Reserve(1)[0] = value;

    private void PutUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    private void PutInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    private void PutInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    private void PutUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    private void PutSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    private void PutVector(Vector2 value)
    {
        PutSingle(value.X);
        PutSingle(value.Y);
    }
}
