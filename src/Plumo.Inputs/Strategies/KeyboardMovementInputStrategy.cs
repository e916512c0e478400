using Derrick;

namespace Plumo.Inputs;

/// <summary>Movement from a 2D action such as a key composite or a gamepad stick.</summary>
public sealed class KeyboardMovementInputStrategy : InputStrategy
{
    public string actionMapName = "";
    public string movementActionName = "";

    private ActionMap? actionMap;
    private GameAction? movementAction;
    private InputMovement? inputMovement;
    // The action these handlers are on, so a re-initialisation cannot strand them on the old one.
    private GameAction? subscribedAction;

    public override void Initialize(InputBehaviour inputBehaviour)
    {
        actionMap = FindMap(actionMapName);
        movementAction = FindAction(actionMap, movementActionName);
        inputMovement = AsMovement(inputBehaviour);
    }

    public override void SubscribeToBindings()
    {
        if (movementAction == null || inputMovement == null || subscribedAction != null)
        {
            return;
        }
        subscribedAction = movementAction;
        movementAction.Started += StartMoving;
        movementAction.Performed += Move;
        movementAction.Canceled += StopMoving;
    }

    public override void UnsubscribeToBindings()
    {
        if (subscribedAction == null)
        {
            return;
        }
        subscribedAction.Started -= StartMoving;
        subscribedAction.Performed -= Move;
        subscribedAction.Canceled -= StopMoving;
        subscribedAction = null;
    }

    private void StartMoving(ActionContext context) => inputMovement?.RaiseOnInputStarted();

    private void Move(ActionContext context)
    {
        if (inputMovement == null)
        {
            return;
        }
        var value = context.ReadVector2();
        var direction = InputVectors.NormalizedOrZero(value);
        inputMovement.MovementVector = value;
        inputMovement.MovementVectorNormalized = direction;
        inputMovement.MovementDelta = value.Length();
        inputMovement.MovementDeltaNormalized = direction.Length();
        inputMovement.ScreenNormalDirection = direction;
        inputMovement.ScreenNormalMagnitude = direction.Length();
        inputMovement.RaiseOnInputMoved();
    }

    // A cancel that still reads a value (an analog control eased below its press point) does not end the movement.
    private void StopMoving(ActionContext context)
    {
        if (context.ReadVector2().LengthSquared() < 1e-10f)
        {
            inputMovement?.RaiseOnInputEnded();
        }
    }
}
