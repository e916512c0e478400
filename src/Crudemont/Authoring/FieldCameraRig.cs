using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Authoring;

/// <summary>
/// The field's camera: the real camera with its rig, and the player's virtual camera, which looks down on the
/// player from behind and frames him with the place he is going to (see <see cref="FieldFraming"/>), closer in a
/// portrait window than in a landscape one. Stations add their own virtual cameras to the rig.
/// </summary>
public static class FieldCameraRig
{
    public static readonly Color SkyColor = new(0.56f, 0.76f, 0.90f);

    /// <summary>The player's view; the city portal swings away from it by priority.</summary>
    public const int PlayerCameraPriority = 10;

    // The lens the city camera keeps, and the one the player's view starts from.
    private const float FieldOfView = 45f;
    private const float BlendSeconds = 1.1f;

    private static readonly FieldViewShape Portrait = new(Pitch: 58f, FieldOfView: 54f, Nearest: 18f, Farthest: 44f, Placement: 0.8f);
    private static readonly FieldViewShape Landscape = new(Pitch: 52f, FieldOfView: 42f, Nearest: 27f, Farthest: 40f, Placement: 0.6f);
    private const float PortraitAspect = 9f / 16f;
    private const float LandscapeAspect = 16f / 9f;
    private static readonly ScreenMargins Margins = new(left: 0.05f, right: 0.05f, top: 0.03f, bottom: 0.09f);
    private const float BodyHeight = 2f;
    // Room on either side of the player: his figure, his name tag and a follower beside him.
    private const float BodyReach = 2.5f;
    private const int FramedBarrels = 10;
    private const float FramingSeconds = 0.45f;
    private const float GuideReach = 30f;
    private const float HeadingWeight = 0.35f;
    private const float FocusSwitchMargin = 2f;
    private static readonly Vector3 GuideTargetHalfSize = new(2f, 1f, 2f);

    /// <summary>The camera following <paramref name="player"/>; returns the framing of the player's view, to be given its places.</summary>
    public static FieldFraming Build(ThePlayer player)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 250f;
        camera.ClearColor = SkyColor;
        cameraObject.AddComponent<CameraRig>().BlendTime = BlendSeconds;

        var viewObject = new SceneObject("Player Camera");
        var view = viewObject.AddComponent<VirtualCamera>();
        view.Priority = PlayerCameraPriority;
        var framing = viewObject.AddComponent<FieldFraming>();
        framing.player = player;
        framing.view = view;
                framing.portrait = Portrait;
        framing.landscape = Landscape;
        framing.portraitAspect = PortraitAspect;
        framing.landscapeAspect = LandscapeAspect;
        framing.margins = Margins;
        framing.bodyHeight = BodyHeight;
        framing.bodyReach = BodyReach;
        framing.framedBarrels = FramedBarrels;
        framing.damping = FramingSeconds;
        framing.guideReach = GuideReach;
        framing.headingWeight = HeadingWeight;
        framing.switchMargin = FocusSwitchMargin;
        framing.guideTargetHalfSize = GuideTargetHalfSize;
        return framing;
    }

    /// <summary>
    /// Gives the player's view what it frames: the field's places, the guide's arrow, the interface's lowest element
    /// at the top, which the player's stack fades under too, and the panels at the bottom it keeps above; the stack
    /// thins above the barrels it frames.
    /// </summary>
    public static void Frame(FieldFraming framing, FramedPlace[] places, DirectionalSequenceOfArrow? guide, RectangleTransform? keepBelow,
        RectangleTransform[] keepAbove)
    {
        framing.places = places;
        framing.guide = guide;
        framing.keepBelow = keepBelow;
        framing.keepAbove = keepAbove;
        if (framing.player?.GetComponent<CarriedStackFade>() is { } fade)
        {
            fade.keepBelow = keepBelow;
            fade.opaqueBarrels = FramedBarrels;
        }
    }
}
