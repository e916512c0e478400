using System.Numerics;
using Derrick;

namespace Crudemont.Authoring;

/// <summary>
/// The field's camera: the real camera with its rig, and the player's virtual camera riding high behind the
/// player, looking down at a point a little ahead of him, so the start shows the field up to the portal and a
/// stack on his back does not stand between him and the camera. A window narrower than 16:9 keeps the field's
/// width in view. Stations add their own virtual cameras to the rig.
/// </summary>
public static class FieldCameraRig
{
    public static readonly Color SkyColor = new(0.56f, 0.76f, 0.90f);

    /// <summary>The player's view; the city portal swings away from it by priority.</summary>
    public const int PlayerCameraPriority = 10;

    private static readonly Vector3 FollowOffset = new(0f, 30f, -20f);
    // In world axes, not the player's: he turns as he walks, the view must not.
    private static readonly Vector3 LookAhead = new(0f, 0f, 13f);
    private const float FieldOfView = 45f;
    private const float WidestKeptAspect = 16f / 9f;
    private const float Damping = 0.25f;
    private const float BlendSeconds = 1.1f;

    /// <summary>The camera following <paramref name="player"/>; returns the player's virtual camera.</summary>
    public static VirtualCamera Build(Transform player)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = player.Position + FollowOffset;
        cameraObject.Transform.LookAt(player.Position + LookAhead);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.MinimumAspect = WidestKeptAspect;
        camera.NearClip = 0.5f;
        camera.FarClip = 250f;
        camera.ClearColor = SkyColor;
        cameraObject.AddComponent<CameraRig>().BlendTime = BlendSeconds;

        var target = new SceneObject("Camera Target");
        target.Transform.Position = player.Position + LookAhead;
        var ahead = target.AddComponent<PositionConstraint>();
        ahead.AddSource(new ConstraintSource(player, 1f));
        ahead.TranslationOffset = LookAhead;
        var follow = new SceneObject("Player Camera").AddComponent<VirtualCamera>();
        follow.Priority = PlayerCameraPriority;
        follow.Follow = player;
        follow.FollowOffset = FollowOffset;
        follow.LookAt = target.Transform;
        follow.Damping = Damping;
        return follow;
    }
}
