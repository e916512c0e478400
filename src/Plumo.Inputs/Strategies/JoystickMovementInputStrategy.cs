/*
 * Turns three actions of one map (contact, position and delta) into a virtual joystick and writes
 * the result into an InputMovement. Initialize has to come first, because SubscribeToBindings
 * attaches nothing until the actions and the movement holder have been found. After that, a
 * started contact places the centre, a performed delta measures, drifts and clamps in that order,
 * and a canceled contact clears the direction and ends the input. The centre, positions and
 * direction live in fields between notifications, where drawing code can read them.
 */
using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// A virtual joystick centred where the finger came down: the movement is the finger's offset from the centre,
/// in pixels and scaled to screen units, and the centre may drift after the finger.
/// </summary>
public sealed class JoystickMovementInputStrategy : InputStrategy
{
    public enum SmoothingType
    {
        None = 0,
        Lerp = 1,
        SmoothStep = 2,
    }

    /// <summary>
    /// Serves twice: as the default full deflection in pixels, and as the per-axis bound on the
    /// already divided offset in ProcessInputData.
    /// </summary>
    public const float AxisDeltaMaxValue = 1000f;

    public string actionMapName = "";
    public string touchContactActionName = "";
    public string touchPositionActionName = "";
    /// <summary>Only its performed notification is used, as the trigger of a move.</summary>
    public string touchDeltaActionName = "";
    /// <summary>Pixel distance from the centre at or below which there is no movement.</summary>
    public float inputDeadzone;
    /// <summary>
    /// Per-axis factor applied to the pixel offset, so unequal values also turn the direction: (2,
    /// 1) makes (30, 30) into (60, 30).
    /// </summary>
    public Vector2 inputSensibility = Vector2.One;
    /// <summary>Pixel distance that counts as a full deflection.</summary>
    public float axisDeltaMax = AxisDeltaMaxValue;
    public bool doDriftCenter;
    /// <summary>
    /// Compared with each axis of the offset after sensibility, in pixels; one axis reaching it is
    /// enough to start the drift.
    /// </summary>
    public float driftThreshold = 0.1f;
    public Vector2 driftSpeedAlongAxis = new(0.5f, 0.5f);
    public SmoothingType driftSmoothing = SmoothingType.None;
    /// <summary>Rate of the drift, multiplied by the frame time.</summary>
    public float smoothingFactor = 1f;
    /// <summary>
    /// Makes Lerp and SmoothStep drift by the screen-unit direction, at most 1 long, instead of by
    /// the pixel offset.
    /// </summary>
    public bool useNormalizedDrifting;
    public bool clampCenterToScreen = true;

    private Vector2 inputCenter;
    private Vector2 inputDelta;
    private Vector2 directionVector;
    private Vector2 directionVectorNormalized;
    private float directionMagnitude;
    private float directionMagnitudeNormalized;
    private Vector2 screenNormalDirection;
    private float screenNormalMagnitude;
    private bool isHoldingDownTap;
    private Vector2 startPosition;
    /// <summary>
    /// Finger position at the latest notification; the next move measures its offset from this
    /// before overwriting it.
    /// </summary>
    private Vector2 currentPosition;
    private Vector2 endPosition;
    private InputMovement? inputMovement;
    private ActionMap? actionMap;
    private GameAction? touchDeltaAction;
    private GameAction? touchContactAction;
    private GameAction? touchPositionAction;
    // What the handlers were added to, so they come off those even after a new look-up.
    private GameAction? subscribedContact;
    private GameAction? subscribedDelta;

    /// <summary>Screen width and height as fractions of the longer of the two.</summary>
    public static Vector2 ScreenAxisProportions
    {
        get
        {
            // Held as floats so the division keeps its fraction: 1920 x 1080 gives (1, 0.5625),
            // 1080 x 1920 gives (0.5625, 1), and a square screen (1, 1).
            float width = Screen.Width;
            float height = Screen.Height;
            return height < width ? new Vector2(1f, height / width) : new Vector2(width / height, 1f);
        }
    }

    public bool DoDriftCenter
    {
        get => doDriftCenter;
        set => doDriftCenter = value;
    }

    public float DriftThreshold
    {
        get => driftThreshold;
        set => driftThreshold = value;
    }

    public SmoothingType DriftSmoothing
    {
        get => driftSmoothing;
        set => driftSmoothing = value;
    }

    public float SmoothingFactor
    {
        get => smoothingFactor;
        set => smoothingFactor = value;
    }

    public float AxisDeltaMax
    {
        get => axisDeltaMax;
        set => axisDeltaMax = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A full deflection is a positive pixel distance.");
    }

    /// <summary>The joystick's centre in screen pixels.</summary>
    public Vector2 InputCenter => inputCenter;

    public Vector2 DirectionVector => directionVector;

    public Vector2 DirectionVectorNormalized => directionVectorNormalized;

    public float DirectionMagnitude => directionMagnitude;

    public float DirectionMagnitudeNormalized => directionMagnitudeNormalized;

    public Vector2 ScreenNormalDirection => screenNormalDirection;

    public float ScreenNormalMagnitude => screenNormalMagnitude;

    public bool IsHoldingDownTap => isHoldingDownTap;

    public Vector2 StartPosition => startPosition;

    public Vector2 CurrentPosition => currentPosition;

    public Vector2 EndPosition => endPosition;

    /// <summary>The movement holder this strategy writes into; null until a behaviour initialised it.</summary>
    public InputMovement? InputMovement => inputMovement;

    /// <summary>
    /// Only looks things up and attaches no handler. A missing map is logged once, since FindAction
    /// returns null silently for a null map.
    /// </summary>
    public override void Initialize(InputBehaviour inputBehaviour)
    {
        actionMap = FindMap(actionMapName);
        touchContactAction = FindAction(actionMap, touchContactActionName);
        touchPositionAction = FindAction(actionMap, touchPositionActionName);
        touchDeltaAction = FindAction(actionMap, touchDeltaActionName);
        inputMovement = AsMovement(inputBehaviour);
    }

    public override void SubscribeToBindings()
    {
        // All or nothing: the handlers use the position action and the movement without null
        // checks, so none is attached while one is missing. A repeated call returns here instead
        // of adding the handlers twice.
        if (subscribedContact != null || inputMovement == null || touchContactAction == null || touchPositionAction == null || touchDeltaAction == null)
        {
            return;
        }
        subscribedContact = touchContactAction;
        subscribedDelta = touchDeltaAction;
        subscribedContact.Started += TouchStart;
        subscribedDelta.Performed += TouchMove;
        subscribedContact.Canceled += TouchEnd;
    }

    /// <summary>
    /// InputBehaviour disables the actions before calling this, so a press still in progress is
    /// canceled and reaches TouchEnd while the handlers are attached.
    /// </summary>
    public override void UnsubscribeToBindings()
    {
        if (subscribedContact == null || subscribedDelta == null)
        {
            return;
        }
        subscribedContact.Started -= TouchStart;
        subscribedDelta.Performed -= TouchMove;
        subscribedContact.Canceled -= TouchEnd;
        subscribedContact = null;
        subscribedDelta = null;
    }

    protected override void OnLoaded()
    {
        // Written as a negated comparison so that NaN is refused along with zero and negatives;
        // the value is a divisor in ProcessInputData.
        if (!(axisDeltaMax > 0f))
        {
            throw new ArgumentException($"a positive pixel distance expected, found {axisDeltaMax}", nameof(axisDeltaMax));
        }
    }

    private void TouchStart(ActionContext context)
    {
        isHoldingDownTap = true;
        startPosition = touchPositionAction!.ReadVector2();
        currentPosition = startPosition;
        inputCenter = startPosition;
        // Raised last, so that a listener drawing the joystick already reads the new centre.
        inputMovement!.RaiseOnInputStarted();
    }

    private void TouchMove(ActionContext context)
    {
        // Delta notifications can arrive with no contact in progress; without this check they
        // would measure against a centre that belongs to no press.
        if (!isHoldingDownTap)
        {
            return;
        }
        // The order matters: the drift reads the direction computed here, and the clamp comes last
        // so that a drift cannot leave the centre off the screen. Listeners are notified inside
        // the first step, so they see the centre as it was before this event's drift.
        ProcessInputData();
        ProcessCenterDrift();
        CheckClampInputCenter();
    }

    private void TouchEnd(ActionContext context)
    {
        // The centre and direction are cleared before the event is raised, so listeners to the end
        // no longer read the last deflection.
        isHoldingDownTap = false;
        inputCenter = Vector2.Zero;
        directionVectorNormalized = Vector2.Zero;
        directionVector = Vector2.Zero;
        screenNormalDirection = Vector2.Zero;
        directionMagnitude = 0f;
        directionMagnitudeNormalized = 0f;
        endPosition = touchPositionAction!.ReadVector2();
        inputMovement!.RaiseOnInputEnded();
    }

    /// <summary>
    /// Measures the offset, applies deadzone and sensibility, and publishes the result. With a
    /// press at (100, 100) and moves to (130, 100) then (150, 100), the first move yields a zero
    /// offset and the second yields 30 pixels.
    /// </summary>
    private void ProcessInputData()
    {
        // The offset is taken from the position of the previous event, so the movement lags one event behind.
        inputDelta = currentPosition - inputCenter;
        currentPosition = touchPositionAction!.ReadVector2();

        directionVector = inputSensibility * inputDelta;
        // Length of the offset before sensibility, so changing the sensibility does not change the
        // size of the deadzone.
        directionMagnitude = inputDelta.Length();
        if (directionMagnitude <= inputDeadzone)
        {
            directionMagnitude = 0f;
            directionMagnitudeNormalized = 0f;
            directionVectorNormalized = Vector2.Zero;
            directionVector = Vector2.Zero;
        }
        else
        {
            directionVectorNormalized = InputVectors.NormalizedOrZero(directionVector);
            // Measured rather than set to 1, because a zero sensibility gives a zero direction
            // even outside the deadzone.
            directionMagnitudeNormalized = directionVectorNormalized.Length();
        }

        // With axisDeltaMax 250, a direction of (300, 400) becomes (1.2, 1.6), of length 2, and is
        // then shortened to (0.6, 0.8).
        var scaled = Vector2.Clamp(directionVector / axisDeltaMax, new Vector2(-AxisDeltaMaxValue), new Vector2(AxisDeltaMaxValue));
        screenNormalDirection = InputVectors.ClampLength(scaled, 1f);
        screenNormalMagnitude = screenNormalDirection.Length();

        // The whole set is written before the event, so listeners never see a mix of two moves.
        // Inside the deadzone the event is still raised, with zeros.
        var movement = inputMovement!;
        movement.MovementVector = directionVector;
        movement.MovementDelta = directionMagnitude;
        movement.MovementVectorNormalized = directionVectorNormalized;
        movement.MovementDeltaNormalized = directionMagnitudeNormalized;
        movement.ScreenNormalDirection = screenNormalDirection;
        movement.ScreenNormalMagnitude = screenNormalMagnitude;
        movement.RaiseOnInputMoved();
    }

    /// <summary>
    /// Moves the centre after the finger by a share of the current direction. It runs only on a
    /// move notification, not once per frame.
    /// </summary>
    private void ProcessCenterDrift()
    {
        if (!doDriftCenter
            || (MathF.Abs(directionVector.X) < driftThreshold && MathF.Abs(directionVector.Y) < driftThreshold))
        {
            return;
        }
        var drift = useNormalizedDrifting ? screenNormalDirection : directionVector;
        var target = inputCenter + drift * driftSpeedAlongAxis;
        // For a direction of (100, 0), speed 0.5, factor 1 and a 0.02 s frame, the target lies 50
        // pixels away and t is 0.02.
        float t = smoothingFactor * Clock.DeltaTime;
        switch (driftSmoothing)
        {
            // With those numbers the centre moves 1 pixel; clamping t keeps a long frame from
            // overshooting the target.
            case SmoothingType.Lerp:
                inputCenter += (target - inputCenter) * Math.Clamp(t, 0f, 1f);
                break;
            // The curve starts flat, so a small t moves far less than Lerp does: 0.02 becomes
            // about 0.0012, or 0.06 pixels of the 50.
            case SmoothingType.SmoothStep:
                inputCenter = new Vector2(
                    InputVectors.SmoothStep(inputCenter.X, target.X, t),
                    InputVectors.SmoothStep(inputCenter.Y, target.Y, t));
                break;
            default:
                // A steady drift: always the raw direction, whatever useNormalizedDrifting says.
                inputCenter += directionVector * driftSpeedAlongAxis * t;
                break;
        }
    }

    private void CheckClampInputCenter()
    {
        if (clampCenterToScreen)
        {
            // The screen size is read again at each call, so the limit follows a change of
            // resolution.
            inputCenter = Vector2.Clamp(inputCenter, Vector2.Zero, InputVectors.ScreenSize);
        }
    }
}
