using System.Numerics;
using Crudemont.Authoring;
using Crudemont.CrashRig;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;

namespace Crudemont.Tests.Field;

/// <summary>
/// Plays the real field headless the way a player would: it holds the arrow keys towards a point until the
/// character stands there, and clicks buttons where they are drawn. It never moves anything itself.
/// </summary>
internal sealed class FieldPlayer : IDisposable
{
    private const int MaxFramesPerWalk = 60 * 20;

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

    public void Dispose() => Host.Dispose();

    /// <summary>Walks to <paramref name="target"/> (on the ground plane) and stops there.</summary>
    public void WalkTo(Vector3 target, float within = 0.4f)
    {
        for (int frame = 0; frame < MaxFramesPerWalk; frame++)
        {
            if (ArrowKeys.SteerAcross(target - Position, within))
            {
                Host.RunFrames(2);
                return;
            }
            Host.RunFrame();
        }
        InputFeed.ReleaseAllKeys();
        throw new Xunit.Sdk.XunitException($"the player got stuck at {Position} on the way to {target}");
    }

    /// <summary>Walks through <paramref name="waypoints"/> in order.</summary>
    public void WalkThrough(params Vector3[] waypoints)
    {
        foreach (var waypoint in waypoints)
        {
            WalkTo(waypoint);
        }
    }

    /// <summary>Presses and releases the left mouse button over the middle of <paramref name="button"/>.</summary>
    public void Click(Button button)
    {
        var centre = button.SceneObject.GetComponent<RectangleTransform>()!.GetScreenRect().Center;
        InputFeed.SetMousePosition(centre);
        Host.RunFrame();
        InputFeed.SetMouseButton(MouseButton.Left, true);
        Host.RunFrame();
        InputFeed.SetMouseButton(MouseButton.Left, false);
        Host.RunFrame();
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
