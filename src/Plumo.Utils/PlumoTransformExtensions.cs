/*
 * Builds coroutines that move, turn or scale a transform step by step, one step per frame. Apart
 * from SmoothFollow, the public methods pair a static channel, which reads, writes and blends a
 * property, with a goal and hand both to Ease. Ease reads the start value, writes a blend for each
 * fraction SmoothProgress supplies, and writes the goal once there are no more. SmoothFollow has
 * its own loop because its goal can move during the run.
 */
using System.Collections;
using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>Eased motions of a transform over game time (smoothstep), each ending exactly on its goal.</summary>
public static class PlumoTransformExtensions
{
    /// <summary>
    /// Channels hold only delegates, so one static instance can serve several motions at once;
    /// start value and progress belong to each running enumerator.
    /// </summary>
    private static readonly TransformChannel<Vector3> WorldPosition = new(
        static t => t.Position, static (t, v) => t.Position = v, Vector3.Lerp);

    private static readonly TransformChannel<Vector3> LocalPosition = new(
        static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, Vector3.Lerp);

    /// <summary>
    /// Quaternion.Lerp takes the shorter way round and normalizes its result, so the blended values
    /// stay valid rotations.
    /// </summary>
    private static readonly TransformChannel<Quaternion> WorldRotation = new(
        static t => t.WorldRotation, static (t, v) => t.WorldRotation = v, Quaternion.Lerp);

    private static readonly TransformChannel<Vector3> LocalScale = new(
        static t => t.LocalScale, static (t, v) => t.LocalScale = v, Vector3.Lerp);

    private static readonly TransformChannel<(Vector3 Position, Quaternion Rotation)> WorldPose = new(
        static t => (t.Position, t.WorldRotation),
        static (t, v) => t.SetPositionAndRotation(v.Position, v.Rotation),
        static (a, b, s) => (Vector3.Lerp(a.Position, b.Position, s), Quaternion.Lerp(a.Rotation, b.Rotation, s)));

    private static readonly TransformChannel<(Vector3 Position, Vector3 Scale)> PositionAndScale = new(
        static t => (t.Position, t.LocalScale),
        static (t, v) =>
        {
            t.Position = v.Position;
            t.LocalScale = v.Scale;
        },
        static (a, b, s) => (Vector3.Lerp(a.Position, b.Position, s), Vector3.Lerp(a.Scale, b.Scale, s)));

    public static IEnumerator SmoothMovement(this Transform transform, Vector3 position, float duration) =>
        Ease(transform, WorldPosition, position, duration, stopsWhenGone: false);

    /// <summary>Stops, without its final snap, once the transform's object is gone.</summary>
    public static IEnumerator SmoothLocalMovement(this Transform transform, Vector3 position, float duration) =>
        Ease(transform, LocalPosition, position, duration, stopsWhenGone: true);

    public static IEnumerator SmoothRotation(this Transform transform, Quaternion rotation, float duration) =>
        Ease(transform, WorldRotation, rotation, duration, stopsWhenGone: false);

    public static IEnumerator SmoothLocalScale(this Transform transform, Vector3 localScale, float duration) =>
        Ease(transform, LocalScale, localScale, duration, stopsWhenGone: false);

    public static IEnumerator SmoothMovementAndRotation(this Transform transform, Vector3 position, Quaternion rotation, float duration) =>
        Ease(transform, WorldPose, (position, rotation), duration, stopsWhenGone: false);

    public static IEnumerator SmoothMovementAndLocalScale(this Transform transform, Vector3 position, Vector3 localScale, float duration) =>
        Ease(transform, PositionAndScale, (position, localScale), duration, stopsWhenGone: false);

    /// <summary>Eases towards the target's live position; stops where it is if either object goes.</summary>
    public static IEnumerator SmoothFollow(this Transform transform, Transform followTarget, float duration)
    {
        // The start is read once, the target anew on each step: from x = 0 at s = 0.5, a target at
        // 10 gives 5, and one that has moved to 20 gives 10.
        var from = transform.Position;
        var progress = new SmoothProgress(duration);
        while (progress.Next(out float s))
        {
            // Either object can be destroyed while the routine is suspended, so both are checked
            // before their positions are touched.
            if (!SceneChecks.Exists(followTarget) || !SceneChecks.Exists(transform))
            {
                yield break;
            }
            transform.Position = Vector3.Lerp(from, followTarget.Position, s);
            yield return null;
        }
        // The loop can end straight after a yield without reaching the check inside it, so both
        // objects are tested again before the snap.
        if (SceneChecks.Exists(followTarget) && SceneChecks.Exists(transform))
        {
            transform.Position = followTarget.Position;
        }
    }

    // The start is read when the routine first runs, not when it is made, so a nested motion starts from where the
    // previous one left the transform.
    private static IEnumerator Ease<T>(Transform transform, TransformChannel<T> channel, T goal, float duration, bool stopsWhenGone)
    {
        var from = channel.Read(transform);
        var progress = new SmoothProgress(duration);
        while (progress.Next(out float s))
        {
            // Only SmoothLocalMovement asks for this check; the other motions write without
            // testing whether the object still exists.
            if (stopsWhenGone && !SceneChecks.Exists(transform))
            {
                yield break;
            }
            // Blends from the fixed start, not the current value, so changes made elsewhere to the
            // same property are overwritten on the next step.
            channel.Write(transform, channel.Blend(from, goal, s));
            yield return null;
        }
        if (!stopsWhenGone || SceneChecks.Exists(transform))
        {
            // Writes the goal itself instead of a blend, which leaves no rounding error, and also
            // covers a run in which Next gave no step at all.
            channel.Write(transform, goal);
        }
    }

    /// <summary>One eased property of a transform: how to read it, write it and blend two of its values.</summary>
    private sealed record TransformChannel<T>(Func<Transform, T> Read, Action<Transform, T> Write, Func<T, T, float, T> Blend);
}
