using System.Numerics;
using System.Runtime.InteropServices;

namespace Derrick;

/// <summary>
/// A place the view can be taken from. A <see cref="CameraRig"/> on the real camera shows the enabled virtual
/// camera with the highest <see cref="Priority"/> and moves the real camera there. The rig also poses the
/// virtual cameras each frame: one with a <see cref="Follow"/> target stands at the target's position plus
/// <see cref="FollowOffset"/>, one with a <see cref="LookAt"/> target turns to face it; otherwise the object
/// keeps the pose it was given.
/// </summary>
public sealed class VirtualCamera : Component
{
    private static State S => RuntimeState<State>.Current;

    [Authored] private int priority = 10;
    [Authored] private Transform? follow;
    [Authored] private Vector3 followOffset;
    [Authored] private Transform? lookAt;
    [Authored] private float? fieldOfView;
    [Authored] private float damping;
    [Authored] private float keptAspect;

    private long posedInFrame = -1;
    private bool snapToTargets;

    /// <summary>The enabled virtual cameras, in the order they were enabled (the last one most recently).</summary>
    public static ReadOnlySpan<VirtualCamera> EnabledCameras => CollectionsMarshal.AsSpan(S.EnabledList);

    /// <summary>Higher is shown first; among equals the camera enabled most recently wins.</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>What the camera stays with; none leaves its position alone.</summary>
    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    /// <summary>Where the camera stands from its <see cref="Follow"/> target, in world axes.</summary>
    public Vector3 FollowOffset
    {
        get => followOffset;
        set => followOffset = value;
    }

    /// <summary>What the camera faces; none keeps its own rotation.</summary>
    public Transform? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    /// <summary>Vertical field of view in degrees while this camera is shown; none keeps the real camera's own.</summary>
    public float? FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value is null or (> 0f and < 180f)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(FieldOfView)} is between 0 and 180 degrees.");
    }

    /// <summary>
    /// The narrowest picture, width over height, whose width this camera keeps: in a narrower window its vertical
    /// field of view widens so the horizontal one stays what this aspect gives. 0 keeps the vertical one.
    /// </summary>
    public float KeptAspect
    {
        get => keptAspect;
        set => keptAspect = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(KeptAspect)} is 0 (none) or a finite width over height.");
    }

    /// <summary>
    /// Seconds the camera takes to close most (about two thirds) of the gap to where its targets want it,
    /// easing out exponentially whatever the frame rate; 0 keeps it exactly in place.
    /// </summary>
    public float Damping
    {
        get => damping;
        set => damping = Checked.NonNegative(value, nameof(Damping));
    }

    /// <summary>Moves the camera towards its targets, once a frame however many rigs ask.</summary>
    internal void UpdatePose(float deltaTime)
    {
        if (posedInFrame == Clock.FrameCount)
        {
            return;
        }
        posedInFrame = Clock.FrameCount;
        // A camera just enabled starts where it belongs rather than drifting in from where it was left.
        float pull = snapToTargets || damping <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / damping);
        snapToTargets = false;
        var transform = Transform;
        if (IsUsable(follow))
        {
            var wanted = follow!.Position + followOffset;
            transform.Position = pull >= 1f ? wanted : Vector3.Lerp(transform.Position, wanted, pull);
        }
        if (IsUsable(lookAt))
        {
            var direction = lookAt!.Position - transform.Position;
            if (direction.LengthSquared() > 1e-10f)
            {
                var facing = Rotation.LookRotation(direction);
                transform.WorldRotation = pull >= 1f ? facing : Quaternion.Slerp(transform.WorldRotation, facing, pull);
            }
        }
    }

    protected override void OnEnabled()
    {
        var s = S;
        s.EnabledList.Remove(this);
        s.EnabledList.Add(this);
        snapToTargets = true;
    }

    protected override void OnDisabled() => S.EnabledList.Remove(this);

    private static bool IsUsable(Transform? target) => target != null && !target.SceneObject.IsDestroyed;

    private sealed class State
    {
        public readonly List<VirtualCamera> EnabledList = new();
    }
}
