/*
 * Tests FPSCounter by feeding a headless host frames of chosen length, so the expected rate is one
 * divided by the frame time. Results are read in three places: the static current and average
 * values, the counter's sample list and the text of its label. Because measuring begins only after
 * the first second of game time, tests that need samples first run past it. The constructor loads
 * a scene and sets the version before it spawns the counter.
 */
using Derrick;
using Plumo.Tests.Utils;
using Plumo.Utils.FPS;

namespace Plumo.Tests.Debugging;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class FPSCounterTests : IDisposable
{
    private readonly HeadlessHost host = new([new SceneDefinition("First", _ => { }), new SceneDefinition("Second", _ => { })]);
    private readonly FPSCounter counter;

    public FPSCounterTests()
    {
        host.LoadSceneNow("First");
        AppInfo.Version = "1.2.3";
        // Its readout is its child, as in the game, so it lives as long as the counter.
        counter = Spawn.Component<FPSCounter>("fps", c => c.uiText = new SceneObject("label", c.Transform).AddComponent<UIText>());
    }

    public void Dispose() => host.Dispose();

    private string Label => counter.uiText!.Text;

    [Theory]
    [InlineData(5.5f, "05.5")]
    [InlineData(59.94f, "59.9")]
    [InlineData(120f, "120.0")]
    [InlineData(0.04f, "00.0")]
    public void Values_show_two_integer_digits_and_one_decimal(float value, string shown) => Assert.Equal(shown, FPSCounter.Format(value));

    [Fact]
    public void Nothing_is_measured_in_the_first_second_of_game_time()
    {
        // 19 frames of 0.05 s end just short of one second; the four that follow cross it and give
        // the first samples, at 1 / 0.05 = 20.
        host.RunSeconds(0.95f, 0.05f);
        Assert.Equal((0, 0f, 0f), (counter.allFrameTimes.Count, FPSCounter.CurrentFPS, FPSCounter.AverageFPS));
        Assert.Equal("\n\nV 1.2.3", Label);

        host.RunFrames(4, 0.05f);
        Assert.NotEmpty(counter.allFrameTimes);
        Assert.Equal(20f, FPSCounter.AverageFPS, 0.01f);
        Assert.Equal("FPS: 20.0\nAVG: 20.0\nV 1.2.3", Label);
    }

    [Fact]
    public void The_average_keeps_the_last_samples_and_starts_over_when_the_scene_changes()
    {
        counter.limitForAverage = 4;
        host.RunSeconds(1f, 0.1f);
        host.RunFrames(4, 0.1f);
        host.RunFrames(2, 0.05f);
        // Despite its name the list holds rates, not times. With a limit of four, the two 20s push
        // out the oldest 10s, and the average is 60 / 4 = 15.
        Assert.Equal([10f, 10f, 20f, 20f], counter.allFrameTimes, (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(15f, FPSCounter.AverageFPS, 0.01f);

        host.LoadSceneNow("Second");
        host.RunFrames(3, 0.025f);
        // Three samples are fewer than the limit of four, so any left from the first scene would
        // show up in the count.
        Assert.Equal(3, counter.allFrameTimes.Count);
        Assert.Equal(40f, FPSCounter.AverageFPS, 0.01f);
        Assert.Contains("AVG: 40.0", Label, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stopped_counter_keeps_its_values_and_continues_where_it_left()
    {
        host.RunSeconds(1.5f, 0.1f);
        FPSCounter.Stop();
        int samples = counter.allFrameTimes.Count;
        host.RunFrames(5, 0.05f);
        // The skipped frames ran at 20 per second, so a current value of 10 shows they were not
        // measured.
        Assert.Equal((true, samples, 10f), (FPSCounter.IsStopped, counter.allFrameTimes.Count, FPSCounter.CurrentFPS));
        Assert.Contains("AVG: 10.0", Label, StringComparison.Ordinal);

        FPSCounter.Continue();
        host.RunFrame(0.05f);
        Assert.Equal(samples + 1, counter.allFrameTimes.Count);
    }

    [Fact]
    public void A_hidden_readout_is_not_written_and_allocates_nothing_then_shows_the_current_values_when_shown()
    {
        // Long enough for the average's samples to fill.
        host.RunSeconds(30f, 0.05f);
        Assert.Equal("FPS: 20.0\nAVG: 20.0\nV 1.2.3", Label);
        counter.uiText!.SceneObject.SetActive(false);

        // Frame times that change the digits every frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Cycles through frame times from 0.010 to 0.028 s, or 100 down to about 36 frames per
            // second.
            host.RunFrame(0.01f + i % 7 * 0.003f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.Equal("FPS: 20.0\nAVG: 20.0\nV 1.2.3", Label);

        counter.uiText.SceneObject.SetActive(true);
        host.RunFrame(0.02f);
        Assert.Equal($"FPS: {FPSCounter.Format(FPSCounter.CurrentFPS)}\nAVG: {FPSCounter.Format(FPSCounter.AverageFPS)}\nV 1.2.3", Label);
        // Confirms that measuring went on while the label was hidden; otherwise the average would
        // still be 20.
        Assert.NotEqual(20f, FPSCounter.AverageFPS, 0.5f);
    }

    [Fact]
    public void Toggle_flips_each_part_of_the_counter_by_its_own_state()
    {
        var shown = new SceneObject("shown", counter.Transform);
        var hidden = new SceneObject("hidden", counter.Transform);
        hidden.SetActive(false);

        FPSCounter.Toggle();
        // One child starts on and the other off, so setting both to a common state would fail.
        Assert.Equal((false, true), (shown.ActiveSelf, hidden.ActiveSelf));
    }
}
