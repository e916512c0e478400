using System.Numerics;
using Derrick;

namespace Plumo.Characters;

/// <summary>
/// Moves a character by its input receiver each physics step: the input sets the rigid body's horizontal
/// velocity, less the part into obstacles (the rest slides along them), and turns the character to face it.
/// With no input, or while movement is forbidden, the character stops at once on the ground plane but keeps
/// falling or rising.
/// </summary>
public sealed class PlayerCharacterController : Component, ISpeed
{
    // Below this squared length an input counts as none (a 1e-5 tolerance per vector).
    private const float NoInputSquared = 1e-10f;

    [Authored] private float speed = 2f;
    [Authored] private InputReceiver? inputReceiver;
    [Authored] private bool canMove = true;
    [Authored] private float cornerReach;

    private RigidBody? rb;

    /// <summary>World units per second at full input.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public InputReceiver? InputReceiver
    {
        get => inputReceiver;
        set => inputReceiver = value;
    }

    /// <summary>How far to one side an obstacle's end may be for a move blocked head-on to turn towards it; 0: never.</summary>
    public float CornerReach
    {
        get => cornerReach;
        set => cornerReach = value;
    }

    public void SetCanMove(bool b) => canMove = b;

    protected override void OnCreated() => rb = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (inputReceiver == null || rb == null)
        {
            return;
        }
        var v = inputReceiver.GetInput();
        var planned = Vector2.Zero;
        if (canMove && v.LengthSquared() >= NoInputSquared)
        {
            planned = v * speed;
            // At speed 0 there is no way to face: keep the last facing rather than snap to +Z.
            if (planned.LengthSquared() >= NoInputSquared)
            {
                Transform.WorldRotation = Rotation.LookRotation(new Vector3(planned.X, 0f, planned.Y));
            }
        }
        var walk = new Vector3(planned.X, 0f, planned.Y);
        if (walk != Vector3.Zero)
        {
            walk = CharacterMove.Slide(rb, walk * Clock.PhysicsStep, cornerReach) / Clock.PhysicsStep;
        }
        rb.Velocity = walk with { Y = rb.Velocity.Y };
    }
}
