using System.Numerics;
using Derrick.Backend;

namespace Derrick;

/// <summary>
/// A perspective view of the world from its transform, looking along its forward (+Z) with its up as up.
/// The scene is drawn through <see cref="Main"/>. Screen points are pixels from the bottom-left corner of
/// <see cref="Screen"/>, Y up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [Authored] private float fieldOfView = 60f;
    [Authored] private float nearClip = 0.3f;
    [Authored] private float farClip = 1000f;
    [Authored] private Color clearColor = new(0.19f, 0.30f, 0.47f);
    [Authored] private int priority;
    [Authored] private float minimumAspect;

    /// <summary>
    /// The camera the scene is drawn through: among the enabled cameras tagged <see cref="MainCameraTag"/>, or
    /// all enabled cameras when none is tagged, the one with the highest <see cref="Priority"/>; on a tie the
    /// one enabled first. Null when no camera is enabled.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Cameras;
            Camera? best = null;
            bool bestTagged = false;
            for (int i = 0; i < cameras.Length; i++)
            {
                var camera = cameras[i];
                bool tagged = camera.CompareTag(MainCameraTag);
                if (best == null || (tagged && !bestTagged) || (tagged == bestTagged && camera.priority > best.priority))
                {
                    best = camera;
                    bestTagged = tagged;
                }
            }
            return best;
        }
    }

    /// <summary>Vertical field of view in degrees, between 0 and 180 (both excluded).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view is between 0 and 180 degrees.");
    }

    /// <summary>Distance of the nearest drawn point, in front of the camera.</summary>
    public float NearClip
    {
        get => nearClip;
        set => nearClip = value > 0f && value < farClip ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"The near clip distance is above 0 and below the far clip distance ({farClip}).");
    }

    /// <summary>Distance of the farthest drawn point.</summary>
    public float FarClip
    {
        get => farClip;
        set => farClip = value > nearClip && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"The far clip distance is finite and above the near clip distance ({nearClip}).");
    }

    /// <summary>What the picture shows where nothing is drawn.</summary>
    public Color ClearColor
    {
        get => clearColor;
        set => clearColor = value;
    }

    /// <summary>Higher wins when several cameras could be the main one.</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>
    /// The narrowest picture, width over height, whose width the view keeps: in a narrower window the vertical
    /// field of view widens so the horizontal one stays what this aspect gives. 0 keeps the vertical field of
    /// view at any size.
    /// </summary>
    public float MinimumAspect
    {
        get => minimumAspect;
        set => minimumAspect = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The minimum aspect is 0 (none) or a finite width over height.");
    }

    /// <summary>How many times wider the drawn view is than <see cref="FieldOfView"/> gives: 1, or more in a window narrower than <see cref="MinimumAspect"/>.</summary>
    public float ViewWidening => Aspect < minimumAspect ? minimumAspect / Aspect : 1f;

    /// <summary>The vertical field of view the picture is drawn with, in degrees: <see cref="FieldOfView"/>, widened in a window narrower than <see cref="MinimumAspect"/>.</summary>
    public float DrawnFieldOfView => 2f * MathF.Atan(HalfHeightAtUnitDistance()) * Rotation.RadToDeg;

    /// <summary>
    /// The vertical field of view, in degrees, that keeps the horizontal one <paramref name="fieldOfView"/> has at
    /// <paramref name="keptAspect"/> in a picture of <paramref name="aspect"/>: <paramref name="fieldOfView"/> itself
    /// in a picture at least that wide.
    /// </summary>
    public static float WidenedFieldOfView(float fieldOfView, float aspect, float keptAspect) => aspect >= keptAspect
        ? fieldOfView
        : 2f * MathF.Atan(MathF.Tan(fieldOfView * 0.5f * Rotation.DegToRad) * keptAspect / aspect) * Rotation.RadToDeg;

    /// <summary>Width over height of the picture.</summary>
    public float Aspect => Screen.Aspect;

    /// <summary>
    /// From world space to this camera's space: X right, Y up, Z forward (left-handed, like the world).
    /// The transform's scale does not apply.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.WorldRotation));

    /// <summary>
    /// Where a world point appears: X and Y in screen pixels (bottom-left origin, Y up), Z its distance in
    /// front of the camera along its forward, in world units. Z is negative for points behind the camera,
    /// whose X and Y are then mirrored through the centre and mean nothing on screen.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var p = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        float depth = MathF.Abs(p.Z) < 1e-6f ? (p.Z < 0f ? -1e-6f : 1e-6f) : p.Z;
        float halfHeight = HalfHeightAtUnitDistance();
        float ndcX = p.X / (depth * halfHeight * Aspect);
        float ndcY = p.Y / (depth * halfHeight);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (ndcY + 1f) * 0.5f * Screen.Height, p.Z);
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels, bottom-left origin), starting on the near clip
    /// plane so it never meets what lies between the camera and what it draws.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float halfHeight = HalfHeightAtUnitDistance();
        float ndcX = screenPoint.X / Screen.Width * 2f - 1f;
        float ndcY = screenPoint.Y / Screen.Height * 2f - 1f;
        var local = new Vector3(ndcX * halfHeight * Aspect, ndcY * halfHeight, 1f);
        var rotation = Transform.WorldRotation;
        var origin = Transform.Position + Vector3.Transform(local * nearClip, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);

    private float HalfHeightAtUnitDistance()
    {
        return MathF.Tan(fieldOfView * 0.5f * Rotation.DegToRad) * ViewWidening;
    }
}
