using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;
using Plumo.Inputs;

namespace Crudemont.Tests.Field;

/// <summary>
/// Plays the real field headless the way a player would: it holds the arrow keys (or drags the on-screen
/// joystick) towards a point until the character stands there, and clicks buttons where they are drawn. It
/// never moves anything itself.
/// </summary>
internal sealed class FieldPlayer : IDisposable
{
    private const int MaxFramesPerWalk = 60 * 20;
    // Where a drag of the joystick starts, as fractions of the screen: low in the middle, clear of the panels.
    private const float DragFromX = 0.5f;
    private const float DragFromY = 0.2f;
    // Within this many units of the goal the stick is pushed less, down to the least push, so the walk stops on it.
    private const float SlowDownWithin = 1.5f;
    private const float LeastPush = 0.4f;

    private bool dragging;

    /// <param name="beforeStart">Runs on the new runtime, its store open, before the field is loaded.</param>
    /// <param name="frames">Frames played before the constructor returns; the field loads in the first.</param>
    /// <param name="debug">Starts with the developer tools of a --debug run.</param>
    /// <param name="sceneName">The scene the game starts in; null for the game's first scene, as a player starts it.</param>
    public FieldPlayer(string dataDirectory, Action? beforeStart = null, int frames = 2, bool debug = false, string? sceneName = FieldScene.Name)
    {
        Host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 0, null, dataDirectory), logToConsole: false));
        beforeStart?.Invoke();
        App.Start(Host.Runtime, sceneName, debug);
        Host.RunFrames(frames);
    }

    public HeadlessHost Host { get; }

    public ThePlayer Player => ThePlayer.Instance ?? throw new InvalidOperationException("the field has no player");

    public Vector3 Position => Player.Transform.Position;

    /// <summary>Walks by dragging the on-screen joystick with the mouse instead of holding keys.</summary>
    public bool ByJoystick { get; init; }

    public void Dispose() => Host.Dispose();

    /// <summary>Walks to <paramref name="target"/> (on the ground plane) and stops there.</summary>
    public void WalkTo(Vector3 target, float within = 0.4f)
    {
        for (int frame = 0; frame < MaxFramesPerWalk; frame++)
        {
            if (ByJoystick ? DragAcross(target - Position, within) : ArrowKeys.SteerAcross(target - Position, within))
            {
                Host.RunFrames(2);
                return;
            }
            Host.RunFrame();
        }
        InputFeed.ReleaseAllKeys();
        LetGoOfJoystick();
        throw new Xunit.Sdk.XunitException($"the player got stuck at {Position} on the way to {target}");
    }

    /// <summary>Walks along the field's lanes to <paramref name="target"/>, arriving square to it.</summary>
    public void Go(Vector3 target, float within = 0.6f)
    {
        foreach (var point in FirstField.Lanes.Route(Position, target))
        {
            WalkTo(point, point == target ? within : 0.4f);
        }
    }

    /// <summary>Walks through <paramref name="waypoints"/> in order.</summary>
    public void WalkThrough(params Vector3[] waypoints)
    {
        foreach (var waypoint in waypoints)
        {
            WalkTo(waypoint);
        }
    }

    /// <summary>
    /// Holds the mouse down over the field and drags it from there towards <paramref name="gap"/> (screen up is
    /// the field's far side), or lets go and returns true once the gap on the ground is within <paramref name="within"/>.
    /// </summary>
    private bool DragAcross(Vector3 gap, float within)
    {
        var ground = new Vector2(gap.X, gap.Z);
        float distance = ground.Length();
        if (distance <= within)
        {
            LetGoOfJoystick();
            return true;
        }
        var from = new Vector2(Screen.Width * DragFromX, Screen.Height * DragFromY);
        if (!dragging)
        {
            InputFeed.SetMousePosition(from);
            InputFeed.SetMouseButton(MouseButton.Left, true);
            dragging = true;
            return false;
        }
        var joystick = SceneObject.FindComponent<FloatingJoystick>() ?? throw new InvalidOperationException("the field has no joystick");
        if (!joystick.IsPressed)
        {
            throw new Xunit.Sdk.XunitException($"a press at {from} did not reach the joystick");
        }
        float radius = joystick.Background!.GetScreenRect().Width * 0.5f;
        float push = Math.Clamp(distance / SlowDownWithin, LeastPush, 1f);
        InputFeed.SetMousePosition(from + ground / distance * radius * push);
        return false;
    }

    private void LetGoOfJoystick()
    {
        if (dragging)
        {
            InputFeed.SetMouseButton(MouseButton.Left, false);
            dragging = false;
        }
    }

    /// <summary>
    /// Presses and releases the left mouse button over the middle of <paramref name="button"/>, both between the
    /// same two frames: the shortest click there is, as a touchpad tap sends it.
    /// </summary>
    public void Click(Button button)
    {
        var centre = button.SceneObject.GetComponent<RectangleTransform>()!.GetScreenRect().Center;
        InputFeed.SetMousePosition(centre);
        Host.RunFrame();
        InputFeed.SetMouseButton(MouseButton.Left, true);
        InputFeed.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(2);
    }

    /// <summary>Clicks the "tap to play" prompt a field opens under and plays on until it is gone.</summary>
    public void TapToPlay()
    {
        var prompt = SceneObject.FindComponent<TapToPlay>() ?? throw new InvalidOperationException("the field has no tap-to-play prompt");
        Click(prompt.GetComponentInChildren<Button>() ?? throw new InvalidOperationException("the prompt has no button to tap"));
        WaitFor(() => !prompt.Transform.GetChild(0).SceneObject.ActiveSelf, 1f, "the prompt did not go after the tap");
    }

    /// <summary>Plays on, standing still, until <paramref name="condition"/> holds; fails with <paramref name="what"/> after <paramref name="seconds"/>.</summary>
    public void WaitFor(Func<bool> condition, float seconds, string what)
    {
        if (!Host.RunUntil(condition, (int)(seconds * 60f)))
        {
            throw new Xunit.Sdk.XunitException($"after {seconds} s: {what}");
        }
    }
}
