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
    private static bool inputStarted;
    private static Vector2 startPositionRaw;
    private static Vector2 runtimePositionRaw;
    private static Vector2 endPositionRaw;
    private static double inputStartTime;
    private static float inputDuration;

    public static event Action? OnInputStart;

    public static event Action? OnInputEnd;

    public static event Action? OnInputMoved;

    public static Vector2 StartPositionRaw => startPositionRaw;

    public static Vector2 RuntimePositionRaw => runtimePositionRaw;

    public static Vector2 EndPositionRaw => endPositionRaw;

    /// <summary>The start as fractions of the screen size.</summary>
    public static Vector2 StartPositionNormalized => InputVectors.ScreenFraction(startPositionRaw);

    public static Vector2 RuntimePositionNormalized => InputVectors.ScreenFraction(runtimePositionRaw);

    public static Vector2 EndPositionNormalized => InputVectors.ScreenFraction(endPositionRaw);

    /// <summary>Game seconds from the start to the last move, or to the end once released.</summary>
    public static float InputDuration => inputDuration;

    protected override void OnFrame()
    {
        switch (PrimaryPointer.Read(inputStarted, out var point))
        {
            case PressStep.Start:
                inputStarted = true;
                startPositionRaw = runtimePositionRaw = point;
                inputStartTime = Clock.TimeAsDouble;
                OnInputStart?.Invoke();
                break;
            case PressStep.Move:
                inputDuration = (float)(Clock.TimeAsDouble - inputStartTime);
                runtimePositionRaw = point;
                OnInputMoved?.Invoke();
                break;
            case PressStep.End:
                inputDuration = (float)(Clock.TimeAsDouble - inputStartTime);
                endPositionRaw = point;
                inputStarted = false;
                OnInputEnd?.Invoke();
                break;
        }
    }

    // A press cut off by disabling is dropped, so the next one is taken as a new start.
    protected override void OnDisabled() => inputStarted = false;

    /// <summary>Back to how the process started.</summary>
    internal static void ResetStatics()
    {
        inputStarted = false;
        startPositionRaw = default;
        runtimePositionRaw = default;
        endPositionRaw = default;
        inputStartTime = 0;
        inputDuration = 0;
        OnInputStart = null;
        OnInputEnd = null;
        OnInputMoved = null;
    }
}
