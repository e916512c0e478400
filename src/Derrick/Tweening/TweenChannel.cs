using System.Numerics;

namespace Derrick;

/// <summary>
/// The value a tween drives on its target: takes the start value when the tween begins and writes the value
/// for an eased progress. Settings are copied from the animation when the tween is made, so editing the
/// animation later leaves a running tween alone.
/// </summary>
internal sealed class TweenChannel
{
    private readonly TweenAnimation animation;
    private readonly TweenKind kind;
    private readonly SceneObject target;
    private readonly Vector3 value;
    private readonly float alpha;
    private readonly bool relative;
    private readonly bool localSpace;
    private readonly int punchSwings;

    private Vector3 from;
    private Vector3 to;
    private IFadable? fadable;

    public TweenChannel(TweenAnimation animation)
    {
        this.animation = animation;
        kind = animation.Kind;
        target = animation.Target ?? animation.SceneObject;
        value = animation.Value;
        alpha = animation.Alpha;
        relative = animation.IsRelative;
        localSpace = animation.UseLocalSpace;
        punchSwings = animation.PunchSwings;
    }

    public bool IsTargetGone => target.IsDestroyed || target.IsDestroyPending;

    /// <summary>Takes the start value from the target as it is now.</summary>
    public void Begin()
    {
        var transform = target.Transform;
        switch (kind)
        {
            case TweenKind.Move:
                from = localSpace ? transform.LocalPosition : transform.Position;
                to = relative ? from + value : value;
                break;
            case TweenKind.Scale:
                from = transform.LocalScale;
                to = relative ? from + value : value;
                break;
            case TweenKind.Rotate:
                from = localSpace ? transform.LocalEulerAngles : transform.EulerAngles;
                // Relative turns keep whole spins; absolute ones take the short way round on each axis.
                to = relative
                    ? from + value
                    : from + new Vector3(Rotation.DeltaAngle(from.X, value.X), Rotation.DeltaAngle(from.Y, value.Y), Rotation.DeltaAngle(from.Z, value.Z));
                break;
            case TweenKind.Fade:
                fadable = target.GetComponent<IFadable>();
                if (fadable == null)
                {
                    Log.Warning($"{animation} fades '{target.Name}', which has no component that can fade ({nameof(IFadable)}).");
                    break;
                }
                from.X = fadable.Alpha;
                to.X = relative ? from.X + alpha : alpha;
                break;
            case TweenKind.PunchScale:
                from = transform.LocalScale;
                break;
            case TweenKind.PunchPosition:
                from = localSpace ? transform.LocalPosition : transform.Position;
                break;
        }
    }

    public void Write(float progress)
    {
        var transform = target.Transform;
        switch (kind)
        {
            case TweenKind.Move:
                SetPosition(transform, Vector3.Lerp(from, to, progress));
                break;
            case TweenKind.Scale:
                transform.LocalScale = Vector3.Lerp(from, to, progress);
                break;
            case TweenKind.Rotate:
                var rotation = Rotation.FromEuler(Vector3.Lerp(from, to, progress));
                if (localSpace)
                {
                    transform.LocalRotation = rotation;
                }
                else
                {
                    transform.WorldRotation = rotation;
                }
                break;
            case TweenKind.Fade:
                if (fadable != null)
                {
                    fadable.Alpha = Math.Clamp(from.X + (to.X - from.X) * progress, 0f, 1f);
                }
                break;
            case TweenKind.PunchScale:
                transform.LocalScale = from + value * Punch(progress);
                break;
            case TweenKind.PunchPosition:
                SetPosition(transform, from + value * Punch(progress));
                break;
        }
    }

    private void SetPosition(Transform transform, Vector3 position)
    {
        if (localSpace)
        {
            transform.LocalPosition = position;
        }
        else
        {
            transform.Position = position;
        }
    }

    // Swings back and forth with a shrinking reach: 0 at both ends, the full punch near the start.
    private float Punch(float progress) => MathF.Sin(progress * punchSwings * MathF.PI) * (1f - progress);
}
