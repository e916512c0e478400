using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;

namespace Crudemont.Autoplay;

/// <summary>
/// What the built-in player can do with its hands, each as a sequence that yields once per frame: walk by the
/// arrow keys, stand and watch, click a button. They only feed the input; walks and waits are bounded in game
/// time, and a goal not reached is logged, never thrown.
/// </summary>
internal static class AutoplayMoves
{
    private const float MostSecondsPerWalk = 20f;
    private const float DefaultWithin = 0.4f;

    public static ThePlayer Player => ThePlayer.Instance!;

    public static Vector3 Position => Player.Transform.Position;

    /// <summary>Stands still for <paramref name="seconds"/> of game time.</summary>
    public static IEnumerable<object?> Stand(float seconds)
    {
        InputFeed.ReleaseAllKeys();
        float until = Clock.Time + seconds;
        while (Clock.Time < until)
        {
            yield return null;
        }
    }

    /// <summary>Stands still until <paramref name="condition"/> holds or <paramref name="seconds"/> of game time pass.</summary>
    public static IEnumerable<object?> WaitFor(Func<bool> condition, float seconds)
    {
        InputFeed.ReleaseAllKeys();
        float until = Clock.Time + seconds;
        while (!condition() && Clock.Time < until)
        {
            yield return null;
        }
    }

    /// <summary>Walks to <paramref name="target"/> on the ground plane, giving up when it takes too long.</summary>
    public static IEnumerable<object?> WalkTo(Vector3 target, float within = DefaultWithin)
    {
        float until = Clock.Time + MostSecondsPerWalk;
        while (!ArrowKeys.SteerAcross(target - Position, within))
        {
            if (Clock.Time >= until)
            {
                InputFeed.ReleaseAllKeys();
                Log.Warning($"[Autoplay] Stuck at {Position} on the way to {target}.");
                yield break;
            }
            yield return null;
        }
        // The keys were let go; this frame walks no more.
        yield return null;
    }

    /// <summary>Walks along the field's <paramref name="lanes"/> to <paramref name="target"/>, arriving square to it.</summary>
    public static IEnumerable<object?> Go(FieldLanes lanes, Vector3 target, float within)
    {
        foreach (var point in lanes.Route(Position, target))
        {
            foreach (var frame in WalkTo(point, point == target ? within : DefaultWithin))
            {
                yield return frame;
            }
        }
    }

    /// <summary>Moves the mouse over the middle of <paramref name="button"/>, presses and releases the left button.</summary>
    public static IEnumerable<object?> Click(Button button)
    {
        InputFeed.ReleaseAllKeys();
        // Set again each frame: a window reads its own mouse into the feed before the player's hand.
        for (int frame = 0; frame < 3; frame++)
        {
            if (button.SceneObject.GetComponent<RectangleTransform>() is not { } rectangle)
            {
                yield break;
            }
            InputFeed.SetMousePosition(rectangle.GetScreenRect().Center);
            InputFeed.SetMouseButton(MouseButton.Left, frame == 1);
            yield return null;
        }
    }
}
