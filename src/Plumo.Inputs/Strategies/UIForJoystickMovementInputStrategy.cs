/*
 * Mirrors the state of a joystick strategy onto canvas elements. The first frame gathers and
 * checks the references, then subscribes to the strategy's InputMovement; a non-null
 * listenedMovement therefore means that the references were found. Redraws go through
 * OnInputMoved, called from the one callback that updateType selects and once more at the start of
 * an input. Start and end also switch the canvas group's alpha.
 */
using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// Draws a joystick strategy's virtual joystick: this element (the base) sits on the centre, its knob is pushed
/// along the direction, and the whole joystick shows only while a finger is down.
/// </summary>
public sealed class UIForJoystickMovementInputStrategy : Component
{
    public enum EUpdateMethod
    {
        Update = 0,
        LateUpdate = 1,
        FixedUpdate = 2,
        /// <summary>On each move of the input.</summary>
        Manual = 3,
    }

    public JoystickMovementInputStrategy? inputStrategy;
    /// <summary>The knob.</summary>
    public RectangleTransform? stick;
    /// <summary>Knob travel in canvas units at full deflection.</summary>
    public float magnitude = 100f;
    public EUpdateMethod updateType = EUpdateMethod.LateUpdate;
    public bool dontShowJoystick;

    private CanvasGroup? canvasGroup;
    private RectangleTransform? rectTransform;
    private Canvas? parentCanvas;
    private float canvasScaleFactor;
    private InputMovement? listenedMovement;

    public bool DontShowJoystick
    {
        get => dontShowJoystick;
        set => dontShowJoystick = value;
    }

    /// <summary>Redraws the joystick at the strategy's centre and direction.</summary>
    public void OnInputMoved()
    {
        if (dontShowJoystick || listenedMovement == null)
        {
            return;
        }
        var strategy = inputStrategy!;
        var rect = rectTransform!;
        // Read at each redraw because the canvas scale can change while the game runs.
        canvasScaleFactor = parentCanvas!.ScaleFactor;
        float toCanvas = 1f / canvasScaleFactor;
        var size = rect.Rect.Size;
        var center = strategy.InputCenter;
        // Converts pixels to canvas units, then steps back half the element's size: centre (400,
        // 300), scale 2 and size 100 x 100 give (150, 100).
        rect.AnchoredPosition = new Vector2(center.X * toCanvas - size.X / 2f, center.Y * toCanvas - size.Y / 2f);
        // Direction (0.6, 0.8) at half deflection with magnitude 100 puts the knob at (30, 40).
        stick!.AnchoredPosition = strategy.DirectionVectorNormalized * (magnitude * strategy.ScreenNormalMagnitude);
    }

    protected override void OnFirstFrame()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        rectTransform = GetComponent<RectangleTransform>();
        // The search begins at the parent, so an object without one ends up with no canvas and is
        // reported below.
        parentCanvas = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();
        if (inputStrategy == null)
        {
            Fail($"{this} requires a non-null InputStrategy reference");
            return;
        }
        // Names only the first thing missing, in this order. The InputMovement exists only once a
        // behaviour has initialised the strategy, so that must happen before this component's
        // first frame.
        string? missing = rectTransform == null ? "a RectangleTransform on its object"
            : canvasGroup == null ? "a CanvasGroup on its object"
            : parentCanvas == null ? "a canvas above it"
            : stick == null ? "a stick (the knob's RectangleTransform)"
            : inputStrategy.InputMovement == null ? $"an InputMovement bound to {inputStrategy} (enable one before this draws)"
            : null;
        if (missing != null)
        {
            Fail($"{this} needs {missing}.");
            return;
        }
        // Kept so that OnDestroyed detaches from the same object even if the strategy has since
        // been initialised by another behaviour.
        listenedMovement = inputStrategy.InputMovement!;
        listenedMovement.OnInputStarted += OnInputStart;
        listenedMovement.OnInputMoved += ManualUpdate;
        listenedMovement.OnInputEnded += OnInputEnd;
    }

    protected override void OnDestroyed()
    {
        if (listenedMovement == null)
        {
            return;
        }
        listenedMovement.OnInputStarted -= OnInputStart;
        listenedMovement.OnInputMoved -= ManualUpdate;
        listenedMovement.OnInputEnded -= OnInputEnd;
        listenedMovement = null;
    }

    protected override void OnFrame()
    {
        if (updateType == EUpdateMethod.Update)
        {
            OnInputMoved();
        }
    }

    protected override void OnAfterFrame()
    {
        if (updateType == EUpdateMethod.LateUpdate)
        {
            OnInputMoved();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (updateType == EUpdateMethod.FixedUpdate)
        {
            OnInputMoved();
        }
    }

    /// <summary>
    /// Subscribed in every mode and filtered here, so updateType can change at run time. The
    /// strategy raises the event before drifting, so this draws the centre from before that drift.
    /// </summary>
    private void ManualUpdate()
    {
        if (updateType == EUpdateMethod.Manual)
        {
            OnInputMoved();
        }
    }

    private void OnInputStart()
    {
        canvasGroup!.Alpha = 1f;
        // Drawn at once in every mode, so the joystick does not appear at its previous place
        // first.
        OnInputMoved();
    }

    private void OnInputEnd()
    {
        stick!.AnchoredPosition = new Vector2(0.5f, 0.5f);
        // Frame-driven redraws continue after the end, with the strategy's centre back at zero;
        // the zero alpha hides them.
        canvasGroup!.Alpha = 0f;
    }

    /// <summary>
    /// Leaves listenedMovement null, which also makes OnInputMoved and OnDestroyed return early.
    /// </summary>
    private void Fail(string message)
    {
        Log.Error(message);
        Enabled = false;
    }
}
