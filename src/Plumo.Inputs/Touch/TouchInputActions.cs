/*
 * Turns the contact, position and delta actions of an action set into start, move, tap and end
 * events. Enabling looks the three actions up and subscribes only when all are found; disabling
 * undoes that. Contact starting records time and position, each delta notification during the
 * press recomputes the drag, and contact cancelling decides on a tap and then announces the end.
 * Handlers live in per-runtime state, while positions and drag live on the component and are read
 * through the static properties, which give zero when there is no instance.
 */
using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Inputs;

/// <summary>
/// A press, drag and release in screen pixels from an action set's touch actions, announced through class-wide
/// events; a release soon enough after the press is also a tap.
/// </summary>
public sealed class TouchInputActions : Singleton<TouchInputActions>
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public delegate void InputDeltaEventHandler(Vector2 delta);

    public ActionSet? inputActionAsset;
    public string actionMapName = "";
    public string touchContactActionName = "";
    public string touchPositionActionName = "";
    /// <summary>Only its performed notification is used, as the trigger of a move.</summary>
    public string touchDeltaActionName = "";
    /// <summary>A release sooner than this many game seconds after the press is a tap.</summary>
    public float maxTapTime = 0.2f;

    private double startTouchTime;
    private Vector2 startPosition;
    private Vector2 currentPosition;
    private Vector2 endPosition;
    private Vector2 delta;
    /// <summary>
    /// True from the end of TouchStart until release or disable; TouchMove ignores delta
    /// notifications outside that span.
    /// </summary>
    private bool isTouching;
    private ActionMap? actionMap;
    /// <summary>
    /// Non-null only while the handlers are subscribed, so OnDisabled uses it as its marker.
    /// </summary>
    private GameAction? touchContactAction;
    private GameAction? touchPositionAction;
    private GameAction? touchDeltaAction;

    public static event Action? OnInputStarted
    {
        add => S.OnInputStarted += value;
        remove => S.OnInputStarted -= value;
    }

    public static event Action? OnInputEnded
    {
        add => S.OnInputEnded += value;
        remove => S.OnInputEnded -= value;
    }

    public static event Action? OnTapped
    {
        add => S.OnTapped += value;
        remove => S.OnTapped -= value;
    }

    /// <summary>Raised on each move with the whole drag since the press.</summary>
    public static event InputDeltaEventHandler? OnInputMoved
    {
        add => S.OnInputMoved += value;
        remove => S.OnInputMoved -= value;
    }

    public static Vector2 StartPositionRaw => Instance?.startPosition ?? Vector2.Zero;

    public static Vector2 CurrentPositionRaw => Instance?.currentPosition ?? Vector2.Zero;

    public static Vector2 EndPositionRaw => Instance?.endPosition ?? Vector2.Zero;

    public static Vector2 StartPositionNormalized => InputVectors.ScreenFraction(StartPositionRaw);

    public static Vector2 CurrentPositionNormalized => InputVectors.ScreenFraction(CurrentPositionRaw);

    public static Vector2 EndPositionNormalized => InputVectors.ScreenFraction(EndPositionRaw);

    /// <summary>The drag since the press, in pixels; zero once released.</summary>
    public static Vector2 DeltaInput => Instance?.delta ?? Vector2.Zero;

    public static Vector2 DeltaInputNormalized => InputVectors.NormalizedOrZero(DeltaInput);

    protected override void OnEnabled()
    {
        // On failure nothing is enabled or subscribed, and touchContactAction stays null.
        if (!FindActions())
        {
            return;
        }
        inputActionAsset!.Enable();
        touchContactAction!.Started += TouchStart;
        touchDeltaAction!.Performed += TouchMove;
        touchContactAction.Canceled += TouchEnd;
    }

    protected override void OnDisabled()
    {
        if (touchContactAction == null)
        {
            return;
        }
        inputActionAsset!.Disable();
        touchContactAction.Started -= TouchStart;
        touchDeltaAction!.Performed -= TouchMove;
        touchContactAction.Canceled -= TouchEnd;
        // Clearing the marker makes a further disable return early; the next enable looks the
        // actions up again.
        touchContactAction = null;
        isTouching = false;
    }

    private bool FindActions()
    {
        const string notRead = "touches are not read";
        string owner = $"[TouchInputActions] {this}";
        actionMap = ActionLookup.FindMap(owner, inputActionAsset, actionMapName, notRead);
        var contact = ActionLookup.FindAction(owner, actionMap, touchContactActionName, notRead);
        touchPositionAction = ActionLookup.FindAction(owner, actionMap, touchPositionActionName, notRead);
        touchDeltaAction = ActionLookup.FindAction(owner, actionMap, touchDeltaActionName, notRead);
        if (contact == null || touchPositionAction == null || touchDeltaAction == null)
        {
            return false;
        }
        // Assigned last, through a local, so a partial lookup cannot make OnDisabled remove
        // handlers that were never added.
        touchContactAction = contact;
        return true;
    }

    private void TouchStart(ActionContext context)
    {
        startTouchTime = Clock.TimeAsDouble;
        startPosition = currentPosition = touchPositionAction!.ReadVector2();
        S.OnInputStarted?.Invoke();
        isTouching = true;
    }

    private void TouchMove(ActionContext context)
    {
        if (!isTouching)
        {
            return;
        }
        // The drag comes from the position action, not from the notification's own value: a press
        // at (100, 200) now at (130, 180) gives (30, -20). Both fields are set before the event,
        // so handlers read current values.
        var position = touchPositionAction!.ReadVector2();
        delta = position - startPosition;
        currentPosition = position;
        S.OnInputMoved?.Invoke(delta);
    }

    private void TouchEnd(ActionContext context)
    {
        // Cleared before either event, so tap and end handlers already read a zero DeltaInput.
        delta = Vector2.Zero;
        isTouching = false;
        // The subtraction is done in double before narrowing, which keeps short durations exact at
        // large clock values. With 0.2, a release after 0.15 s raises the tap and then the end;
        // one after 0.25 s raises only the end.
        if ((float)(Clock.TimeAsDouble - startTouchTime) < maxTapTime)
        {
            S.OnTapped?.Invoke();
        }
        // Set after the tap event, so only end handlers see the release position.
        currentPosition = endPosition = touchPositionAction!.ReadVector2();
        S.OnInputEnded?.Invoke();
    }

    private sealed class PerRuntime
    {
        public Action? OnInputStarted;
        public Action? OnInputEnded;
        public Action? OnTapped;
        public InputDeltaEventHandler? OnInputMoved;
    }
}
