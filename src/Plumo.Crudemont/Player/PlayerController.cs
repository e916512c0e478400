using System.Numerics;
using Derrick;
using Plumo.Characters;
using Plumo.Inputs;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>
/// Walks the player's character where the on-screen joystick points, at a speed scaled by how far the stick
/// is pushed, sliding along the machines it walks into and round their corners, but only while there is ground
/// one step ahead, so the character stops at the edge of the field. Reports the first input ever made on this
/// installation once.
/// </summary>
public sealed class PlayerController : Component, ISpeed
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    /// <summary>The settings-store key present once the first input has happened.</summary>
    public const string FirstInputKey = "firstInput";

    /// <summary>The walking-speed upgrade's float attribute: world units per second with the stick fully pushed.</summary>
    public const string SpeedAttribute = "Speed";

    // The engine's vector-equality tolerance (1e-5) squared: below it the stick counts as centred.
    private const float NoInputSquared = 9.99999944e-11f;
    // The ground probe starts this far above the next position and reaches one unit below that start.
    private const float ProbeLift = 0.1f;
    private const float ProbeLength = 1f;

    /// <summary>False: the joystick is ignored.</summary>
    public bool canMove = true;

    /// <summary>How far to one side an obstacle's end may be for a walk blocked head-on to turn towards it; 0: never.</summary>
    public float cornerReach;

    /// <summary>Its float attribute "Speed", at the upgrade's level, is the walking speed; without it the game settings' is.</summary>
    public Upgrade? speedUpgrade;

    private RigidBody? rb;
    private float speed = 2f;
    private bool hadFirstInput;

    /// <summary>Raised once per installation, at the first non-zero joystick input.</summary>
    public static event Action? OnFirstInput
    {
        add => S.OnFirstInput += value;
        remove => S.OnFirstInput -= value;
    }

    /// <summary>World units per second with the stick fully pushed.</summary>
    public float Speed => speedUpgrade?.GetAttribute<FloatAttribute>(SpeedAttribute) is { Value: > 0f and var upgraded } ? upgraded : speed;

    public RigidBody? RB => rb;

    public void SetCanMove(bool b) => canMove = b;

    protected override void OnCreated()
    {
        rb = GetComponent<RigidBody>();
        var settings = GameSettings.Instance;
        if (settings != null)
        {
            speed = settings.PlayerSpeed;
        }
        hadFirstInput = SettingsStore.HasKey(FirstInputKey);
    }

    protected override void OnPhysicsStep()
    {
        if (rb == null)
        {
            return;
        }
        var stick = JoystickInputManager.GetInput;
        var walk = Vector3.Zero;
        if (canMove && stick.LengthSquared() >= NoInputSquared)
        {
            if (!hadFirstInput)
            {
                hadFirstInput = true;
                SettingsStore.SetInt(FirstInputKey, 1);
                S.OnFirstInput?.Invoke();
            }
            // The stick's up is the world's forward.
            float pace = Speed;
            walk = new Vector3(stick.X * pace, 0f, stick.Y * pace);
            if (walk.LengthSquared() >= NoInputSquared)
            {
                Transform.WorldRotation = Rotation.LookRotation(walk);
            }
        }
        if (walk != Vector3.Zero)
        {
            walk = CharacterMove.Slide(rb, walk * Clock.PhysicsStep, cornerReach) / Clock.PhysicsStep;
        }
        var velocity = walk with { Y = rb.Velocity.Y };
        rb.Velocity = HasGroundAhead(velocity) ? velocity : Vector3.Zero;
    }

    private bool HasGroundAhead(Vector3 velocity)
    {
        var probe = Transform.Position + velocity * Clock.PhysicsStep + Vector3.UnitY * ProbeLift;
        return PhysicsWorld.Linecast(probe, probe - Vector3.UnitY * ProbeLength, out _);
    }

    private sealed class PerRuntime
    {
        public Action? OnFirstInput;
    }
}
