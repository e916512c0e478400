/*
 * Runs the splash screen on a headless host frame by frame and checks fades, event order, skipping
 * and the move to the next scene. The constructor registers a Splash and a Next scene, and
 * BuildSplash assembles the first one when it is loaded. It reads its settings from the fields of
 * this class, so a test must set them before calling LoadSceneNow. The controller's two static
 * events are noted in one list with their frame numbers, while logo alpha and the active scene
 * show the rest.
 */
using Derrick;
using Derrick.Backend;
using Plumo.Tests.Utils;
using Plumo.Utils;

namespace Plumo.Tests.Splash;

public sealed class SplashScreenTests : IDisposable
{
    private const string NextScene = "Next";

    private readonly List<string> heard = [];
    private readonly HeadlessHost host;
    private int logoCount;
    private float secondsAfterLogos;
    /// <summary>
    /// Negative means that presses never skip; the test of the default behaviour relies on this
    /// value.
    /// </summary>
    private float skippableAfter = -1f;

    public SplashScreenTests()
    {
        host = new HeadlessHost([new SceneDefinition("Splash", BuildSplash), new SceneDefinition(NextScene, _ => new SceneObject("ground"))]);
        // These events are static, so Dispose has to unsubscribe, or later splash screens would
        // still write to this instance's list.
        SplashScreenController.OnSplashScreenStarted += Started;
        SplashScreenController.OnAllLogosShowed += AllShowed;
    }

    public void Dispose()
    {
        SplashScreenController.OnSplashScreenStarted -= Started;
        SplashScreenController.OnAllLogosShowed -= AllShowed;
        host.Dispose();
    }

    private void Started() => heard.Add($"started@{Clock.FrameCount}");

    private void AllShowed() => heard.Add($"showed@{Clock.FrameCount}");

    private static SplashLogo Logo(string name, float fadeDuration = 1f, float duration = 2f)
    {
        var group = new SceneObject(name + " group").AddComponent<CanvasGroup>();
        return Spawn.Component<SplashLogo>(name, logo =>
        {
            logo.canvas = group;
            logo.fadeDuration = fadeDuration;
            logo.duration = duration;
        });
    }

    private void BuildSplash(Scene scene)
    {
        var logos = new List<SplashLogo?>();
        for (int i = 0; i < logoCount; i++)
        {
            // The tests find each logo's canvas by this name.
            logos.Add(Logo($"logo {i}"));
        }
        Spawn.Component<SplashScreenController>("splash", controller =>
        {
            controller.splashLogos = logos;
            controller.secondsAfterLogosToLoad = secondsAfterLogos;
            controller.skippableAfterSeconds = skippableAfter;
        });
    }

    private string ActiveSceneName => Scenes.ActiveScene!.Name;

    [Fact]
    public void A_logo_is_hidden_before_its_first_frame_and_fades_in_steps_of_frame_time_then_holds_and_fades_out()
    {
        var logo = Logo("logo");
        // Starts fully shown, so the zero after one frame must come from the logo itself.
        logo.canvas!.Alpha = 1f;
        host.RunFrame(0.3f);
        Assert.Equal(0f, logo.canvas.Alpha);

        var runner = new SceneObject("runner").AddComponent<RoutineHost>();
        var run = runner.StartRoutine(logo.Run());
        // The first entry is taken before any frame has run, hence 0. Each 0.3 s frame then adds
        // 0.3 to the one-second fade, and a fourth step would pass its end.
        var fadeIn = new List<float> { logo.canvas.Alpha };
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame(0.3f);
            fadeIn.Add(logo.canvas.Alpha);
        }
        Assert.Equal([0f, 0.3f, 0.6f, 0.9f], fadeIn, (a, b) => MathF.Abs(a - b) < 1e-5f);

        // The hold keeps the last fade-in step rather than jumping to fully shown.
        host.RunSeconds(1.8f, 0.3f);
        Assert.Equal(0.9f, logo.canvas.Alpha, 1e-5f);

        // The 1.8 s above stay within the two-second hold. Three more frames end the hold and land
        // inside the fade-out, and another three finish it.
        host.RunFrames(3, 0.3f);
        Assert.True(logo.canvas.Alpha is > 0f and < 1f, $"fading out, got {logo.canvas.Alpha}");
        host.RunFrames(3, 0.3f);
        Assert.Equal(0f, logo.canvas.Alpha);
        Assert.False(run.IsRunning);
    }

    [Fact]
    public void With_the_game_clock_stopped_a_logo_neither_fades_nor_holds()
    {
        var logo = Logo("logo", duration: 0.5f);
        var runner = new SceneObject("runner").AddComponent<RoutineHost>();
        var run = runner.StartRoutine(logo.Run());
        host.RunFrames(2, 0.25f);
        Clock.TimeScale = 0f;
        // The step already taken before the stop still shows.
        host.RunFrame(0.25f);
        float reached = logo.canvas!.Alpha;
        Assert.True(reached is > 0f and < 1f, $"mid fade, got {reached}");
        // This is 25 s of frame time, many times what the logo needs, yet with the clock stopped
        // neither the alpha nor the routine may move.
        host.RunFrames(100, 0.25f);
        Assert.Equal((reached, true), (logo.canvas.Alpha, run.IsRunning));

        Clock.TimeScale = 1f;
        // Longer than both one-second fades and the half-second hold together, so the routine must
        // have ended.
        host.RunSeconds(3f, 0.25f);
        Assert.Equal((0f, false), (logo.canvas.Alpha, run.IsRunning));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Without_logos_both_events_come_in_the_same_frame_and_the_next_scene_follows_after_the_pause(float pause)
    {
        secondsAfterLogos = pause;
        host.LoadSceneNow("Splash");
        long loaded = Clock.FrameCount;

        host.RunFrames(2, 0.05f);
        // Both events are expected in the second frame after the load, whatever the pause, since
        // the pause comes after them.
        long raised = loaded + 2;
        Assert.Equal([$"started@{raised}", $"showed@{raised}"], heard);

        // Loads are taken at the start of a frame, so the scene is there one frame after the wait ends.
        host.RunSeconds(pause + 0.1f - 0.05f, 0.05f);
        Assert.Equal("Splash", ActiveSceneName);
        host.RunFrames(2, 0.05f);
        Assert.Equal(NextScene, ActiveSceneName);
    }

    [Fact]
    public void Logos_show_one_after_another_and_the_next_scene_of_the_build_loads_after_the_last()
    {
        logoCount = 2;
        secondsAfterLogos = 1f;
        host.LoadSceneNow("Splash");
        var logos = SceneObject.FindComponents<SplashLogo>(includeInactive: false);
        var first = logos.Single(l => l.SceneObject.Name == "logo 0").canvas!;
        var second = logos.Single(l => l.SceneObject.Name == "logo 1").canvas!;

        // A logo nominally takes 4 s: fade in 1, hold 2, fade out 1. The checks at 2 s and 6 s
        // fall into the holds of the first and second logo. At 9 s both have ended but the pause
        // still keeps the splash active, and 1.3 s later the next scene is there.
        host.RunSeconds(2f, 0.1f);
        Assert.Equal(0f, second.Alpha);
        Assert.True(first.Alpha > 0.8f, $"first logo shown, got {first.Alpha}");
        // The single entry is the start event; the other one must wait for the last logo.
        Assert.Single(heard);

        host.RunSeconds(4f, 0.1f);
        Assert.Equal(0f, first.Alpha);
        Assert.True(second.Alpha > 0f, $"second logo shown, got {second.Alpha}");
        Assert.Single(heard);

        host.RunSeconds(3f, 0.1f);
        Assert.Equal(2, heard.Count);
        Assert.StartsWith("showed@", heard[1]);
        Assert.Equal("Splash", ActiveSceneName);

        host.RunSeconds(1.3f, 0.1f);
        Assert.Equal(NextScene, ActiveSceneName);
    }

    [Fact]
    public void A_splash_outside_the_build_logs_that_it_has_nowhere_to_go()
    {
        using var log = new LogCapture();
        // Spawned directly and not through a loaded scene, so no next scene can be found. The
        // empty slot only causes a warning, and both events are still raised.
        Spawn.Component<SplashScreenController>("splash", controller => controller.splashLogos = [null]);
        host.RunSeconds(1f);
        Assert.Contains(log.Warnings, w => w.Contains("empty logo slot", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("no next scene", StringComparison.Ordinal));
        Assert.Equal(2, heard.Count);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    [InlineData("tap")]
    public void A_press_after_the_first_second_cuts_the_logos_short_with_the_events_in_order(string press)
    {
        logoCount = 2;
        secondsAfterLogos = 0.4f;
        skippableAfter = 1f;
        host.LoadSceneNow("Splash");
        var first = SceneObject.FindComponents<SplashLogo>().Single(l => l.SceneObject.Name == "logo 0").canvas!;

        // Too early: the press is ignored and the first logo goes on fading in.
        host.RunSeconds(0.5f, 0.1f);
        Press(press);
        // This takes the time to about 1.2 s, past the skip limit of 1 s. With still only one
        // event heard, the early press was dropped and not kept until skipping became possible.
        host.RunSeconds(0.7f, 0.1f);
        Assert.Single(heard);
        Assert.True(first.Alpha > 0.8f, $"the first logo went on, got {first.Alpha}");

        Press(press);
        host.RunFrame(0.1f);
        Assert.Equal(2, heard.Count);
        Assert.StartsWith("showed@", heard[1]);
        // The skip hides the logo within one frame, with no fade-out.
        Assert.Equal(0f, first.Alpha);
        // Covers the 0.4 s pause, which a skip does not shorten, plus 0.3 s for the frames around
        // the scene load.
        host.RunSeconds(0.4f + 0.1f + 0.2f, 0.1f);
        Assert.Equal(NextScene, ActiveSceneName);
        // Still two, so the logos cut short do not raise the event a second time.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void By_default_presses_never_cut_the_logos_short()
    {
        logoCount = 1;
        host.LoadSceneNow("Splash");
        // Thirty rounds of 0.1 s make 3 s, less than the roughly 4 s one logo takes, so a second
        // event could only come from a skip.
        for (int i = 0; i < 30; i++)
        {
            Press("click");
            host.RunSeconds(0.1f, 0.05f);
        }
        Assert.Single(heard);
    }

    private void Press(string device)
    {
        switch (device)
        {
            case "click":
                InputFeed.SetMouseButton(MouseButton.Left, true);
                InputFeed.SetMouseButton(MouseButton.Left, false);
                break;
            case "key":
                InputFeed.SetKey(Key.Space, true);
                InputFeed.SetKey(Key.Space, false);
                break;
            default:
                InputFeed.SetTouch(3, new System.Numerics.Vector2(10f, 10f));
                // The finger stays down for one frame, so a tap moves time on by 0.01 s inside
                // this method. A click or key goes down and up before the next frame runs.
                host.RunFrame(0.01f);
                InputFeed.LiftTouch(3);
                break;
        }
    }
}
