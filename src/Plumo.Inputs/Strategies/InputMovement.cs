using System.Numerics;

namespace Plumo.Inputs;

/// <summary>
/// The movement value gameplay reads, whatever the device: the strategies write it and raise the three events.
/// Every value is zero after initialisation and at each start and end of an input.
/// </summary>
public class InputMovement : InputBehaviour
{
    private Vector2 movementVector;
    private Vector2 movementVectorNormalized;
    private float movementDelta;
    private float movementDeltaNormalized;
    private Vector2 screenNormalDirection;
    private float screenNormalMagnitude;

    public event Action? OnInputStarted;

    public event Action? OnInputMoved;

    public event Action? OnInputEnded;

    /// <summary>The raw movement.</summary>
    public Vector2 MovementVector
    {
        get => movementVector;
        set => movementVector = value;
    }

    /// <summary>The movement's direction, of length 1 or zero.</summary>
    public Vector2 MovementVectorNormalized
    {
        get => movementVectorNormalized;
        set => movementVectorNormalized = value;
    }

    /// <summary>The raw movement's length.</summary>
    public float MovementDelta
    {
        get => movementDelta;
        set => movementDelta = value;
    }

    /// <summary>The direction's length: 1 while moving, else 0.</summary>
    public float MovementDeltaNormalized
    {
        get => movementDeltaNormalized;
        set => movementDeltaNormalized = value;
    }

    /// <summary>The movement in screen units, no longer than 1.</summary>
    public Vector2 ScreenNormalDirection
    {
        get => screenNormalDirection;
        set => screenNormalDirection = value;
    }

    public float ScreenNormalMagnitude
    {
        get => screenNormalMagnitude;
        set => screenNormalMagnitude = value;
    }

    public void ResetFields()
    {
        movementVector = Vector2.Zero;
        movementVectorNormalized = Vector2.Zero;
        movementDelta = 0f;
        movementDeltaNormalized = 0f;
        screenNormalDirection = Vector2.Zero;
        screenNormalMagnitude = 0f;
    }

    public void RaiseOnInputStarted()
    {
        ResetFields();
        OnInputStarted?.Invoke();
    }

    public void RaiseOnInputMoved() => OnInputMoved?.Invoke();

    public void RaiseOnInputEnded()
    {
        ResetFields();
        OnInputEnded?.Invoke();
    }

    protected override void Initialize() => ResetFields();
}
