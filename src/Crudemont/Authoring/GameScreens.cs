using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using Plumo.Inputs;
using Plumo.Upgrades;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The prompt over a field about to be played: the field dimmed under a shade, the level in large letters, a
/// hand tapping over "TAP TO PLAY". A tap anywhere starts the level and the prompt fades off. It lies on a
/// canvas of its own above the others, so while it waits it takes every click; the keys do not walk the player
/// then, and a movement key, Space or Enter counts as the tap.
/// </summary>
public static class GameScreens
{
    public const string HandAnimatorPath = "Animations/TutorialHandAnimator";

    /// <summary>The face of the "TAP TO PLAY" pill.</summary>
    public static readonly Color PromptColor = new(0.96f, 0.52f, 0.12f);

    private const float HideSeconds = 0.2f;
    private const float TitleFontSize = 112f;
    private const float PromptFontSize = 54f;
    private const float WinTitleFontSize = 96f;
    private const float WinLineFontSize = 40f;

    private static readonly Vector2 Reference = new(1920f, 1080f);
    private static readonly Color ShadeColor = new(0.04f, 0.07f, 0.13f, 0.55f);
    private static readonly Color TitleColor = new(1.00f, 0.86f, 0.34f);
    private static readonly Color TitleShadow = new(0.20f, 0.10f, 0.02f, 0.75f);
    private static readonly Color PromptRim = new(1.00f, 1.00f, 1.00f, 0.95f);
    private static readonly Color CardRim = new(1.00f, 1.00f, 1.00f, 0.95f);
    private static readonly Color CardFace = new(0.12f, 0.17f, 0.27f, 0.96f);
    private static readonly Color HandColor = new(1.00f, 1.00f, 1.00f);
    private static readonly Color HandOutline = new(0.12f, 0.14f, 0.20f);

    /// <param name="steering">The keys' steering of the player, held off while the prompt waits.</param>
    public static TapToPlay Build(Upgrade levelUpgrade, JoystickActionSteering? steering)
    {
        var canvas = Canvas("Screens", Reference, sortOrder: 2);
        var screen = Fill("Tap To Play", canvas);

        var shade = Fill("Shade", screen).SceneObject.AddComponent<Image>();
        shade.Color = ShadeColor;
        shade.CornerRadius = 0f;
        shade.KeepsWorldLabelsOut = false;
        var tap = shade.SceneObject.AddComponent<Button>();

        BuildLevelTitle(screen, levelUpgrade);
        var prompt = Panel("Prompt", screen, Middle, new Vector2(0f, -150f), new Vector2(520f, 110f), PromptRim, cornerRadius: 55f);
        prompt.AcceptsPointer = false;
        var face = Panel("Face", prompt, Middle, Vector2.Zero, new Vector2(508f, 98f), PromptColor, cornerRadius: 49f);
        face.AcceptsPointer = false;
        Text("Caption", face, "TAP TO PLAY", PromptFontSize, Color.White).Bold = true;
        BuildHand(screen);

        var tapToPlay = screen.SceneObject.AddComponent<TapToPlay>();
        tapToPlay.delayHide = HideSeconds;
        tap.OnClick.AddBinding(tapToPlay, nameof(TapToPlay.HandleTap));
        var keys = screen.SceneObject.AddComponent<TapToPlayKeys>();
        keys.prompt = tapToPlay;
        keys.steering = steering;
        keys.actions = Assets.Load<ActionSet>(FieldJoystick.ActionsPath);
        return tapToPlay;
    }

    /// <summary>
    /// The win screen of a field whose every tag is bought, placed inactive until then: the field dimmed, a card
    /// saying the field is complete and the "NEXT FIELD" button, which moves on to the next field.
    /// </summary>
    public static WinScreen BuildWinScreen()
    {
        // Over the tap to play: a field left whole starts with both up, and the win screen is the way on.
        var canvas = Canvas("Win Screen", Reference, sortOrder: 3);
        var screen = Fill("Win", canvas);
        screen.SceneObject.SetActive(false);

        var shade = Fill("Shade", screen).SceneObject.AddComponent<Image>();
        shade.Color = ShadeColor;
        shade.CornerRadius = 0f;
        shade.KeepsWorldLabelsOut = false;
        var card = Panel("Card", screen, Middle, new Vector2(0f, 20f), new Vector2(860f, 520f), CardRim, cornerRadius: 44f);
        var face = Panel("Face", card, Middle, Vector2.Zero, new Vector2(844f, 504f), CardFace, cornerRadius: 38f);
        face.AcceptsPointer = false;
        var title = Rect("Title", face, Middle, new Vector2(0f, 140f), new Vector2(800f, 130f));
        Text("Shadow", Rect("Shadow", title, Middle, new Vector2(4f, -6f), new Vector2(800f, 130f)), "FIELD COMPLETE", WinTitleFontSize, TitleShadow).Bold = true;
        Text("Text", title, "FIELD COMPLETE", WinTitleFontSize, TitleColor).Bold = true;
        var line = Rect("Line", face, Middle, new Vector2(0f, 15f), new Vector2(760f, 100f));
        Text("Text", line, "Every station here is open.\nA new field waits down the road.", WinLineFontSize, Color.White);
        var next = Button("Next Button", face, Middle, new Vector2(0f, -145f), new Vector2(480f, 110f), PromptColor, "NEXT FIELD", PromptFontSize);

        var win = screen.SceneObject.AddComponent<WinScreen>();
        win.levelUpgrades = Assets.Load<Upgrade>(FieldContent.FieldUpgrade);
        next.OnClick.AddBinding(win, nameof(WinScreen.LoadNextLevel));
        // Hidden until the win: the screen's own object stays on, so it hears the win.
        foreach (var child in screen.Transform.Children)
        {
            child.SceneObject.SetActive(false);
        }
        return win;
    }

    /// <summary>"Level N" over the middle of the screen, with a soft shadow.</summary>
    private static void BuildLevelTitle(RectangleTransform screen, Upgrade levelUpgrade)
    {
        var title = Rect("Level Title", screen, Middle, new Vector2(0f, 90f), new Vector2(900f, 160f));
        var shadow = Rect("Shadow", title, Middle, new Vector2(4f, -6f), new Vector2(900f, 160f));
        var shadowText = Text("Text", shadow, "", TitleFontSize, TitleShadow);
        shadowText.Bold = true;
        var text = Text("Text", title, "", TitleFontSize, TitleColor);
        text.Bold = true;

        // Inactive while wired, so the indicators are created with their fields set.
        title.SceneObject.SetActive(false);
        Indicator(shadow, shadowText, levelUpgrade);
        Indicator(title, text, levelUpgrade);
        title.SceneObject.SetActive(true);
    }

    private static void Indicator(RectangleTransform holder, UIText text, Upgrade levelUpgrade)
    {
        var indicator = holder.SceneObject.AddComponent<LevelIndicator>();
        indicator.textLevel = text;
        indicator.levelUpgrade = levelUpgrade;
    }

    /// <summary>A flat white hand pointing up, its fingertip on the prompt, pressing it over and over.</summary>
    private static void BuildHand(RectangleTransform screen)
    {
        var panel = Rect("Hand Hint", screen, Middle, new Vector2(228f, -218f), new Vector2(160f, 200f));
        var hand = Rect("Hand", panel, Middle, Vector2.Zero, new Vector2(160f, 200f));
        // Every outline first, so the parts' white faces run into each other.
        foreach (bool face in (ReadOnlySpan<bool>)[false, true])
        {
            HandPart(hand, "Finger", new Vector2(-18f, 38f), new Vector2(40f, 110f), 20f, face);
            HandPart(hand, "Palm", new Vector2(6f, -40f), new Vector2(100f, 96f), 34f, face);
            HandPart(hand, "Thumb", new Vector2(-50f, -22f), new Vector2(34f, 64f), 17f, face);
        }

        panel.SceneObject.SetActive(false);
        var animator = panel.SceneObject.AddComponent<Animator>();
        animator.Controller = Assets.Load<AnimatorController>(HandAnimatorPath);
        var hint = panel.SceneObject.AddComponent<TutorialPanel>();
        hint.tutorialType = TutorialPanel.TutorialType.Tap;
        panel.SceneObject.AddComponent<ShowScreenOnStart>().screen = hint;
        panel.SceneObject.SetActive(true);
    }

    private static void HandPart(RectangleTransform hand, string name, Vector2 offset, Vector2 size, float radius, bool face)
    {
        var part = face
            ? Panel(name, hand, Middle, offset, size, HandColor, cornerRadius: radius)
            : Panel(name + " Outline", hand, Middle, offset, size + new Vector2(8f), HandOutline, cornerRadius: radius + 4f);
        part.AcceptsPointer = false;
    }
}
