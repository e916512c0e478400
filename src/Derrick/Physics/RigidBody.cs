using System.Numerics;

namespace Derrick;

/// <summary>
/// Makes an object (and the colliders on it and its children) a body. A dynamic body moves by its
/// velocity each physics step, under gravity and drag, and stops against static colliders. A kinematic
/// body is moved by code, through <see cref="MovePosition"/> and <see cref="MoveRotation"/>; dynamic bodies
/// stop against it as against a static collider. Trigger contacts need a body on at least one side; the
/// contacts of colliders on the body's children are told to the child's object and to the body's object.
/// </summary>
public sealed class RigidBody : Component
{
    [Authored] private bool useGravity = true;
    [Authored] private bool isKinematic;
    [Authored] private float mass = 1f;
    [Authored] private float drag;

    // The physics world's bookkeeping; run-time only.
    internal bool registered;
    internal readonly List<Collider> colliders = new();
    internal bool hasTargetPosition;
    internal bool hasTargetRotation;
    internal Vector3 targetPosition;
    internal Quaternion targetRotation = Quaternion.Identity;

    /// <summary>Metres per second, world space. Kinematic bodies ignore it.</summary>
    public Vector3 Velocity { get; set; }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set => isKinematic = value;
    }

    public float Mass
    {
        get => mass;
        set => mass = Checked.Positive(value, nameof(Mass));
    }

    /// <summary>Slows the velocity by a factor of 1 / (1 + drag * step) each step.</summary>
    public float Drag
    {
        get => drag;
        set => drag = Checked.NonNegative(value, nameof(Drag));
    }

    /// <summary>Changes the velocity by <paramref name="impulse"/> / <see cref="Mass"/>.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / mass;

    /// <summary>Puts the body at a world position in the next physics step (the last call before the step wins).</summary>
    public void MovePosition(Vector3 position)
    {
        targetPosition = position;
        hasTargetPosition = true;
    }

    /// <summary>Turns the body to a world rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        targetRotation = Quaternion.Normalize(rotation);
        hasTargetRotation = true;
    }

    protected override void OnEnabled() => PhysicsWorld.AddBody(this);

    protected override void OnDisabled() => PhysicsWorld.RemoveBody(this);
}
