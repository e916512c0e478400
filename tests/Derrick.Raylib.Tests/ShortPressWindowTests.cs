using System.Globalization;
using Derrick.Raylib.Tests.Support;

namespace Derrick.Raylib.Tests;

/// <summary>Key presses and clicks sent to the real window while it runs no frame, so each lands inside one frame.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class ShortPressWindowTests
{
    [Fact]
    public void A_key_and_a_click_pressed_and_released_inside_one_frame_are_each_seen_as_one_press_then_one_release()
    {
        Xdotool.SkipUnlessInstalled();
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data);
        Scenes.CreateScene("Probe");
        var recorder = new SceneObject("recorder").AddComponent<EdgeRecorder>();
        using var window = WindowHost.Open(runtime, new WindowSettings { Width = 640, Height = 360, Position = (40, 40) });
        window.Run(maxFrames: 3);
        // Keys go to the window under the pointer on a screen without a window manager.
        var place = window.Placement;
        Xdotool.Send("mousemove", Number(place.X + place.Width / 2), Number(place.Y + place.Height / 2));
        window.Run(maxFrames: 5);
        recorder.Frames.Clear();

        Xdotool.Send("key", "--delay", "0", "space");
        Xdotool.Send("click", "1");
        window.Run(maxFrames: 6);

        // The library reads the devices at the end of a frame: what came before it shows in the next one.
        Assert.Matches("^-?DU-+$", Edges(recorder.Frames, frame => frame.Key));
        Assert.Matches("^-?DU-+$", Edges(recorder.Frames, frame => frame.Mouse));

        // A press held across frames still reads as held from its press to its release.
        recorder.Frames.Clear();
        Xdotool.Send("keydown", "space", "mousedown", "1");
        window.Run(maxFrames: 4);
        Xdotool.Send("keyup", "space", "mouseup", "1");
        window.Run(maxFrames: 3);
        Assert.Matches("^-?DHHH?U-+$", Edges(recorder.Frames, frame => frame.Key));
        Assert.Matches("^-?DHHH?U-+$", Edges(recorder.Frames, frame => frame.Mouse));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Edges(List<(ButtonFrame Key, ButtonFrame Mouse)> frames, Func<(ButtonFrame Key, ButtonFrame Mouse), ButtonFrame> of)
    {
        var edges = new char[frames.Count];
        for (int i = 0; i < frames.Count; i++)
        {
            var (held, down, up) = of(frames[i]);
            edges[i] = down && up ? '!' : down ? 'D' : up ? 'U' : held ? 'H' : '-';
        }
        return new string(edges);
    }

    private readonly record struct ButtonFrame(bool Held, bool Down, bool Up);

    private sealed class EdgeRecorder : Component
    {
        public List<(ButtonFrame Key, ButtonFrame Mouse)> Frames { get; } = [];

        protected override void OnFrame() => Frames.Add((
            new ButtonFrame(Input.IsKeyHeld(Key.Space), Input.KeyWentDown(Key.Space), Input.KeyWentUp(Key.Space)),
            new ButtonFrame(Input.IsMouseButtonHeld(MouseButton.Left), Input.MouseButtonWentDown(MouseButton.Left), Input.MouseButtonWentUp(MouseButton.Left))));
    }
}
