using System.Globalization;
using System.Numerics;
using Crudemont.DevScenes;
using Derrick;
using Derrick.Raylib;
using Derrick.Raylib.Tests.Support;
using Plumo.Inputs;

namespace Crudemont.Tests.Window;

/// <summary>
/// The joystick scene in the real window, played with real key presses and mouse drags sent to the virtual
/// screen: the whole path from the X server through the backend's device reading to the player.
/// </summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class JoystickWindowTests
{
    [Fact]
    public void Held_keys_and_a_mouse_drag_in_the_window_walk_the_player_and_move_the_knob()
    {
        Xdotool.SkipUnlessInstalled();
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var runtime = new Runtime(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Play, DataDir: data.Path), logToConsole: false));
        App.Start(runtime, JoystickScene.Name);
        using var window = WindowHost.Open(runtime);
        window.Run(maxFrames: 5);
        var joystick = SceneObject.FindComponent<FloatingJoystick>()!;
        var player = SceneObject.FindByName("Player")!.Transform;

        // xdotool points on the whole screen; the window need not sit at its corner.
        var place = window.Placement;
        string[] At(int x, int y) => ["mousemove", Number(place.X + x), Number(place.Y + y)];

        // Keys go to the window under the pointer on a screen without a window manager.
        Xdotool.Send(At(200, 200));
        var start = player.Position;
        Xdotool.Send("keydown", "d");
        window.Run(maxFrames: 30);
        var knobWhileHeld = joystick.Handle!.AnchoredPosition;
        bool shownWhileHeld = joystick.Background!.SceneObject.ActiveSelf;
        Xdotool.Send("keyup", "d");
        window.Run(maxFrames: 5);
        var walked = player.Position - start;
        Assert.True(walked.X > 0.5f && MathF.Abs(walked.Z) < 0.1f * walked.X, $"D walked the player by {walked}");
        Assert.True(knobWhileHeld.X > 0f && MathF.Abs(knobWhileHeld.Y) < 1f, $"the knob sat at {knobWhileHeld} while D was held");
        Assert.False(shownWhileHeld, "the joystick showed while D was held");
        Assert.Equal(Vector2.Zero, joystick.Handle.AnchoredPosition);

        // Window pixels count from the top: a drag up the screen is forward, away from the camera.
        start = player.Position;
        Xdotool.Send([.. At(640, 500), "mousedown", "1"]);
        window.Run(maxFrames: 3);
        // The press, just below the player, is the stick's centre, but the disc is drawn off him.
        var disc = joystick.Background!;
        var press = new Vector2(640f, Screen.Height - 500f);
        var centre = new Vector2(disc.Transform.Position.X, disc.Transform.Position.Y);
        Assert.True(Vector2.Distance(press, centre) < 1f, $"the stick's centre is at {centre}, not under the press at {press}");
        var drawn = disc.Transform.GetChild(0).SceneObject.GetComponent<RectangleTransform>()!.GetScreenRect();
        var feet = Camera.Main!.WorldToScreenPoint(player.Position);
        Assert.True(Vector2.Distance(drawn.Center, new Vector2(feet.X, feet.Y)) >= drawn.Width * 0.5f - 1f, $"the disc drawn at {drawn} covers the player's feet at {feet}");
        for (int step = 1; step <= 10; step++)
        {
            Xdotool.Send(At(640, 500 - 12 * step));
            window.Run(maxFrames: 2);
        }
        window.Run(maxFrames: 20);
        var knobWhileDragged = joystick.Handle.AnchoredPosition;
        Xdotool.Send("mouseup", "1");
        window.Run(maxFrames: 5);
        walked = player.Position - start;
        Assert.True(walked.Z > 0.5f && MathF.Abs(walked.X) < 0.1f * walked.Z, $"the drag walked the player by {walked}");
        Assert.True(knobWhileDragged.Y > 0f && MathF.Abs(knobWhileDragged.X) < 1f, $"the knob sat at {knobWhileDragged} during the drag");
        Assert.Equal(Vector2.Zero, JoystickInputManager.GetInput);
        Assert.Empty(log.Problems);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
