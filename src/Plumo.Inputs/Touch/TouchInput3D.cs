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
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public float rayDistance = 2000f;
    public LayerMask layerMask3D = LayerMask.Everything;
    public bool useOffset3D;
    /// <summary>Added to every screen point, as fractions of the screen size.</summary>
    public Vector2 touch3DOffset;

    private double inputStartTime;
    private float inputDuration;
    private Camera? mainCamera;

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

    public static Vector3 StartPosition3D => S.startPosition3D;

    public static Vector3 EndPosition3D => S.endPosition3D;

    public static Vector3 RuntimePosition3D => S.runtimePosition3D;

    /// <summary>Game seconds from the start to the last move, or to the end once released.</summary>
    public float InputDuration => inputDuration;

    public static Vector3 GetStartPosition3D() => S.startPosition3D;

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
        var step = PrimaryPointer.Read(S.inputStarted, out var screenPoint);
        if (step == PressStep.None)
        {
            return;
        }
        var point = WorldPoint(screenPoint);
        switch (step)
        {
            case PressStep.Start:
                S.inputStarted = true;
                S.startPosition3D = S.runtimePosition3D = point;
                inputStartTime = Clock.TimeAsDouble;
                S.OnInputStart?.Invoke();
                break;
            case PressStep.Move:
                inputDuration = (float)(Clock.TimeAsDouble - inputStartTime);
                S.runtimePosition3D = point;
                S.OnInputMoved?.Invoke();
                break;
            default:
                inputDuration = (float)(Clock.TimeAsDouble - inputStartTime);
                S.endPosition3D = point;
                S.inputStarted = false;
                S.OnInputEnd?.Invoke();
                break;
        }
    }

    // A press cut off by disabling is dropped, so the next one is taken as a new start.
    protected override void OnDisabled() => S.inputStarted = false;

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

    private sealed class PerRuntime
    {
        public bool inputStarted;
        public Vector3 startPosition3D;
        public Vector3 endPosition3D;
        public Vector3 runtimePosition3D;
        public Action? OnInputStart;
        public Action? OnInputEnd;
        public Action? OnInputMoved;
    }
}
