/*
 * Checks that a run recorded to a file plays back on another runtime with the same readings in
 * each frame, and that unreadable files and unwritable paths are refused with a reason. Record
 * drives a runtime through the script in Feed and takes one Reading after each frame; tests then
 * load the file, replay it and compare the lines. Disposing the recording runtime completes the
 * file, so that has to happen before loading. Reading draws a random number, so recording and
 * replaying must both call it exactly once per frame or their sequences part.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Derrick.Backend;

namespace Derrick.Tests.Replays;

/// <summary>
/// A run recorded with every kind of input, replayed on a fresh runtime fed other frame times and other input:
/// each frame reads the same input, clocks and random numbers; and a damaged file is refused, never played.
/// </summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Differs from the seed 5 that the replaying runtime is given, so matching random numbers have
    /// to come from the file.
    /// </summary>
    private const int RecordedSeed = 77;

    private readonly TempDirectory files = new();

    public void Dispose() => files.Dispose();

    [Fact]
    public void A_replay_gives_every_frame_the_recorded_input_times_seed_day_and_wall_clock()
    {
        string path = files.File("run.replay");
        var recorded = Record(path);

        var replay = Replay.Load(path, out string? error);
        Assert.Null(error);
        Assert.NotNull(replay);
        Assert.Equal((RecordedSeed, recorded.Count), (replay.Seed, replay.FrameCount));
        Assert.Equal(["--start", "here"], replay.LaunchArguments);

        using var log = new LogCapture();
        var replayed = new List<string>();
        using (var data = new TempDirectory())
        using (var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = data.Path, LogToConsole = false, RandomSeed = 5, WallClock = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc), Replay = replay,
        }))
        {
            // Loops by the recorded count and not by IsReplaying, so a replay that ends early
            // fails at the assert inside.
            for (int frame = 0; frame < recorded.Count; frame++)
            {
                Assert.True(runtime.IsReplaying);
                // Live input and times that would change every reading, were they not replaced.
                InputFeed.SetKey(Key.Space, frame % 2 == 0);
                InputFeed.SetMousePosition(new Vector2(frame, 3 * frame));
                InputFeed.SetTouch(9, new Vector2(1, 1));
                Screen.SetSize(800 + frame, 600);
                runtime.SetPaused(frame % 3 == 0);
                runtime.RunFrame(0.5f);
                replayed.Add(Reading());
            }
            Assert.False(runtime.IsReplaying);
            // The runtime was given a wall clock in 2001, so both the day and the starting clock
            // must have come from the recording.
            Assert.Equal(DateOnly.FromDayNumber(replay.Day.DayNumber), Clock.Today);
            Assert.Equal(replay.WallClock, Clock.WallClockAtStart);
        }
        Assert.Equal(recorded, replayed);
        Assert.Contains(log.Entries, entry => entry.Message == $"The replay ended after {recorded.Count} frames.");
    }

    [Fact]
    public void A_recording_of_no_frames_plays_none_and_leaves_the_frames_live()
    {
        string path = files.File("empty.replay");
        // The empty body runs no frame; disposal alone has to leave a complete file.
        using (var data = new TempDirectory())
        using (new Runtime(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false, RecordPath = path }))
        {
        }

        var replay = Replay.Load(path, out string? error);
        Assert.Equal((0, null), (replay?.FrameCount, error));
        using var played = new TempDirectory();
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = played.Path, LogToConsole = false, Replay = replay });
        // With nothing to play, the runtime is live from the start, so the key and the frame time
        // below count as given. 0.25 is exact in binary and can be compared without a tolerance.
        Assert.False(runtime.IsReplaying);
        InputFeed.SetKey(Key.W, true);
        runtime.RunFrame(0.25f);
        Assert.Equal((0.25, true), (Clock.TimeAsDouble, Input.IsKeyHeld(Key.W)));
    }

    /// <summary>
    /// Each kind of damage with a fragment of the message it must give. The names are matched by
    /// the switch in the test below; one without a case there would leave the file intact, and the
    /// test would fail because it loads.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "truncated", "damaged or cut short" },
        { "flipped byte", "damaged or cut short" },
        { "no end", "damaged or cut short" },
        { "foreign", "not a replay file" },
        { "empty", "not a replay file" },
        { "other version", "format 1" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_foreign_or_missing_file_is_refused_with_the_reason(string damage, string reason)
    {
        string path = files.File("run.replay");
        Record(path);
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "flipped byte":
                // Flips a single bit in the middle and leaves the length right, so only the
                // content can give the damage away.
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            case "no end":
                // What a run that was killed leaves: whole frames, no trailer.
                File.WriteAllBytes(path, bytes[..^13]);
                break;
            case "foreign":
                File.WriteAllText(path, "{\"frames\": []}\n");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "other version":
                // Byte 8 holds the format number. The hash at the end no longer matches either, so
                // the expected message depends on the format being checked before the hash.
                bytes[8] = 1;
                File.WriteAllBytes(path, bytes);
                break;
            case "missing":
                File.Delete(path);
                break;
        }

        Assert.Null(Replay.Load(path, out string? error));
        Assert.StartsWith($"Cannot replay '{path}': ", error);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Changes one tag and then makes the trailing hash valid again, so the frame reader itself
    /// must refuse the file. The offset is 33 + (2 + 7) + (2 + 4) = 48 for the frame tag; its
    /// four-byte time fills 49 to 52, and the end marker follows at 53 because Feed gives the first
    /// frame no input.
    /// </summary>
    [Fact]
    public void A_frame_that_reads_wrong_is_refused_even_when_the_file_check_matches()
    {
        string path = files.File("run.replay");
        Record(path);
        byte[] bytes = File.ReadAllBytes(path);
        // The first frame's end marker becomes a tag no input has; the check is made again so only the frame is wrong.
        // Past the fixed header and the two launch arguments (each a length and its bytes); then the frame tag and its time.
        int firstFrame = 33 + (2 + "--start".Length) + (2 + "here".Length);
        // Guards the offset: a changed header or other launch arguments fail here, before the
        // wrong byte is overwritten.
        Assert.Equal(0x01, bytes[firstFrame]);
        bytes[firstFrame + 5] = 0x7E;
        // This is the 64-bit FNV-1a hash over all but the last 8 bytes, where the result is
        // stored. It must be taken after the tag is changed, and its multiplication has to wrap at
        // 64 bits.
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes.AsSpan(0, bytes.Length - 8))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }
        BitConverter.TryWriteBytes(bytes.AsSpan(bytes.Length - 8), hash);
        File.WriteAllBytes(path, bytes);

        Assert.Null(Replay.Load(path, out string? error));
        Assert.Contains("frame 1 is damaged", error);
        Assert.Contains("0x7E is not a kind of input", error);
    }

    /// <summary>
    /// The kept file holds the same script, so a change to Feed, the seed, the frame times or the
    /// launch arguments in Record breaks the match even when the format is untouched.
    /// </summary>
    [Fact]
    public void A_recording_kept_from_an_earlier_build_plays_and_is_written_again_byte_for_byte()
    {
        // Made by Record below with the build of an earlier day: what this build writes and reads must not drift from it.
        byte[] kept = File.ReadAllBytes(Path.Combine(Derrick.Testing.SourceTree.Root, "tests", "Derrick.Tests", "Replays", "kept-format-2.replay"));
        string keptPath = files.File("kept.replay");
        File.WriteAllBytes(keptPath, kept);
        string path = files.File("run.replay");

        var recorded = Record(path);

        byte[] written = File.ReadAllBytes(path);
        // All but the day it was made (header bytes 14 to 17) and the hash over it (the last 8).
        Assert.Equal(kept.Length, written.Length);
        Assert.Equal(kept[..14], written[..14]);
        Assert.Equal(kept[18..^8], written[18..^8]);
        var replay = Replay.Load(keptPath, out string? error);
        Assert.True(replay != null, error);
        Assert.Equal(recorded, Play(replay));
    }

    /// <summary>
    /// The recording path runs through an existing file as if it were a directory, so it cannot be
    /// created. Assert.Throws wants exactly IOException and would not accept a subclass such as
    /// DirectoryNotFoundException.
    /// </summary>
    [Fact]
    public void A_recording_that_cannot_be_created_stops_the_start_before_the_log_or_a_store_is_touched()
    {
        using var data = new TempDirectory();
        string dataDirectory = Path.Combine(data.Path, "game");
        string blocked = files.File("a-file");
        File.WriteAllText(blocked, "");
        var options = new RuntimeOptions { DataDirectory = dataDirectory, LogToConsole = false, RecordPath = Path.Combine(blocked, "run.replay") };

        var failure = Assert.Throws<IOException>(() => new Runtime(options));
        Assert.StartsWith("Cannot record to", failure.Message);
        // Only the lock was taken (and is released again): no log, no store.
        Assert.Equal(["game.lock"], Directory.EnumerateFileSystemEntries(dataDirectory).Select(Path.GetFileName));
        // Taking the lock a second time checks that the failed constructor released it; a lock
        // still held would fail here.
        using (DataDirectoryLock.Take(Path.Combine(dataDirectory, "game.lock")))
        {
        }
        Assert.Null(Runtime.Current);
    }

    /// <summary>
    /// The first run's file feeds the second. Counting starts at frame 30 in both, so 120 frames
    /// are measured when recording and 119 when replaying.
    /// </summary>
    [Fact]
    public void Recording_and_replaying_frames_allocate_nothing_once_warmed_up()
    {
        string path = files.File("moving.replay");
        long recording;
        using (var data = new TempDirectory())
        using (var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false, RecordPath = path }))
        {
            recording = AllocatedOverFrames(runtime, 150);
        }
        long replaying;
        using (var data = new TempDirectory())
        using (var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false, Replay = Replay.Load(path, out _) }))
        {
            // Short of the last frame, whose end is logged.
            replaying = AllocatedOverFrames(runtime, 149);
            Assert.True(runtime.IsReplaying);
        }
        Assert.Equal((0L, 0L), (recording, replaying));
    }

    /// <summary>Runs frames whose input changes every frame; returns the bytes the later ones allocated.</summary>
    private static long AllocatedOverFrames(Runtime runtime, int frames)
    {
        // The frame count must be above 30; otherwise the starting value is never read and the
        // result is all that the thread has allocated so far.
        long before = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame == 30)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            InputFeed.SetMousePosition(new Vector2(frame, 2 * frame));
            InputFeed.SetKey(Key.A, frame % 2 == 0);
            InputFeed.SetTouch(1, new Vector2(frame, 5));
            runtime.RunFrame(1f / 60f);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Plays <paramref name="replay"/> to its end on a fresh runtime; what each frame read.</summary>
    private static List<string> Play(Replay replay)
    {
        // The 0.5 passed to each frame does not show in the readings, as the recorded time takes
        // its place. A recording without frames gives an empty list.
        var readings = new List<string>();
        using var data = new TempDirectory();
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false, Replay = replay });
        while (runtime.IsReplaying)
        {
            runtime.RunFrame(0.5f);
            readings.Add(Reading());
        }
        return readings;
    }

    /// <summary>Records a short run with every device and returns what each of its frames read.</summary>
    private List<string> Record(string path)
    {
        var readings = new List<string>();
        using var data = new TempDirectory();
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = data.Path,
            LogToConsole = false,
            RandomSeed = RecordedSeed,
            WallClock = new DateTime(2026, 12, 30, 8, 0, 0, DateTimeKind.Utc),
            RecordPath = path,
            RecordedLaunchArguments = ["--start", "here"],
        });
        // NaN, a negative time and a 2-second frame are included, so the replay must also
        // reproduce what the clock makes of those. Six times over 24 frames means each is used
        // four times.
        float[] frameTimes = [1f / 60f, 0.05f, float.NaN, -1f, 2f, 1f / 30f];
        for (int frame = 0; frame < 24; frame++)
        {
            // Input goes in before the frame that reads it, and the reading is taken after; a
            // reading before RunFrame would show the frame before.
            Feed(frame, runtime);
            runtime.RunFrame(frameTimes[frame % frameTimes.Length]);
            readings.Add(Reading());
        }
        return readings;
    }

    /// <summary>
    /// The input script by frame number. Frames without a case, such as 0 and 5, feed nothing, and
    /// what is held stays held: W goes down in frame 1 and up in frame 3. Reading covers W, Space,
    /// the left mouse button and gamepad 1, so input added here on another key or pad goes
    /// unnoticed by the comparison until Reading shows it too.
    /// </summary>
    private static void Feed(int frame, Runtime runtime)
    {
        switch (frame)
        {
            case 1:
                InputFeed.SetKey(Key.W, true);
                InputFeed.SetMousePosition(new Vector2(100, 200));
                break;
            case 2:
                // A tap between two frames: down and up before the frame reads them.
                InputFeed.SetKey(Key.Space, true);
                InputFeed.SetKey(Key.Space, false);
                InputFeed.SetMouseButton(MouseButton.Left, true);
                InputFeed.AddScroll(new Vector2(0, 2));
                break;
            case 3:
                InputFeed.SetKey(Key.W, false);
                InputFeed.SetMouseButton(MouseButton.Left, false);
                InputFeed.SetMousePosition(new Vector2(140, 180));
                InputFeed.SetTouch(4, new Vector2(300, 300));
                InputFeed.SetTouch(8, new Vector2(320, 310));
                break;
            case 4:
                InputFeed.SetTouch(4, new Vector2(305, 290));
                InputFeed.SetGamepadConnected(1, true);
                InputFeed.SetGamepadSticks(1, new Vector2(0.8f, -0.5f), new Vector2(0f, 1f));
                InputFeed.SetGamepadTriggers(1, 0.25f, 1f);
                InputFeed.SetGamepadButton(1, GamepadButton.ButtonSouth, true);
                break;
            case 6:
                InputFeed.LiftTouch(8);
                Screen.SetSize(540, 960);
                runtime.SetPaused(true);
                break;
            case 8:
                InputFeed.CancelAllTouches();
                runtime.SetPaused(false);
                InputFeed.SetGamepadButton(1, GamepadButton.ButtonSouth, false);
                break;
            // Finger id 4 comes back after the cancel in frame 8, and the gamepad disconnects with
            // its sticks and triggers still deflected.
            case 10:
                InputFeed.SetTouch(4, new Vector2(50, 60));
                InputFeed.SetGamepadConnected(1, false);
                break;
            case 11:
                InputFeed.LiftTouch(4);
                break;
            case 12:
                // A second tap close by and soon after: the tap count goes up.
                InputFeed.SetTouch(5, new Vector2(52, 61));
                break;
            case 13:
                InputFeed.LiftAllTouches();
                break;
        }
    }

    /// <summary>Everything a frame could have read, as one line.</summary>
    private static string Reading()
    {
        // The invariant culture and the round-trip format keep the numbers' full precision in
        // text, so small differences between two runs are not rounded away.
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"t={Clock.TimeAsDouble:R} dt={Clock.DeltaTime:R} real={Clock.RealTimeSinceStartAsDouble:R} ");
        line.Append(CultureInfo.InvariantCulture, $"random={RandomNumbers.Value:R} screen={Screen.Width}x{Screen.Height} ");
        line.Append(CultureInfo.InvariantCulture, $"paused={Runtime.Current!.IsPaused} wall={Clock.WallClock:O} ");
        // Held, went down and went up are shown apart, as a tap between two frames may leave no
        // trace in the held state.
        line.Append(CultureInfo.InvariantCulture, $"W={Input.IsKeyHeld(Key.W)}/{Input.KeyWentDown(Key.W)}/{Input.KeyWentUp(Key.W)} ");
        line.Append(CultureInfo.InvariantCulture, $"Space={Input.IsKeyHeld(Key.Space)}/{Input.KeyWentDown(Key.Space)}/{Input.KeyWentUp(Key.Space)} ");
        line.Append(CultureInfo.InvariantCulture, $"mouse={Input.MousePosition}/{Input.MouseDelta}/{Input.MouseScrollDelta}/");
        line.Append(CultureInfo.InvariantCulture, $"{Input.IsMouseButtonHeld(MouseButton.Left)}/{Input.MouseButtonWentDown(MouseButton.Left)} ");
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            line.Append(CultureInfo.InvariantCulture, $"touch={touch.FingerId}:{touch.Phase}:{touch.Position}:{touch.TapCount} ");
        }
        var pad = Input.GetGamepad(1);
        line.Append(CultureInfo.InvariantCulture, $"pad={pad.IsConnected}/{pad.LeftStick}/{pad.RightStick}/{pad.LeftTrigger}/{pad.RightTrigger}/{pad.IsButtonHeld(GamepadButton.ButtonSouth)}");
        return line.ToString();
    }
}
