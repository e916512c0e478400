using System.Numerics;

namespace Derrick;

/// <summary>
/// Base of the collider shapes. A live collider (enabled, on an active object in a running scene) is known
/// to the physics world: bodies land on it, triggers report it, casts hit it. Its world shape follows the
/// object's transform: position, rotation and lossy scale.
/// </summary>
public abstract class Collider : Component
{
    [Authored] private bool isTrigger;
    [Authored] private Vector3 center;

    // The physics world's bookkeeping; run-time only.
    internal bool registered;
    internal int serial;
    internal int listIndex = -1;
    internal int syncedVersion;
    internal bool shapeDirty = true;
    internal WorldShape shape;
    internal RigidBody? body;
    internal int queryStamp;

    // Broad-phase placement.
    internal int memberIndex = -1;
    internal int largeIndex = -1;
    internal int firstEntry = -1;
    internal GridCells cells;

    private protected Collider()
    {
    }

    /// <summary>The middle of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>A trigger is walked through, not landed on; it reports contacts instead.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The world axis-aligned box around the shape as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            BuildShape(out var current);
            return current.Bounds;
        }
    }

    /// <summary>
    /// The nearest rigid body on this object or a parent. A disabled nearest body means the collider has
    /// no body for the physics world; it does not fall through to a body further up.
    /// </summary>
    public RigidBody? AttachedBody => FindNearestBody();

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        BuildShape(out var current);
        return ShapeQueries.ClosestPoint(current, point);
    }

    /// <summary>Casts a ray against this collider alone, live or not.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Ray.TryNormalize(direction, out var unit) || !(maxDistance >= 0f))
        {
            return false;
        }
        BuildShape(out var current);
        if (!ShapeQueries.Raycast(current, origin, unit, maxDistance, out float distance, out var normal))
        {
            return false;
        }
        hit = new CastHit(this, origin + unit * distance, normal, distance);
        return true;
    }

    /// <summary>True when the two shapes, as they are now, overlap or touch.</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        BuildShape(out var mine);
        other.BuildShape(out var theirs);
        return ShapeQueries.Overlaps(mine, theirs);
    }

    // Colliders join the world when they come alive and leave when they stop; destruction disables them first.
    protected sealed override void OnEnabled() => PhysicsWorld.Register(this);

    protected sealed override void OnDisabled() => PhysicsWorld.Unregister(this);

    /// <summary>The world shape from the object's current transform.</summary>
    internal void BuildShape(out WorldShape result) => BuildShape(Transform, out result);

    private protected abstract void BuildShape(Transform transform, out WorldShape result);

    private protected Vector3 WorldCenter(Transform transform) => Vector3.Transform(center, transform.LocalToWorld);

    /// <summary>Shape settings changed: the world re-places the collider at its next look.</summary>
    private protected void MarkShapeChanged()
    {
        if (!shapeDirty && registered)
        {
            PhysicsWorld.ShapeChanged(this);
        }
        shapeDirty = true;
    }

    internal RigidBody? FindNearestBody()
    {
        for (var current = Transform; current != null; current = current.Parent)
        {
            var components = current.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody candidate && !candidate.IsDestroyed)
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
