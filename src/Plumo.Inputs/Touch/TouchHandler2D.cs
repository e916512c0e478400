using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// Turns the press, drag and release of <see cref="TouchInputActions"/> into taps, swipes and moves of the
/// first finger (or the mouse).
/// </summary>
public sealed class TouchHandler2D : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action<Vector2>? OnMove
    {
        add => S.OnMove += value;
        remove => S.OnMove -= value;
    }

    public static event Action? OnTapped
    {
        add => S.OnTapped += value;
        remove => S.OnTapped -= value;
    }

    public static event Action? OnSwipe
    {
        add => S.OnSwipe += value;
        remove => S.OnSwipe -= value;
    }

    /// <summary>When set, moves are held back during the first 80 % of the tap time, so a tap does not also move.</summary>
    public bool hasTapMaxDuration;
    /// <summary>A release at most this many game seconds after the press is a tap.</summary>
    public float tapMaxDuration = 0.2f;

    private bool inputStarted;
    private Vector2 inputRuntimePosition;
    private Vector2 inputRuntimePreviousPosition;
    private Vector2 inputPos;
    private double inputStartTime;
    private float inputDuration;
    private bool subscribed;

    protected override void OnFirstFrame()
    {
        subscribed = true;
        TouchInputActions.OnInputStarted += Started;
        TouchInputActions.OnInputMoved += Moved;
        TouchInputActions.OnInputEnded += Ended;
    }

    protected override void OnDestroyed()
    {
        if (!subscribed)
        {
            return;
        }
        subscribed = false;
        TouchInputActions.OnInputStarted -= Started;
        TouchInputActions.OnInputMoved -= Moved;
        TouchInputActions.OnInputEnded -= Ended;
    }

    // The pointer is read directly: action notifications come before the frame's updates, so a position polled
    // by another component in them would still be the last frame's (at a press, the previous press's).
    private void Started()
    {
        inputStarted = true;
        inputPos = PrimaryPointer.Position;
        inputRuntimePreviousPosition = inputRuntimePosition = inputPos;
        inputStartTime = Clock.TimeAsDouble;
    }

    private void Moved(Vector2 ignoredDelta)
    {
        if (!inputStarted)
        {
            return;
        }
        inputPos = PrimaryPointer.Position;
        inputDuration = (float)(Clock.TimeAsDouble - inputStartTime);
        if (Vector2.DistanceSquared(inputPos, inputRuntimePreviousPosition) >= 1e-10f)
        {
            S.OnSwipe?.Invoke();
        }
        var previous = inputRuntimePosition;
        inputRuntimePreviousPosition = previous;
        inputRuntimePosition = inputPos;
        if (!hasTapMaxDuration || inputDuration > 0.8f * tapMaxDuration)
        {
            S.OnMove?.Invoke(inputPos - previous);
        }
    }

    private void Ended()
    {
        if (!inputStarted)
        {
            return;
        }
        inputPos = PrimaryPointer.Position;
        inputStarted = false;
        inputDuration = (float)(Clock.TimeAsDouble - inputStartTime);
        if (inputDuration <= tapMaxDuration)
        {
            S.OnTapped?.Invoke();
        }
    }

    private sealed class PerRuntime
    {
        public Action<Vector2>? OnMove;
        public Action? OnTapped;
        public Action? OnSwipe;
    }
}
