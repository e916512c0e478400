/*
 * Records a run as differences between frames. RecordFrame captures the input into current,
 * compares it with previous and builds one record in the writer; Flush then sends the record to
 * the stream and adds it to the running hash. Create comes first because it writes the header, and
 * Finish comes last to add the trailer; Dispose alone closes the file without one. Once stopped is
 * set, by Finish, Dispose or a failed write, RecordFrame and Finish return without doing anything.
 */
using System.Buffers.Binary;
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
    /// <summary>
    /// Starts blank, so the first frame records whatever differs from a new PendingInput.
    /// ReplayPlayback starts from a new one too, which is why the differences add up to the same
    /// state.
    /// </summary>
    private readonly PendingInput previous = new();
    // A frame is built here, then hashed and written whole.
    private readonly ReplayWriter writer = new();
    private ulong hash = ReplayFormat.StartHash();
    /// <summary>
    /// Includes the header, which also goes through Flush, but not the closing hash.
    /// </summary>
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
        // The arguments are checked before the file is opened, so a refused call leaves an
        // existing recording at that path untouched.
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
            // FileMode.Create empties an existing file; FileShare.Read lets others open it for
            // reading during the run.
            stream = new FileStream(fullPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // UnauthorizedAccessException does not derive from IOException, so both are wrapped to
            // give callers one type to catch.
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
        writer.Byte(ReplayFormat.FrameStart);
        writer.FrameTime(frameSeconds);
        PutChanges();
        writer.Byte(ReplayFormat.EndOfFrame);
        // Leaves room for the trailer before accepting the frame. The limit is 268,435,456 bytes
        // and the trailer takes 13, so header and frames together may reach 268,435,443.
        if (bytesWritten + writer.Length + ReplayFormat.TrailerBytes > ReplayFormat.MaximumFileBytes)
        {
            // The frame that did not fit must leave the buffer, or Finish would write it out ahead
            // of the trailer. It is not counted in frames either, so the stored count matches the
            // records in the file.
            writer.Clear();
            Log.Warning($"The recording '{path}' reached its size limit after {frames} frames; it ends there.");
            Finish();
            return;
        }
        // The next frame's differences are taken against this one, so previous moves on only after
        // the record has been accepted.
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
        // The tag and the count go through Flush so that the hash covers them. The hash itself is
        // written straight to the stream, because it covers only the bytes before it.
        writer.Byte(ReplayFormat.EndOfRecording);
        writer.UInt32(frames);
        Flush();
        // A failed Flush has already closed the stream, and writing to it now would throw
        // ObjectDisposedException, which the catch below does not handle.
        if (stopped)
        {
            return;
        }
        Span<byte> hashBytes = stackalloc byte[ReplayFormat.HashBytes];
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
        Span<byte> header = stackalloc byte[ReplayHeader.Bytes];
        new ReplayHeader(ReplayFormat.Version, seed, day.DayNumber, wallClock.Ticks, DeviceLayout.Of(current), launchArguments.Length).Write(header);
        writer.Bytes(header);
        foreach (byte[] bytes in launchArguments)
        {
            // The length fits in two bytes because Create refuses arguments above
            // MaximumArgumentBytes.
            writer.UInt16((ushort)bytes.Length);
            writer.Bytes(bytes);
        }
        Flush();
    }

    /// <summary>A change record for each input that differs from the frame before.</summary>
    private void PutChanges()
    {
        // The order of the records within a frame is free as far as the reader is concerned, since
        // each carries its own tag. An input without a record keeps its last value on playback, so
        // a new field of PendingInput needs a comparison here and a case in ReplayFormat.Change.
        for (int key = 0; key < current.Keys.Length; key++)
        {
            if (current.Keys[key] != previous.Keys[key])
            {
                PutChange(ReplayFormat.KeyChange, item: key);
            }
        }
        for (int button = 0; button < current.MouseButtons.Length; button++)
        {
            if (current.MouseButtons[button] != previous.MouseButtons[button])
            {
                PutChange(ReplayFormat.MouseButtonChange, item: button);
            }
        }
        for (int pad = 0; pad < current.GamepadButtons.Length; pad++)
        {
            var buttons = current.GamepadButtons[pad];
            for (int button = 0; button < buttons.Length; button++)
            {
                if (buttons[button] != previous.GamepadButtons[pad][button])
                {
                    PutChange(ReplayFormat.GamepadButtonChange, pad, button);
                }
            }
            if (current.GamepadAnalogs[pad] != previous.GamepadAnalogs[pad])
            {
                PutChange(ReplayFormat.GamepadAnalogChange, pad);
            }
        }
        if (current.MousePosition != previous.MousePosition)
        {
            PutChange(ReplayFormat.MousePositionChange);
        }
        if (current.Scroll != previous.Scroll)
        {
            PutChange(ReplayFormat.ScrollChange);
        }
        if (current.PointersReported != previous.PointersReported)
        {
            PutChange(ReplayFormat.PointersReportedChange);
        }
        // Touches are not recorded finger by finger: one record holds the count, the canceled flag
        // and the id and position of each finger down.
        if (!current.SameTouchesAs(previous))
        {
            PutChange(ReplayFormat.TouchesChange);
        }
        if (current.ScreenWidth != previous.ScreenWidth || current.ScreenHeight != previous.ScreenHeight)
        {
            PutChange(ReplayFormat.ScreenSizeChange);
        }
        if (current.Paused != previous.Paused)
        {
            PutChange(ReplayFormat.PausedChange);
        }
    }

    private void PutChange(byte tag, int pad = 0, int item = 0)
    {
        // The tag goes first because the reader picks the case in Change by it. A change of key 65
        // takes four bytes: 0x10, the index as 0x41 0x00, then the button state.
        writer.Byte(tag);
        // Change assigns the codec's results back into current, which stays as captured because
        // the writer returns the values it was given.
        ReplayFormat.Change(writer, tag, current, pad, item);
    }

    private void Flush()
    {
        // This span looks into the writer's own buffer. Clear only resets the length, so the bytes
        // remain valid below as long as nothing is written to the writer before they are hashed.
        var bytes = writer.Written;
        writer.Clear();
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
        // Reached only after the write succeeded, so the hash and the size describe bytes handed
        // to the stream.
        hash = ReplayFormat.AddToHash(hash, bytes);
        bytesWritten += bytes.Length;
    }

    /// <summary>
    /// May run twice, as when Dispose follows Finish; disposing a FileStream again has no effect.
    /// </summary>
    private void Stop()
    {
        stopped = true;
        stream.Dispose();
    }
}
