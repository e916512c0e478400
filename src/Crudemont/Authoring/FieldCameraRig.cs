using System.Numerics;
using Derrick;

namespace Crudemont.Authoring;

/// <summary>
/// The field's camera: the real camera with its rig, and the player's virtual camera riding behind and above
/// the player, looking down at the player's chest. Stations add their own virtual cameras to the rig.
/// </summary>
public static class FieldCameraRig
{
    public static readonly Color SkyColor = new(0.56f, 0.76f, 0.90f);

    /// <summary>The player's view; the city portal swings away from it by priority.</summary>
    public const int PlayerCameraPriority = 10;

    private static readonly Vector3 FollowOffset = new(0f, 22f, -20f);
    private static readonly Vector3 LookAtHeight = new(0f, 1f, 0f);
    private const float FieldOfView = 45f;
    private const float Damping = 0.25f;
    private const float BlendSeconds = 1.1f;

    /// <summary>The camera following <paramref name="player"/>; returns the player's virtual camera.</summary>
    public static VirtualCamera Build(Transform player)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = player.Position + FollowOffset;
        cameraObject.Transform.LookAt(player.Position + LookAtHeight);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 250f;
        camera.ClearColor = SkyColor;
        cameraObject.AddComponent<CameraRig>().BlendTime = BlendSeconds;

        var target = new SceneObject("Camera Target", player);
        target.Transform.LocalPosition = LookAtHeight;
        var follow = new SceneObject("Player Camera").AddComponent<VirtualCamera>();
        follow.Priority = PlayerCameraPriority;
        follow.Follow = player;
        follow.FollowOffset = FollowOffset;
        follow.LookAt = target.Transform;
        follow.Damping = Damping;
        return follow;
    }
}
