using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;

namespace Crudemont.CrashRig;

/// <summary>
/// Plays the real field as a player would, through the arrow keys and the mouse, one frame at a time, and lets
/// the probe record every frame. Walks and waits are bounded: a goal not reached is reported, never thrown.
/// </summary>
internal sealed class FieldDriver(HeadlessHost host, FrameProbe probe)
{
    private const int MostFramesPerWalk = 60 * 20;

    public ThePlayer Player => ThePlayer.Instance!;

    public Vector3 Position => Player.Transform.Position;

    public void RunFrame()
    {
        host.RunFrame();
        probe.AfterFrame();
    }

    public void RunSeconds(float seconds)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            RunFrame();
        }
    }

    /// <summary>Plays on, standing still, until <paramref name="condition"/> holds or <paramref name="seconds"/> of play pass.</summary>
    public bool WaitFor(Func<bool> condition, float seconds)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }

    /// <summary>Walks to <paramref name="target"/> on the ground plane; false when the player got stuck on the way.</summary>
    public bool WalkTo(Vector3 target, float within = 0.4f)
    {
        for (int frame = 0; frame < MostFramesPerWalk; frame++)
        {
            if (ArrowKeys.SteerAcross(target - Position, within))
            {
                RunFrame();
                return true;
            }
            RunFrame();
        }
        InputFeed.ReleaseAllKeys();
        probe.Write($"{RigLine.Note} stuck at {Position} on the way to {target}");
        return false;
    }

    /// <summary>Presses and releases the left mouse button over the middle of <paramref name="button"/>.</summary>
    public void Click(Button button)
    {
        var centre = button.SceneObject.GetComponent<RectangleTransform>()!.GetScreenRect().Center;
        InputFeed.SetMousePosition(centre);
        RunFrame();
        InputFeed.SetMouseButton(MouseButton.Left, true);
        RunFrame();
        InputFeed.SetMouseButton(MouseButton.Left, false);
        RunFrame();
    }
}
