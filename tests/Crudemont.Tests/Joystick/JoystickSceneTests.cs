/*
 * Runs the joystick scene on a headless host, feeds mouse and key states through InputFeed and
 * reads the results from the player, the joystick's parts and JoystickInputManager. The
 * constructor starts the scene and looks up the joystick and player that the tests share. Fed
 * input has an effect only when the host runs frames, so each test alternates between setting
 * devices and running frames. Tests end with the input released and a check that nothing was
 * logged as a problem.
 */
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.DevScenes;
using Derrick;
using Derrick.Backend;
using Plumo.Inputs;

namespace Crudemont.Tests.Joystick;

/// <summary>The joystick scene played headless through its real input path: mouse and keys fed as devices.</summary>
public sealed class JoystickSceneTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    private readonly FloatingJoystick joystick;
    private readonly SceneObject player;

    public JoystickSceneTests()
    {
        host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 0, null, data.Path), logToConsole: false));
        App.Start(host.Runtime, JoystickScene.Name);
        // The scene gets two frames to start up before its objects are looked up and input is fed.
        host.RunFrames(2);
        joystick = SceneObject.FindComponent<FloatingJoystick>()!;
        player = SceneObject.FindByName("Player")!;
    }

    public void Dispose()
    {
        // The host closes first, while the log capture still listens and the data directory still
        // exists.
        host.Dispose();
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_mouse_drag_shows_the_joystick_under_it_and_walks_the_player_that_way_until_released()
    {
        var start = player.Transform.Position;
        var press = new Vector2(500f, 300f);
        InputFeed.SetMousePosition(press);
        InputFeed.SetMouseButton(MouseButton.Left, true);
        // This frame sees the button go down at (500, 300). Without it the press would first be
        // seen at the drag's end, (700, 500), and there would be no drag.
        host.RunFrame();
        InputFeed.SetMousePosition(press + new Vector2(200f, 200f));
        host.RunSeconds(0.5f);

        var moved = player.Transform.Position - start;
        Assert.True(moved.X > 0.5f && moved.Z > 0.5f, $"the player went {moved}");
        // The drag is 200 pixels both right and up, so the walk must be diagonal: X and Z may
        // differ by 0.05 at most.
        Assert.Equal(moved.X, moved.Z, 0.05f);
        Assert.True(joystick.Handle!.AnchoredPosition.X > 0f && joystick.Handle.AnchoredPosition.Y > 0f, "the knob did not follow the mouse");
        var disc = joystick.Background!;
        Assert.True(disc.SceneObject.ActiveSelf, "the joystick is not shown while pressed");
        Assert.True(Vector2.Distance(press, new Vector2(disc.Transform.Position.X, disc.Transform.Position.Y)) < 0.5f, "the disc is not under the press");

        InputFeed.SetMouseButton(MouseButton.Left, false);
        // The checks that follow expect exact zeros, so the release gets three frames to take
        // effect.
        host.RunFrames(3);
        AssertStoppedAndCentred();
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Each row pairs a key with its expected direction: x is both world X and the knob's X, while
    /// z is world Z and the knob's Y.
    /// </summary>
    [Theory]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.UpArrow, 0f, 1f)]
    public void Held_keys_steer_the_hidden_joystick_and_walk_the_player(Key key, float x, float z)
    {
        var start = player.Transform.Position;
        InputFeed.SetKey(key, true);
        host.RunSeconds(0.5f);

        var moved = player.Transform.Position - start;
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(x, 0f, z)) > 0.99f && moved.Length() > 1f, $"the player went {moved}");
        Assert.True(Vector3.Dot(player.Transform.Forward, new Vector3(x, 0f, z)) > 0.99f, $"the player faces {player.Transform.Forward}");
        var knob = joystick.Handle!.AnchoredPosition;
        Assert.True(Vector2.Dot(Vector2.Normalize(knob), new Vector2(x, z)) > 0.99f, $"the knob is at {knob}");
        Assert.False(joystick.Background!.SceneObject.ActiveSelf, "the joystick shows for keys");

        InputFeed.SetKey(key, false);
        host.RunFrames(3);
        AssertStoppedAndCentred();
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Rows give the press as a pixel offset from the player's feet on screen, then the greatest
    /// distance allowed between the drawn disc and the press.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 300f)]
    [InlineData(-60f, 40f, 300f)]
    [InlineData(80f, 40f, 300f)]
    // Just below his feet, a short move down clears him.
    [InlineData(0f, -80f, 40f)]
    public void A_press_on_the_player_draws_the_disc_off_him_and_still_steers_from_the_press(float besidePlayer, float aboveFeet, float mostMoved)
    {
        var camera = Camera.Main!;
        var feet = camera.WorldToScreenPoint(player.Transform.Position);
        var press = new Vector2(feet.X + besidePlayer, feet.Y + aboveFeet);
        InputFeed.SetMousePosition(press);
        InputFeed.SetMouseButton(MouseButton.Left, true);
        host.RunFrame();
        // A drag straight up must steer along Y with X near zero, even when the disc is drawn to
        // one side of the press.
        InputFeed.SetMousePosition(press + new Vector2(0f, 150f));
        host.RunFrames(3);

        var disc = joystick.Background!;
        // The background's first child is what is drawn. It can shift away from the player while
        // the background itself stays at the press, and both are checked below.
        var look = disc.Transform.GetChild(0).SceneObject.GetComponent<RectangleTransform>()!;
        var drawn = look.GetScreenRect();
        // He has walked a little since the press: the disc keeps off where he stands now.
        var feetNow = camera.WorldToScreenPoint(player.Transform.Position);
        var head = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 1.8f, 0f));
        // Samples five points from his feet to 1.8 units above them. Each must lie at least the
        // disc's radius, less one pixel, from its centre: 99 pixels for a disc 200 wide.
        for (float t = 0f; t <= 1f; t += 0.25f)
        {
            var onHim = Vector2.Lerp(new Vector2(feetNow.X, feetNow.Y), new Vector2(head.X, head.Y), t);
            Assert.True(Vector2.Distance(drawn.Center, onHim) >= drawn.Width * 0.5f - 1f, $"the disc drawn at {drawn} covers the player at {onHim}");
        }
        Assert.True(Vector2.Distance(drawn.Center, press) <= mostMoved, $"the disc is drawn at {drawn.Center}, far from the press at {press}");
        Assert.True(Vector2.Distance(press, new Vector2(disc.Transform.Position.X, disc.Transform.Position.Y)) < 0.5f, "the stick's centre left the press");
        Assert.True(JoystickInputManager.GetInput.Y > 0.4f && MathF.Abs(JoystickInputManager.GetInput.X) < 0.05f, $"the drag steers {JoystickInputManager.GetInput}");

        // Far from him the disc is drawn right under the press.
        InputFeed.SetMouseButton(MouseButton.Left, false);
        // A frame with the button up ends the first press, so the next one counts as a new press
        // at the new position.
        host.RunFrame();
        InputFeed.SetMousePosition(new Vector2(feet.X + 500f, feet.Y + 300f));
        InputFeed.SetMouseButton(MouseButton.Left, true);
        host.RunFrames(2);
        // A zero offset from the parent means the drawn disc was not shifted at all.
        Assert.Equal(Vector2.Zero, look.AnchoredPosition);
        InputFeed.SetMouseButton(MouseButton.Left, false);
        host.RunFrames(2);
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Expects exact zeros, so callers first run a few frames after the release. Only horizontal
    /// velocity is compared; vertical motion is ignored.
    /// </summary>
    private void AssertStoppedAndCentred()
    {
        var velocity = player.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal((0f, 0f), (velocity.X, velocity.Z));
        Assert.Equal(Vector2.Zero, joystick.Handle!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, JoystickInputManager.GetInput);
        Assert.False(joystick.Background!.SceneObject.ActiveSelf, "the joystick stays shown after letting go");
    }
}
