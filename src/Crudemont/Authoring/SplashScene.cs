using System.Numerics;
using Derrick;
using Plumo.Utils;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The first scene of the build: the studio's word-mark, then the game's, each fading in and out over a plain
/// dark backdrop, before the field loads.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>The painted derrick of the game's emblem.</summary>
    public const string EmblemPath = "Sprites/Emblem";

    /// <summary>The studio's and the game's names, painted sharp from the bold font (tools/paint_wordmarks.py).</summary>
    public const string StudioWordPath = "Sprites/StudioWord";
    public const string GameWordPath = "Sprites/GameWord";

    public const float SecondsAfterLogos = 0.4f;

    /// <summary>From this far into the splash, a click or a key goes straight on to the field.</summary>
    public const float SkippableAfterSeconds = 1f;

    public static readonly Color Backdrop = new(0.06f, 0.07f, 0.10f);
    public static readonly Color StudioAccent = new(0.98f, 0.55f, 0.12f);
    public static readonly Color GameGold = new(1.00f, 0.80f, 0.28f);

    private static readonly Vector2 Reference = new(1920f, 1080f);
    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    // How the word pictures are painted: pixels per layout unit, and the clear margin either side of the line box.
    private const float WordPixelsPerUnit = 2f;
    private const float WordMargin = 8f;
    private static readonly Color Ink = new(0.96f, 0.95f, 0.92f);
    private static readonly Color Muted = new(0.62f, 0.64f, 0.70f);
    private static readonly Color Sunset = new(0.86f, 0.32f, 0.14f);
    private static readonly Color Steel = new(0.16f, 0.17f, 0.22f);

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        GameServices.Build();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = Backdrop;

        var canvas = Canvas("Splash Canvas", Reference);
        var backdrop = Fill("Backdrop", canvas).SceneObject.AddComponent<Image>();
        backdrop.Color = Backdrop;

        var studio = Logo("Studio Logo", canvas, StudioMark);
        var game = Logo("Game Logo", canvas, GameMark);
        var controller = new SceneObject("Splash Screen");
        controller.SetActive(false);
        var splash = controller.AddComponent<SplashScreenController>();
        splash.splashLogos = [studio, game];
        splash.secondsAfterLogosToLoad = SecondsAfterLogos;
        splash.skippableAfterSeconds = SkippableAfterSeconds;
        controller.SetActive(true);
    }

    /// <summary>A full-screen group, hidden until its turn, holding one logo drawn by <paramref name="draw"/>.</summary>
    private static SplashLogo Logo(string name, Canvas canvas, Action<RectangleTransform> draw)
    {
        var area = Fill(name, canvas);
        area.SceneObject.SetActive(false);
        var group = area.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksPointer = false;
        var logo = area.SceneObject.AddComponent<SplashLogo>();
        logo.canvas = group;
        draw(area);
        area.SceneObject.SetActive(true);
        return logo;
    }

    /// <summary>"Plumo": a monogram on an orange disc beside the name, underlined, over a small caption.</summary>
    private static void StudioMark(RectangleTransform area)
    {
        var mark = Rect("Mark", area, Middle, new Vector2(90f, 20f), new Vector2(980f, 300f));
        var disc = Panel("Disc", mark, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(220f, 220f), StudioAccent, cornerRadius: 110f);
        // A "P" of a stem and a ring.
        Panel("Stem", disc, Middle, new Vector2(-28f, -10f), new Vector2(40f, 150f), Ink, cornerRadius: 20f);
        Panel("Bowl", disc, Middle, new Vector2(12f, 28f), new Vector2(110f, 110f), Ink, cornerRadius: 55f);
        Panel("Counter", disc, Middle, new Vector2(12f, 28f), new Vector2(46f, 46f), StudioAccent, cornerRadius: 23f);

        var word = Rect("Word", mark, new Vector2(1f, 0.5f), new Vector2(0f, 25f), new Vector2(680f, 240f));
        WordMark(word, StudioWordPath, "Plumo", 210f, Ink, HorizontalTextAlignment.Left);
        Panel("Rule", mark, BottomLeft, new Vector2(305f, 30f), new Vector2(470f, 6f), StudioAccent, cornerRadius: 3f);
        var tagline = Rect("Tagline", area, Middle, new Vector2(220f, -190f), new Vector2(640f, 60f));
        Text("Studio", tagline, "G A M E   S T U D I O", 38f, Muted, HorizontalTextAlignment.Left);
    }

    /// <summary>"Crudemont": a derrick against a low sun over a dark hill, above the game's name.</summary>
    private static void GameMark(RectangleTransform area)
    {
        var emblem = Rect("Emblem", area, Middle, new Vector2(0f, 170f), new Vector2(620f, 360f));
        Panel("Sun", emblem, Bottom, new Vector2(0f, 80f), new Vector2(260f, 260f), Sunset, cornerRadius: 130f);
        Panel("Hill", emblem, Bottom, Vector2.Zero, new Vector2(620f, 90f), Steel, cornerRadius: 45f);
        // The derrick is a painted silhouette (tools/paint_emblem.py): a lattice tower standing on the hill.
        var derrick = Panel("Derrick", emblem, Bottom, new Vector2(0f, 36f), new Vector2(232f, 290f), Color.White, cornerRadius: 0f, sprite: Assets.Load<Sprite>(EmblemPath));
        derrick.PreserveAspect = true;

        var title = Rect("Title", area, Middle, new Vector2(0f, -110f), new Vector2(1500f, 200f));
        WordMark(title, GameWordPath, "CRUDEMONT", 170f, GameGold, HorizontalTextAlignment.Center);
        var subtitle = Rect("Subtitle", area, Middle, new Vector2(0f, -225f), new Vector2(1200f, 60f));
        Text("Tagline", subtitle, "strike oil  ·  build an empire", 42f, Muted);
    }

    /// <summary>
    /// A word in bold at <paramref name="fontSize"/>, placed in <paramref name="area"/> as its text would be: the
    /// picture at <paramref name="path"/> is the word's line box, painted at twice the size, so it stays sharp
    /// where text this big would be scaled up soft. Without the picture the word is drawn as text.
    /// </summary>
    private static void WordMark(RectangleTransform area, string path, string word, float fontSize, Color color, HorizontalTextAlignment alignment)
    {
        var sprite = Assets.Load<Sprite>(path);
        if (sprite == null || sprite.Width <= 0 || sprite.Height <= 0)
        {
            Log.Warning($"[SplashScene] The word-mark picture '{path}' is missing or has no size; \"{word}\" is drawn as text.");
            Text("Name", area, word, fontSize, color, alignment).Bold = true;
            return;
        }
        bool left = alignment == HorizontalTextAlignment.Left;
        var size = new Vector2(sprite.Width, sprite.Height) / WordPixelsPerUnit;
        // The margin lies outside the line box, so a left-aligned word's box starts that far left of the area.
        var offset = left ? new Vector2(-WordMargin / WordPixelsPerUnit, 0f) : Vector2.Zero;
        var image = Panel("Name", area, left ? LeftMiddle : Middle, offset, size, color, cornerRadius: 0f, sprite: sprite);
        image.AcceptsPointer = false;
    }
}
