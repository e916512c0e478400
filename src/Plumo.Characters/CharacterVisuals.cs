using Derrick;

namespace Plumo.Characters;

/// <summary>Plays the walk while the body moves, faster the nearer it is to the character's top speed.</summary>
public sealed class CharacterVisuals : Component
{
    private const float WalkingSpeed = 0.1f;

    /// <summary>The animator's "Walk" parameter.</summary>
    public static readonly int Walk = Animator.ParameterId("Walk");

    [Authored] private RigidBody? rb;
    [Authored] private Animator? animator;

    private ISpeed? charController;

    public RigidBody? Body
    {
        get => rb;
        set => rb = value;
    }

    public Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    protected override void OnCreated() => charController = GetComponent<ISpeed>();

    protected override void OnPhysicsStep()
    {
        if (rb == null || animator == null)
        {
            return;
        }
        float m = rb.Velocity.Length();
        bool walking = m > WalkingSpeed;
        animator.SetBool(Walk, walking);
        animator.Speed = walking && charController is { Speed: > 0f } ? m / charController.Speed : 1f;
    }
}
