using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Inputs;

/// <summary>
/// The first finger (or the left mouse button) as a press, drag and release at the points its ray from the main
/// camera hits in the world, polled each frame and announced through class-wide events. A ray that hits nothing
/// reads the zero vector.
/// </summary>
public sealed class TouchInput3D : Singleton<TouchInput3D>
{
    private static bool inputStarted;
    private static Vector3 startPosition3D;
    private static Vector3 endPosition3D;
    private static Vector3 runtimePosition3D;

    public float rayDistance = 2000f;
    public LayerMask layerMask3D = LayerMask.Everything;
    public bool useOffset3D;
    /// <summary>Added to every screen point, as fractions of the screen size.</summary>
    public Vector2 touch3DOffset;

    private double inputStartTime;
    private float inputDuration;
    private Camera? mainCamera;

    public static event Action? OnInputStart;

    public static event Action? OnInputEnd;

    public static event Action? OnInputMoved;

    public static Vector3 StartPosition3D => startPosition3D;

    public static Vector3 EndPosition3D => endPosition3D;

    public static Vector3 RuntimePosition3D => runtimePosition3D;

    /// <summary>Game seconds from the start to the last move, or to the end once released.</summary>
    public float InputDuration => inputDuration;

    public static Vector3 GetStartPosition3D() => startPosition3D;

    public void SetOffset3D(Vector2 newOffset, bool use)
    {
        touch3DOffset = newOffset;
        useOffset3D = use;
    }

    protected override void OnFirstFrame()
    {
        mainCamera = Camera.Main;
        if (mainCamera == null)
        {
            Log.Warning($"[TouchInput3D] {this} found no main camera; its touches read (0, 0, 0).");
        }
    }

    protected override void OnFrame()
    {
        var step = PrimaryPointer.Read(inputStarted, out var screenPoint);
        if (step == PressStep.None)
        {
            return;
        }
        var point = WorldPoint(screenPoint);
        switch (step)
        {
            case PressStep.Start:
                inputStarted = true;
                startPosition3D = runtimePosition3D = point;
                inputStartTime = Clock.TimeAsDouble;
                OnInputStart?.Invoke();
                break;
            case PressStep.Move:
                inputDuration = (float)(Clock.TimeAsDouble - inputStartTime);
                runtimePosition3D = point;
                OnInputMoved?.Invoke();
                break;
            default:
                inputDuration = (float)(Clock.TimeAsDouble - inputStartTime);
                endPosition3D = point;
                inputStarted = false;
                OnInputEnd?.Invoke();
                break;
        }
    }

    // A press cut off by disabling is dropped, so the next one is taken as a new start.
    protected override void OnDisabled() => inputStarted = false;

    private Vector3 WorldPoint(Vector2 screenPoint)
    {
        if (useOffset3D)
        {
            screenPoint += touch3DOffset * InputVectors.ScreenSize;
        }
        if (!Component.Exists(mainCamera))
        {
            return Vector3.Zero;
        }
        var ray = mainCamera!.ScreenPointToRay(screenPoint);
        return PhysicsWorld.Raycast(ray.Origin, ray.Direction, out var hit, rayDistance, layerMask3D) ? hit.Point : Vector3.Zero;
    }

    /// <summary>Back to how the process started.</summary>
    internal static void ResetStatics()
    {
        inputStarted = false;
        startPosition3D = default;
        endPosition3D = default;
        runtimePosition3D = default;
        OnInputStart = null;
        OnInputEnd = null;
        OnInputMoved = null;
    }
}
