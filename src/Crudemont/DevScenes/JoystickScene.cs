/*
 * Builds a small fenced yard for trying out the player's movement, entirely in code. Definition
 * pairs the scene's name with Build, which places the yard, the player, the camera and the
 * interface in turn. The player must exist before the last two, because the camera follows its
 * transform and the joystick is built with it. Sizes and colours shared between the steps are the
 * constants at the top.
 */
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Plumo.Characters;
using static Crudemont.Authoring.ScenePieces;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.DevScenes;

/// <summary>
/// A yard to try the player's movement in: the player walks where the floating joystick points, shown under
/// the finger or the mouse anywhere on the screen, or at the bottom while keys or a pad's stick steer it, and
/// the camera follows.
/// </summary>
public static class JoystickScene
{
    /// <summary>
    /// The help of --scene mentions this name in its text, so a change here must be repeated there.
    /// </summary>
    public const string Name = "Joystick";

    private const float PlayerSpeed = 5f;

    public static readonly Color SkyColor = new(0.56f, 0.76f, 0.90f);

    /// <summary>
    /// Distance between the centre lines of opposite fences. The ground is 4 larger, so it reaches
    /// 2 beyond the fence on each side.
    /// </summary>
    private const float YardSize = 40f;

    private static readonly Vector2 Reference = new(1920f, 1080f);
    /// <summary>
    /// Places the camera 9 up and 9.5 back along negative Z.
    /// </summary>
    private static readonly Vector3 CameraOffset = new(0f, 9f, -9.5f);
    private static readonly Color DarkSand = new(0.85f, 0.70f, 0.47f);
    private static readonly Color Fence = new(0.55f, 0.38f, 0.24f);
    private static readonly Color Crate = new(0.80f, 0.55f, 0.30f);
    private static readonly Color PanelColor = new(0.10f, 0.14f, 0.22f, 0.78f);

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        BuildYard();
        var player = BuildPlayer(new Vector3(0f, 0f, 0f));
        BuildCamera(player);
        BuildInterface(player.Transform);
    }

    private static void BuildYard()
    {
        Sun(new Vector3(0.45f, -1f, 0.55f));
        // A box 1 high centred at -0.5 has its top at height 0, the level the player's feet and
        // the obstacles are placed on.
        Part("Ground", null, MeshShape.Box, new Vector3(0f, -0.5f, 0f), new Vector3(YardSize + 4f, 1f, YardSize + 4f), Palette.Sand).AddComponent<BoxCollider>();
        // Darker tiles in a chequer, so motion reads against the ground.
        for (int x = -5; x <= 5; x++)
        {
            for (int z = -5; z <= 5; z++)
            {
                // Comparing with 0 also works left of the centre, where an odd sum such as -5
                // leaves a remainder of -1, not 1. Of the 121 places, 61 get a tile.
                if ((x + z) % 2 == 0)
                {
                    // The lift of 0.01 keeps the tile from flickering against the ground's top at
                    // height 0.
                    Part("Tile", null, MeshShape.Plane, new Vector3(x * 4f, 0.01f, z * 4f), new Vector3(0.4f, 1f, 0.4f), DarkSand);
                }
            }
        }
        // A low fence keeps the player in the yard.
        const float edge = YardSize * 0.5f;
        // Each fence is centred 20 from the middle and is 0.4 thick, so its inner face lies at
        // 19.8. At a length of 40 the four overlap at the corners and leave no gap.
        Obstacle("Fence", MeshShape.Box, new Vector3(0f, 0.4f, edge), new Vector3(YardSize, 0.8f, 0.4f), Fence);
        Obstacle("Fence", MeshShape.Box, new Vector3(0f, 0.4f, -edge), new Vector3(YardSize, 0.8f, 0.4f), Fence);
        Obstacle("Fence", MeshShape.Box, new Vector3(edge, 0.4f, 0f), new Vector3(0.4f, 0.8f, YardSize), Fence);
        Obstacle("Fence", MeshShape.Box, new Vector3(-edge, 0.4f, 0f), new Vector3(0.4f, 0.8f, YardSize), Fence);
        Obstacle("Crate", MeshShape.Box, new Vector3(-5f, 0.6f, 4f), new Vector3(1.2f), Crate);
        // Stands 1.2 to the left of the crate before it, exactly a crate's width, so their sides
        // meet at x = -5.6 and leave no way between them.
        Obstacle("Crate", MeshShape.Box, new Vector3(-6.2f, 0.6f, 4.4f), new Vector3(1.2f), Crate);
        Obstacle("Barrel", MeshShape.Cylinder, new Vector3(5f, 0.6f, 3f), new Vector3(0.85f, 0.6f, 0.85f), Palette.BarrelBlue);
        Obstacle("Barrel", MeshShape.Cylinder, new Vector3(6f, 0.6f, 3.4f), new Vector3(0.85f, 0.6f, 0.85f), Palette.BarrelRed);
        Obstacle("Barrel", MeshShape.Cylinder, new Vector3(3.5f, 0.6f, -4f), new Vector3(0.85f, 0.6f, 0.85f), Palette.BarrelBlue);
        Obstacle("Crate", MeshShape.Box, new Vector3(-3f, 0.6f, -5f), new Vector3(1.2f), Crate);
    }

    /// <summary>
    /// Adds a box collider whatever the shape, so barrels too are solid as boxes rather than as
    /// cylinders.
    /// </summary>
    private static void Obstacle(string name, MeshShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var part = Part(name, null, shape, position, scale, color);
        part.AddComponent<BoxCollider>();
    }

    /// <summary>The player's figure on a body and capsule, moved by the joystick, bobbing as it walks.</summary>
    private static SceneObject BuildPlayer(Vector3 feet)
    {
        var controller = PlayerCharacter.Figure<PlayerCharacterController>(feet);
        controller.Speed = PlayerSpeed;
        controller.CornerReach = PlayerCharacter.CornerReach;
        // The controller is given this loaded receiver for its input; BuildInterface hands the
        // joystick only the player's transform, not the controller.
        controller.InputReceiver = Assets.Load<InputReceiver>("Characters/JoystickInput");
        var player = controller.SceneObject;
        // Greets the player face on; the first step turns it the way it goes.
        player.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        return player;
    }

    private static void BuildCamera(SceneObject player)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.ClearColor = SkyColor;
        cameraObject.AddComponent<CameraRig>();

        // A child of the player, so it moves along without any code. Looking at a point 1 above
        // the player's origin aims the view at the body instead of the ground at its feet.
        var target = new SceneObject("Camera Target", player.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // The virtual camera is a separate object from the one that draws; what to follow and how
        // is set here, while the lens and sky colour are set on the main camera.
        var follow = new SceneObject("Follow Camera").AddComponent<VirtualCamera>();
        follow.Follow = player.Transform;
        follow.FollowOffset = CameraOffset;
        follow.LookAt = target.Transform;
        follow.Damping = 0.2f;
    }

    private static void BuildInterface(Transform player)
    {
        var canvas = Canvas("Interface", Reference);
        // The corner radius is half the height of 84, which rounds the ends into half circles.
        var hint = Panel("Hint Panel", canvas, Top, new Vector2(0f, -36f), new Vector2(980f, 84f), PanelColor, cornerRadius: 42f);
        // The hint promises a drag anywhere, so the panel must not take a press that lands on it.
        hint.AcceptsPointer = false;
        Text("Hint", hint, "Drag anywhere, or steer with <b>WASD</b>, the <b>arrows</b> or a pad's <b>left stick</b>", 34f, Color.White);

        FieldJoystick.Build(canvas, player);
    }
}
