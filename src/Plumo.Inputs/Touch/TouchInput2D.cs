using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Inputs;

/// <summary>
/// The first finger (or the left mouse button) as a press, drag and release in screen pixels, polled each frame
/// and announced through class-wide events.
/// </summary>
public sealed class TouchInput2D : Singleton<TouchInput2D>
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnInputStart
    {
        add => S.OnInputStart += value;
        remove => S.OnInputStart -= value;
    }

    public static event Action? OnInputEnd
    {
        add => S.OnInputEnd += value;
        remove => S.OnInputEnd -= value;
    }

    public static event Action? OnInputMoved
    {
        add => S.OnInputMoved += value;
        remove => S.OnInputMoved -= value;
    }

    public static Vector2 StartPositionRaw => S.startPositionRaw;

    public static Vector2 RuntimePositionRaw => S.runtimePositionRaw;

    public static Vector2 EndPositionRaw => S.endPositionRaw;

    /// <summary>The start as fractions of the screen size.</summary>
    public static Vector2 StartPositionNormalized => InputVectors.ScreenFraction(S.startPositionRaw);

    public static Vector2 RuntimePositionNormalized => InputVectors.ScreenFraction(S.runtimePositionRaw);

    public static Vector2 EndPositionNormalized => InputVectors.ScreenFraction(S.endPositionRaw);

    /// <summary>Game seconds from the start to the last move, or to the end once released.</summary>
    public static float InputDuration => S.inputDuration;

    protected override void OnFrame()
    {
        switch (PrimaryPointer.Read(S.inputStarted, out var point))
        {
            case PressStep.Start:
                S.inputStarted = true;
                S.startPositionRaw = S.runtimePositionRaw = point;
                S.inputStartTime = Clock.TimeAsDouble;
                S.OnInputStart?.Invoke();
                break;
            case PressStep.Move:
                S.inputDuration = (float)(Clock.TimeAsDouble - S.inputStartTime);
                S.runtimePositionRaw = point;
                S.OnInputMoved?.Invoke();
                break;
            case PressStep.End:
                S.inputDuration = (float)(Clock.TimeAsDouble - S.inputStartTime);
                S.endPositionRaw = point;
                S.inputStarted = false;
                S.OnInputEnd?.Invoke();
                break;
        }
    }

    // A press cut off by disabling is dropped, so the next one is taken as a new start.
    protected override void OnDisabled() => S.inputStarted = false;

    private sealed class PerRuntime
    {
        public bool inputStarted;
        public Vector2 startPositionRaw;
        public Vector2 runtimePositionRaw;
        public Vector2 endPositionRaw;
        public double inputStartTime;
        public float inputDuration;
        public Action? OnInputStart;
        public Action? OnInputEnd;
        public Action? OnInputMoved;
    }
}
