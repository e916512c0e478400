/*
 * Builds a demonstration stage whose camera view is switched from its interface. Build loads the
 * icon sheet once for both the tank's label and the title panel, and makes the cameras first
 * because the interface needs the close-up. BuildStage places the shapes, the worker and the
 * coins. BuildInterface ends by handing the button, click text, close-up, punch and bar fill to a
 * ShowcaseControls component, which runs them from then on: a click reaches its SwitchView, and
 * its OnFrame moves the bar.
 */
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using static Crudemont.Authoring.ScenePieces;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.DevScenes;

/// <summary>
/// The engine's parts on one stage: lit shapes and a worker on soft shadows, a labelled billboard with a
/// coloured span and an inline coin, a coin burst, and an interface with a title panel, a progress bar and a
/// button that reacts to the pointer and swaps the camera view with a smooth blend.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static readonly Color BackdropColor = new(0.60f, 0.80f, 0.93f);
    public static readonly Color PanelColor = new(0.10f, 0.14f, 0.22f, 0.82f);
    public static readonly Color ButtonColor = new(0.98f, 0.55f, 0.12f);
    public static readonly Color HighlightColor = new(1.00f, 0.83f, 0.30f);
    public static readonly Color TankColor = new(0.24f, 0.55f, 0.86f);

    private static readonly Vector2 Reference = new(1920f, 1080f);
    private static readonly Color Grass = new(0.55f, 0.74f, 0.38f);
    private static readonly Color Crate = new(0.80f, 0.55f, 0.30f);
    private static readonly Color Ball = new(0.90f, 0.25f, 0.30f);
    private static readonly Color Capsule = new(0.55f, 0.38f, 0.80f);
    private static readonly Color BarBack = new(0.08f, 0.10f, 0.16f, 0.9f);
    private static readonly Color BarFill = new(0.36f, 0.82f, 0.36f);

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        var sheet = Assets.Load<SpriteSheet>("Sprites/Icons");
        var closeUp = BuildCameras();
        BuildStage(sheet);
        BuildInterface(sheet, closeUp);
    }

    /// <summary>The real camera on a rig, an overview shown from the start and a close-up of the tank that the button brings in.</summary>
    private static VirtualCamera BuildCameras()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.ClearColor = BackdropColor;
        cameraObject.AddComponent<CameraRig>().BlendTime = 1.2f;

        var overview = new SceneObject("Overview Camera");
        overview.Transform.Position = new Vector3(0f, 7f, -10.5f);
        overview.Transform.LookAt(new Vector3(0f, 1f, 1f));
        // The middle value of the switch: SwitchView toggles the close-up between 0 and 20, so it
        // ranks below this 10 at the start, above it after one click and below it again after the
        // second. A new priority here has to stay between those two.
        overview.AddComponent<VirtualCamera>().Priority = 10;

        // A bare point to aim at, since the tank itself is built later, in BuildStage. It repeats
        // the tank's x and z by hand and sits 0.6 above its centre, so moving the tank means
        // moving this too.
        var tank = new SceneObject("Close-up Target");
        tank.Transform.Position = new Vector3(3.5f, 1.8f, 2f);
        var closeObject = new SceneObject("Close-up Camera");
        var closeUp = closeObject.AddComponent<VirtualCamera>();
        closeUp.Priority = 0;
        closeUp.Follow = tank.Transform;
        // Added to the target, this puts the close-up at (6, 4.4, -5.5), in front of the tank and
        // a little to its right.
        closeUp.FollowOffset = new Vector3(2.5f, 2.6f, -7.5f);
        closeUp.LookAt = tank.Transform;

        Sun(new Vector3(0.4f, -1f, 0.6f), intensity: 0.75f);
        return closeUp;
    }

    private static void BuildStage(SpriteSheet? sheet)
    {
        // Spans -15 to 15 in x and -8 to 16 in z, with its top at y 0.
        var ground = Part("Ground", null, MeshShape.Box, new Vector3(0f, -0.5f, 4f), new Vector3(30f, 1f, 24f), Grass);
        ground.AddComponent<BoxCollider>();

        var crate = Part("Crate", null, MeshShape.Box, new Vector3(-4f, 0.75f, 2f), new Vector3(1.5f, 1.5f, 1.5f), Crate, new Vector3(0f, 20f, 0f));
        // At 25 degrees a second a full turn takes 14.4 seconds, starting from the 20 degrees
        // given above.
        crate.AddComponent<Spinner>().DegreesPerSecond = 25f;
        Part("Ball", null, MeshShape.Sphere, new Vector3(-1.5f, 0.7f, 4f), new Vector3(1.4f), Ball);
        Part("Capsule", null, MeshShape.Capsule, new Vector3(0.8f, 1f, 6f), new Vector3(0.9f, 0.7f, 0.9f), Capsule);
        var tank = Part("Tank", null, MeshShape.Cylinder, new Vector3(3.5f, 1.2f, 2f), new Vector3(2.2f, 1.2f, 2.2f), TankColor);

        var label = new SceneObject("Tank Label");
        // Read from the tank, so the label lands at y 3.1 and follows an edit of the tank's place.
        // It is not a child, so it would stay behind if the tank moved while the scene runs.
        label.Transform.Position = tank.Transform.Position + new Vector3(0f, 1.9f, 0f);
        var text = label.AddComponent<WorldLabel>();
        text.Text = "<b>Tank</b> <color=#FFD34D>1.2K</color> <sprite name=\"Coin\">";
        text.FontSize = 0.7f;
        text.FaceCamera = true;
        // The sprite tag in the text names its icon, and this sheet is where that name is looked
        // up.
        text.SpriteSheet = sheet;

        var worker = new SceneObject("Worker");
        worker.Transform.Position = new Vector3(-0.5f, 0f, 0.5f);
        worker.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
        // When the model does not load, the parts are skipped and the worker is left as an object
        // with a shadow and no figure.
        Assets.Load<Model>("Models/Worker")?.AddParts(worker.Transform);
        worker.AddComponent<BlobShadow>().Radius = 0.55f;

        // Starts just above the crate, whose top is at 1.5. With 6 coins a second living 1.2
        // seconds each, about 7 are in the air at once.
        var coins = Particles("Coin Burst", null, new Vector3(-4f, 1.6f, 2f), Assets.Load<Material>("Materials/Coin"));
        coins.ConeAngle = 30f;
        coins.EmissionRate = 6f;
        coins.StartLifetime = 1.2f;
        coins.StartSpeed = 4.5f;
        coins.StartSize = 0.45f;
        coins.GravityModifier = 1f;
    }

    private static void BuildInterface(SpriteSheet? sheet, VirtualCamera closeUp)
    {
        var canvas = Canvas("Interface", Reference);

        var title = Panel("Title Panel", canvas, TopLeft, new Vector2(40f, -40f), new Vector2(620f, 150f), PanelColor);
        // Title and money share one panel and the same left inset; aligning one to the top and the
        // other to the bottom keeps them apart.
        Text("Title", title, "<b>Crudemont</b> <color=#FFD34D>showcase</color>", 56f, Color.White, HorizontalTextAlignment.Left, inset: 28f)
            .VerticalAlignment = VerticalTextAlignment.Top;
        Text("Money", title, "<sprite name=\"Coin\"> <b>1,250</b>   <sprite name=\"Gas\"> 12", 40f, Color.White, HorizontalTextAlignment.Left, sheet, 28f)
            .VerticalAlignment = VerticalTextAlignment.Bottom;

        var bar = Panel("Progress Bar", canvas, Top, new Vector2(0f, -60f), new Vector2(560f, 44f), BarBack, cornerRadius: 22f);
        var fill = Fill("Progress Fill", bar, 6f).SceneObject.AddComponent<Image>();
        fill.Color = BarFill;
        // The bar's radius of 22 less the inset of 6, so the fill's corners run parallel to the
        // bar's.
        fill.CornerRadius = 16f;
        fill.AcceptsPointer = false;

        var button = Button("View Button", canvas, Bottom, new Vector2(0f, 70f), new Vector2(440f, 120f), ButtonColor, "Switch view", 48f);
        // Sits on the button's own object, so the button is what gets scaled. Each click kills the
        // running tween before making a new one, so quick clicks do not pile up.
        var punch = button.SceneObject.AddComponent<TweenAnimation>();
        punch.Kind = TweenKind.PunchScale;
        punch.Value = new Vector3(0.12f, 0.12f, 0f);
        punch.Duration = 0.35f;
        var clicks = Panel("Clicks Panel", canvas, Bottom, new Vector2(0f, 205f), new Vector2(300f, 64f), PanelColor);
        // Shown until the first click, when SwitchView replaces it with "1 click", then "2 clicks"
        // and so on.
        var clicksText = Text("Clicks", clicks, "No clicks yet", 34f, HighlightColor);

        var controls = canvas.SceneObject.AddComponent<ShowcaseControls>();
        // The button has to be in place when the component is enabled, because OnEnabled attaches
        // the click listener and this setter just stores the reference.
        controls.ViewButton = button;
        controls.ClicksText = clicksText;
        controls.CloseUp = closeUp;
        controls.ButtonPunch = punch;
        // ProgressSeconds keeps its default of 6, so the fill is half at 1.5 seconds, full at 3
        // and empty again at 6.
        controls.ProgressFill = fill;
    }
}
