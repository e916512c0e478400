using Crudemont.Authoring;
using Derrick;
using Derrick.Raylib;
using Derrick.Raylib.Tests.Support;
using Plumo.SaveSystem;
using Plumo.Utils.FPS;

namespace Crudemont.Tests.Window;

/// <summary>The real field in the real window, with the frame times the window measures.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class FieldWindowAllocationTests
{
    private const int WarmUpFrames = 240;
    private const int MeasuredFrames = 480;

    [Fact]
    public void Steady_play_in_the_window_allocates_nothing_per_frame_with_varying_frame_times()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = new Runtime(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Play, DataDir: data.Path), logToConsole: false));
        App.Start(runtime, FieldScene.Name);
        // Uncapped, so each frame takes as long as its drawing does and no two frame times are alike.
        using var window = WindowHost.Open(runtime, new WindowSettings { TargetFramesPerSecond = 0 });
        window.Run(2);
        Assert.Equal(FieldScene.Name, Scenes.ActiveScene?.Name);
        // The save store's snapshot every 30 s of game time is not per-frame work; on a slow machine the measured
        // frames would reach it.
        Assert.IsType<JsonBinarySaveSystem>(Save.Instance).timeBetweenSaves = float.PositiveInfinity;
        var times = new SceneObject("Frame Times").AddComponent<FrameTimeRecorder>();

        window.Run(WarmUpFrames);
        times.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        window.Run(MeasuredFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(MeasuredFrames, times.Count);
        Assert.True(times.Longest > times.Shortest * 1.2f, $"the frame times ran only from {times.Shortest} s to {times.Longest} s");
        // The counter measures while hidden, as it does for a player who never shows it.
        Assert.True(FPSCounter.CurrentFPS > 0f, "the frame-rate counter measured nothing");
        Assert.True(allocated == 0, $"{allocated} bytes in {MeasuredFrames} frames ({(double)allocated / MeasuredFrames:0.#} a frame)");
        Assert.Empty(log.Problems);
    }

    /// <summary>The shortest and longest frame time since it was cleared, without keeping each one.</summary>
    private sealed class FrameTimeRecorder : Component
    {
        public int Count { get; private set; }

        public float Shortest { get; private set; } = float.MaxValue;

        public float Longest { get; private set; }

        public void Clear()
        {
            Count = 0;
            Shortest = float.MaxValue;
            Longest = 0f;
        }

        protected override void OnFrame()
        {
            float time = Clock.UnscaledDeltaTime;
            Count++;
            Shortest = MathF.Min(Shortest, time);
            Longest = MathF.Max(Longest, time);
        }
    }
}
