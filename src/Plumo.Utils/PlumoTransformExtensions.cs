using System.Collections;
using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>Eased motions of a transform over game time (smoothstep), each ending exactly on its goal.</summary>
public static class PlumoTransformExtensions
{
    public static IEnumerator SmoothMovement(this Transform transform, Vector3 position, float duration)
    {
        var from = transform.Position;
        var progress = new SmoothProgress(duration);
        while (progress.Next(out float s))
        {
            transform.Position = Vector3.Lerp(from, position, s);
            yield return null;
        }
        transform.Position = position;
    }

    /// <summary>Stops, without its final snap, once the transform's object is gone.</summary>
    public static IEnumerator SmoothLocalMovement(this Transform transform, Vector3 position, float duration)
    {
        var from = transform.LocalPosition;
        var progress = new SmoothProgress(duration);
        while (progress.Next(out float s))
        {
            if (!SceneChecks.Exists(transform))
            {
                yield break;
            }
            transform.LocalPosition = Vector3.Lerp(from, position, s);
            yield return null;
        }
        if (SceneChecks.Exists(transform))
        {
            transform.LocalPosition = position;
        }
    }

    public static IEnumerator SmoothRotation(this Transform transform, Quaternion rotation, float duration)
    {
        var from = transform.WorldRotation;
        var progress = new SmoothProgress(duration);
        while (progress.Next(out float s))
        {
            transform.WorldRotation = Quaternion.Lerp(from, rotation, s);
            yield return null;
        }
        transform.WorldRotation = rotation;
    }

    public static IEnumerator SmoothLocalScale(this Transform transform, Vector3 localScale, float duration)
    {
        var from = transform.LocalScale;
        var progress = new SmoothProgress(duration);
        while (progress.Next(out float s))
        {
            transform.LocalScale = Vector3.Lerp(from, localScale, s);
            yield return null;
        }
        transform.LocalScale = localScale;
    }

    public static IEnumerator SmoothMovementAndRotation(this Transform transform, Vector3 position, Quaternion rotation, float duration)
    {
        var from = transform.Position;
        var fromRotation = transform.WorldRotation;
        var progress = new SmoothProgress(duration);
        while (progress.Next(out float s))
        {
            transform.SetPositionAndRotation(Vector3.Lerp(from, position, s), Quaternion.Lerp(fromRotation, rotation, s));
            yield return null;
        }
        transform.SetPositionAndRotation(position, rotation);
    }

    public static IEnumerator SmoothMovementAndLocalScale(this Transform transform, Vector3 position, Vector3 localScale, float duration)
    {
        var from = transform.Position;
        var fromScale = transform.LocalScale;
        var progress = new SmoothProgress(duration);
        while (progress.Next(out float s))
        {
            transform.Position = Vector3.Lerp(from, position, s);
            transform.LocalScale = Vector3.Lerp(fromScale, localScale, s);
            yield return null;
        }
        transform.Position = position;
        transform.LocalScale = localScale;
    }

    /// <summary>Eases towards the target's live position; stops where it is if either object goes.</summary>
    public static IEnumerator SmoothFollow(this Transform transform, Transform followTarget, float duration)
    {
        var from = transform.Position;
        var progress = new SmoothProgress(duration);
        while (progress.Next(out float s))
        {
            if (!SceneChecks.Exists(followTarget) || !SceneChecks.Exists(transform))
            {
                yield break;
            }
            transform.Position = Vector3.Lerp(from, followTarget.Position, s);
            yield return null;
        }
        if (SceneChecks.Exists(followTarget) && SceneChecks.Exists(transform))
        {
            transform.Position = followTarget.Position;
        }
    }
}
