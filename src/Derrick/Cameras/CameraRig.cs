using System.Numerics;

namespace Derrick;

/// <summary>
/// Drives the <see cref="Camera"/> on its own object from the virtual cameras. After the frame's updates
/// (so followed objects have moved, and position constraints have been applied) it shows the enabled
/// <see cref="VirtualCamera"/> with the highest priority, the most recently enabled among equals. When that
/// changes, the view blends from where it is to the new camera over <see cref="BlendTime"/>, easing position,
/// rotation and field of view (widened as the shown camera's <see cref="VirtualCamera.KeptAspect"/> asks) along <see cref="BlendEase"/>; a change during a blend starts a new blend from
/// the view of that moment. With no virtual camera enabled the real camera stays where it is.
/// </summary>
public sealed class CameraRig : Component
{
    [Authored] private float blendTime = 1f;
    [Authored] private EaseCurve blendEase = EaseCurve.SineInOut;
    [Authored] private bool useUnscaledTime;

    private Camera? camera;
    private bool warnedNoCamera;
    private float ownFieldOfView;
    private VirtualCamera? liveCamera;
    private bool isBlending;
    private float blendElapsed;
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation;
    private float blendFromFieldOfView;

    /// <summary>Raised when the shown virtual camera changes: the one before (or none), then the new one (or none).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveCameraChanged;

    /// <summary>The virtual camera shown (blended towards, during a blend); null when none is enabled.</summary>
    public VirtualCamera? LiveCamera => liveCamera;

    public bool IsBlending => isBlending;

    /// <summary>Seconds a change of virtual camera takes; 0 cuts.</summary>
    public float BlendTime
    {
        get => blendTime;
        set => blendTime = Checked.NonNegative(value, nameof(BlendTime));
    }

    public EaseCurve BlendEase
    {
        get => blendEase;
        set => blendEase = value;
    }

    /// <summary>Blend and damp on real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime
    {
        get => useUnscaledTime;
        set => useUnscaledTime = value;
    }

    protected override void OnDisabled()
    {
        liveCamera = null;
        isBlending = false;
    }

    protected override void OnAfterFrame()
    {
        if (!FindCamera())
        {
            return;
        }
        float deltaTime = useUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        PositionConstraint.ApplyAll();

        var cameras = VirtualCamera.EnabledCameras;
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Length; i++)
        {
            var candidate = cameras[i];
            candidate.UpdatePose(deltaTime);
            // Later in the list means enabled more recently, which wins a tie.
            if (best == null || candidate.Priority >= best.Priority)
            {
                best = candidate;
            }
        }

        if (best != liveCamera)
        {
            SwitchTo(best);
        }
        else if (isBlending)
        {
            blendElapsed += deltaTime;
        }
        if (liveCamera != null)
        {
            ShowLiveCamera();
        }
    }

    private bool FindCamera()
    {
        if (Exists(camera))
        {
            return true;
        }
        camera = GetComponent<Camera>();
        if (camera == null)
        {
            if (!warnedNoCamera)
            {
                Log.Warning($"{this} has no {nameof(Camera)} on its object to drive.");
                warnedNoCamera = true;
            }
            return false;
        }
        ownFieldOfView = camera.FieldOfView;
        return true;
    }

    private void SwitchTo(VirtualCamera? next)
    {
        var previous = liveCamera;
        liveCamera = next;
        // The first camera shown is cut to: there is no view yet to blend from.
        isBlending = previous != null && next != null && blendTime > 0f;
        if (isBlending)
        {
            var view = camera!.Transform;
            blendFromPosition = view.Position;
            blendFromRotation = view.WorldRotation;
            blendFromFieldOfView = camera.FieldOfView;
            blendElapsed = 0f;
        }
        LiveCameraChanged?.Invoke(previous, next);
    }

    private void ShowLiveCamera()
    {
        var source = liveCamera!.Transform;
        var position = source.Position;
        var rotation = source.WorldRotation;
        float fieldOfView = Camera.WidenedFieldOfView(liveCamera.FieldOfView ?? ownFieldOfView, Screen.Aspect, liveCamera.KeptAspect);
        if (isBlending)
        {
            // Summed float frame times can fall a hair short of a whole blend.
            if (blendElapsed >= blendTime - 1e-5f)
            {
                isBlending = false;
            }
            else
            {
                float t = Easing.Evaluate(blendEase, blendElapsed / blendTime);
                position = Vector3.Lerp(blendFromPosition, position, t);
                rotation = Quaternion.Slerp(blendFromRotation, rotation, t);
                fieldOfView = blendFromFieldOfView + (fieldOfView - blendFromFieldOfView) * t;
            }
        }
        var view = camera!.Transform;
        view.Position = position;
        view.WorldRotation = rotation;
        camera.FieldOfView = fieldOfView;
    }
}
