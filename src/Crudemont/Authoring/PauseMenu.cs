using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using Plumo.Inputs;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The field's pause menu over everything but the developer tools, as large as the interface scale makes it while
/// it still fits the window whole (so the scale can always be put back): a dimmed screen with a dark panel of seven
/// rows (resume, sound volume, interface scale, full screen, quality, reset progress, quit) and the question asked before
/// a reset. A gold ring marks the row the keys are on. Closed until Esc or the loss of focus opens it.
/// </summary>
public static class PauseMenu
{
    public const int SortOrder = 50;

    private const float PanelWidth = 760f;
    private const float RowWidth = 620f;
    private const float RowHeight = 84f;
    private const float RowPitch = 94f;
    private const float FirstRowTop = -168f;
    private const float Ring = 8f;
    private const float CaptionSize = 40f;
    // The reset question is the widest thing the menu shows; a little of the dim stays round it at any scale.
    private const float ConfirmationWidth = 860f;
    private const float KeptMargin = 20f;
    private const int RowCount = (int)PauseMenuUI.Row.Quit + 1;

    private static readonly Vector2 Reference = new(1920f, 1080f);
    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    private static readonly Color PanelColor = new(0.10f, 0.14f, 0.22f);
    private static readonly Color RowColor = new(0.16f, 0.21f, 0.31f);
    private static readonly Color TitleColor = new(1.00f, 0.83f, 0.30f);
    private static readonly Color RingColor = new(1.00f, 0.83f, 0.30f);
    private static readonly Color HintColor = new(0.70f, 0.75f, 0.84f);
    private static readonly Color ResumeColor = new(0.20f, 0.72f, 0.34f);
    private static readonly Color StepColor = new(0.24f, 0.42f, 0.72f);
    private static readonly Color FullScreenColor = new(0.24f, 0.42f, 0.72f);
    private static readonly Color ResetColor = new(0.90f, 0.45f, 0.12f);
    private static readonly Color QuitColor = new(0.84f, 0.24f, 0.20f);
    private static readonly Color CancelColor = new(0.36f, 0.42f, 0.52f);

    /// <param name="promptKeys">The "tap to play" prompt's keys, held off while the menu is open; null without a prompt.</param>
    /// <param name="closedByEscape">The panels Esc closes, when one is open, instead of opening the menu.</param>
    public static PauseMenuUI Build(TapToPlayKeys? promptKeys, JoystickActionSteering? steering, Component[] closedByEscape)
    {
        var canvas = Canvas("Pause Menu", Reference, SortOrder);
        float panelHeight = -FirstRowTop + RowPitch * RowCount + 40f;
        canvas.KeptWholeSize = new Vector2(ConfirmationWidth, panelHeight) + new Vector2(2f * KeptMargin);
        // Inactive while wired, so the menu is created with its fields set.
        canvas.SceneObject.SetActive(false);
        var menu = canvas.SceneObject.AddComponent<PauseMenuUI>();
        menu.promptKeys = promptKeys;
        menu.steering = steering;
        menu.closedByEscape = closedByEscape;

        var screen = Fill("Menu", canvas);
        // The dim takes every click, so nothing under the menu is pressed while the game stands still.
        var dim = screen.SceneObject.AddComponent<Image>();
        dim.Color = Dim;
        dim.CornerRadius = 0f;
        menu.menu = screen.SceneObject;

        var panel = Panel("Panel", screen, Middle, Vector2.Zero, new Vector2(PanelWidth, panelHeight), PanelColor, cornerRadius: 36f);
        var title = Text("Title", Rect("Title", panel, Top, new Vector2(0f, -28f), new Vector2(600f, 84f)), "Paused", 60f, TitleColor);
        title.Bold = true;
        Text("Hint", Rect("Hint", panel, Top, new Vector2(0f, -104f), new Vector2(680f, 40f)),
            "Esc resumes     arrows move     Enter chooses", 24f, HintColor);

        var highlights = new SceneObject[RowCount];
        var resume = ButtonRow(panel, 0, "Resume", ResumeColor, highlights);
        resume.OnClick.AddBinding(menu, nameof(PauseMenuUI.Resume));
        menu.volumeText = StepperRow(panel, 1, "Sound volume", highlights, menu,
            nameof(PauseMenuUI.VolumeDown), nameof(PauseMenuUI.VolumeUp));
        menu.interfaceScaleText = StepperRow(panel, 2, "Interface scale", highlights, menu,
            nameof(PauseMenuUI.InterfaceScaleDown), nameof(PauseMenuUI.InterfaceScaleUp));
        var fullScreen = ButtonRow(panel, 3, "Full screen: Off", FullScreenColor, highlights);
        fullScreen.OnClick.AddBinding(menu, nameof(PauseMenuUI.ToggleFullScreen));
        menu.fullScreenText = fullScreen.SceneObject.GetComponentInChildren<UIText>(includeInactive: true);
        var quality = ButtonRow(panel, 4, "Quality: Auto", FullScreenColor, highlights);
        quality.OnClick.AddBinding(menu, nameof(PauseMenuUI.NextQuality));
        menu.qualityText = quality.SceneObject.GetComponentInChildren<UIText>(includeInactive: true);
        ButtonRow(panel, 5, "Reset progress", ResetColor, highlights)
            .OnClick.AddBinding(menu, nameof(PauseMenuUI.AskToReset));
        ButtonRow(panel, 6, "Quit", QuitColor, highlights)
            .OnClick.AddBinding(menu, nameof(PauseMenuUI.Quit));
        menu.rowHighlights = highlights;

        BuildConfirmation(screen, menu);
        screen.SceneObject.SetActive(false);
        canvas.SceneObject.SetActive(true);
        return menu;
    }

    private static void BuildConfirmation(RectangleTransform screen, PauseMenuUI menu)
    {
        var shade = Fill("Confirmation", screen);
        var dim = shade.SceneObject.AddComponent<Image>();
        dim.Color = Dim;
        dim.CornerRadius = 0f;
        var dialog = Panel("Dialog", shade, Middle, Vector2.Zero, new Vector2(ConfirmationWidth, 400f), PanelColor, cornerRadius: 36f);
        Text("Question", Rect("Question", dialog, Top, new Vector2(0f, -36f), new Vector2(780f, 80f)), "Reset all progress?", 52f, TitleColor).Bold = true;
        var detail = Text("Detail", Rect("Detail", dialog, Top, new Vector2(0f, -124f), new Vector2(760f, 100f)),
            "Money, stations and workers start over from the beginning. Your settings stay.", 30f, Color.White);
        detail.WordWrap = true;

        var highlights = new SceneObject[2];
        var cancel = Choice(dialog, new Vector2(-190f, 44f), "Cancel", CancelColor, out highlights[0]);
        cancel.OnClick.AddBinding(menu, nameof(PauseMenuUI.CancelReset));
        var reset = Choice(dialog, new Vector2(190f, 44f), "Reset", QuitColor, out highlights[1]);
        reset.OnClick.AddBinding(menu, nameof(PauseMenuUI.ConfirmReset));
        menu.answerHighlights = highlights;
        menu.confirmation = shade.SceneObject;
        shade.SceneObject.SetActive(false);
    }

    /// <summary>The frame of row <paramref name="index"/>, with its focus ring (hidden) drawn first, under what the row holds.</summary>
    private static RectangleTransform RowFrame(Image panel, int index, SceneObject[] highlights)
    {
        var row = Rect("Row " + (index + 1), panel, Top, new Vector2(0f, FirstRowTop - RowPitch * index), new Vector2(RowWidth, RowHeight));
        highlights[index] = FocusRing(row, RowHeight);
        return row;
    }

    private static Button ButtonRow(Image panel, int index, string caption, Color color, SceneObject[] highlights)
    {
        var row = RowFrame(panel, index, highlights);
        return Button("Button", row, Middle, Vector2.Zero, new Vector2(RowWidth, RowHeight), color, caption, CaptionSize);
    }

    /// <summary>A row with its name on the left and "-" value "+" on the right; returns the value's text.</summary>
    private static UIText StepperRow(Image panel, int index, string name, SceneObject[] highlights, PauseMenuUI menu, string down, string up)
    {
        var row = RowFrame(panel, index, highlights);
        var back = Panel("Back", row, Middle, Vector2.Zero, new Vector2(RowWidth, RowHeight), RowColor, cornerRadius: RowHeight * 0.3f);
        back.AcceptsPointer = false;
        Text("Name", back, name, 34f, Color.White, HorizontalTextAlignment.Left, inset: 28f);
        var stepSize = new Vector2(72f, 68f);
        var right = new Vector2(1f, 0.5f);
        Button("Up", back, right, new Vector2(-12f, 0f), stepSize, StepColor, "+", CaptionSize).OnClick.AddBinding(menu, up);
        var value = Text("Value", Rect("Value", back, right, new Vector2(-92f, 0f), new Vector2(120f, RowHeight)), "", 36f, Color.White);
        value.Bold = true;
        Button("Down", back, right, new Vector2(-220f, 0f), stepSize, StepColor, "-", CaptionSize).OnClick.AddBinding(menu, down);
        return value;
    }

    private static Button Choice(Image dialog, Vector2 offset, string caption, Color color, out SceneObject highlight)
    {
        var size = new Vector2(320f, RowHeight);
        var place = Rect(caption, dialog, Bottom, offset, size);
        place.Pivot = Middle;
        highlight = FocusRing(place, RowHeight);
        return Button("Button", place, Middle, Vector2.Zero, size, color, caption, CaptionSize);
    }

    private static SceneObject FocusRing(RectangleTransform around, float height)
    {
        var ring = Panel("Focus", around, Middle, Vector2.Zero, around.SizeDelta + new Vector2(2f * Ring), RingColor, cornerRadius: (height + 2f * Ring) * 0.3f);
        ring.AcceptsPointer = false;
        ring.SceneObject.SetActive(false);
        return ring.SceneObject;
    }
}
