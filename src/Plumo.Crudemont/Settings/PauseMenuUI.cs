using System.Globalization;
using Derrick;
using Plumo.Inputs;

namespace Plumo.Crudemont;

/// <summary>
/// The menu that pauses the game: Esc or the window losing focus opens it, and while it is open time stands
/// still, the keys do not steer and the prompt does not take taps. It sets the player's settings, resets
/// progress after asking, and quits. Mouse and keys both work: the arrows (or W / S) move between the rows,
/// left and right (or A / D) change a value, Enter or Space chooses, Esc steps back. While one of
/// <see cref="closedByEscape"/> is open, Esc closes that instead of opening the menu.
/// </summary>
public sealed class PauseMenuUI : Component
{
    /// <summary>The rows of the menu in the order the keys move through them.</summary>
    public enum Row
    {
        Resume,
        Volume,
        InterfaceScale,
        FullScreen,
        Quality,
        ResetProgress,
        Quit,
    }

    /// <summary>The two choices of the confirmation, left to right.</summary>
    public enum Answer
    {
        Cancel,
        Reset,
    }

    /// <summary>The dimmed backdrop and the menu on it; inactive while closed.</summary>
    public SceneObject? menu;

    /// <summary>The question asked before progress is reset, shown over the menu.</summary>
    public SceneObject? confirmation;

    public UIText? volumeText;
    public UIText? interfaceScaleText;
    public UIText? fullScreenText;
    public UIText? qualityText;

    /// <summary>A highlight per <see cref="Row"/>, shown on the row the keys are on.</summary>
    public SceneObject[] rowHighlights = [];

    /// <summary>A highlight per <see cref="Answer"/>.</summary>
    public SceneObject[] answerHighlights = [];

    /// <summary>The prompt's keys, held off while the menu is open so Enter or Space does not tap the prompt too.</summary>
    public TapToPlayKeys? promptKeys;

    public JoystickActionSteering? steering;

    /// <summary>Panels (each an <see cref="IClosesOnEscape"/>) that Esc closes first.</summary>
    public Component[] closedByEscape = [];

    private const int RowCount = (int)Row.Quit + 1;
    private const int AnswerCount = (int)Answer.Reset + 1;

    private float timeScaleBefore = 1f;
    private int focusedRow;
    private int focusedAnswer;
    private int shownVolumePercent = -1;
    private int shownScalePercent = -1;
    private int shownFullScreen = -1;
    private int shownQuality = -1;

    public bool IsOpen => menu != null && menu.ActiveSelf;

    public bool IsAskingToReset => IsOpen && confirmation != null && confirmation.ActiveSelf;

    public Row FocusedRow => (Row)focusedRow;

    public Answer FocusedAnswer => (Answer)focusedAnswer;

    protected override void OnFirstFrame()
    {
        if (menu == null)
        {
            Log.Warning($"[PauseMenuUI] '{SceneObject.Name}' has no menu to show; Esc does nothing.");
        }
    }

    public void Open()
    {
        if (menu == null || IsOpen)
        {
            return;
        }
        timeScaleBefore = Clock.TimeScale;
        Clock.TimeScale = 0f;
        // Disabled first: the prompt's keys let the steering go when they are disabled.
        if (promptKeys != null)
        {
            promptKeys.Enabled = false;
        }
        if (steering != null)
        {
            steering.Held = true;
        }
        confirmation?.SetActive(false);
        menu.SetActive(true);
        FocusRow(0);
        RefreshLabels();
    }

    /// <summary>Closes the menu (and the question, if asked) and lets time run as it did before.</summary>
    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }
        menu!.SetActive(false);
        confirmation?.SetActive(false);
        LetGo();
    }

    public void VolumeDown() => PlayerSettings.StepVolume(-1);

    public void VolumeUp() => PlayerSettings.StepVolume(1);

    public void InterfaceScaleDown() => PlayerSettings.StepInterfaceScale(-1);

    public void InterfaceScaleUp() => PlayerSettings.StepInterfaceScale(1);

    public void ToggleFullScreen() => PlayerSettings.ToggleFullScreen();

    public void NextQuality() => PlayerSettings.StepQuality(1);

    public void AskToReset()
    {
        if (!IsOpen || confirmation == null)
        {
            return;
        }
        confirmation.SetActive(true);
        FocusAnswer((int)Answer.Cancel);
    }

    public void CancelReset()
    {
        confirmation?.SetActive(false);
    }

    /// <summary>Starts over from the first scene with no progress; the player's settings stay.</summary>
    public void ConfirmReset()
    {
        if (!IsAskingToReset)
        {
            return;
        }
        Resume();
        Log.Info("[PauseMenuUI] Progress reset by the player.");
        DebugPanelOptions.Current.Reset();
        PlayerSettings.KeepThroughReset();
    }

    public void Quit()
    {
        Log.Info("[PauseMenuUI] Quit by the player.");
        Runtime.Current?.RequestQuit();
    }

    protected override void OnFrame()
    {
        if (menu == null)
        {
            return;
        }
        if (Input.KeyWentDown(Key.Escape))
        {
            if (IsAskingToReset)
            {
                CancelReset();
            }
            else if (IsOpen)
            {
                Resume();
            }
            else if (!CloseAPanel())
            {
                Open();
            }
            return;
        }
        if (IsAskingToReset)
        {
            ReadAnswerKeys();
        }
        else if (IsOpen)
        {
            ReadMenuKeys();
        }
        // Compared every frame: full screen also changes by its own key while the menu is open.
        if (IsOpen)
        {
            RefreshLabels();
        }
    }

    protected override void OnApplicationPaused(bool paused)
    {
        if (paused)
        {
            Open();
        }
    }

    // Time must not stay stopped for the scene that comes next.
    protected override void OnDisabled()
    {
        if (IsOpen)
        {
            LetGo();
        }
    }

    private bool CloseAPanel()
    {
        foreach (var component in closedByEscape)
        {
            if (component is IClosesOnEscape panel && panel.IsOpen)
            {
                panel.Close();
                return true;
            }
        }
        return false;
    }

    private void ReadMenuKeys()
    {
        if (Pressed(Key.UpArrow, Key.W))
        {
            FocusRow(focusedRow - 1);
        }
        else if (Pressed(Key.DownArrow, Key.S))
        {
            FocusRow(focusedRow + 1);
        }
        else if (Pressed(Key.LeftArrow, Key.A))
        {
            Step((Row)focusedRow, -1);
        }
        else if (Pressed(Key.RightArrow, Key.D))
        {
            Step((Row)focusedRow, 1);
        }
        else if (Pressed(Key.Enter, Key.Space))
        {
            Choose((Row)focusedRow);
        }
    }

    private void ReadAnswerKeys()
    {
        if (Pressed(Key.LeftArrow, Key.A) || Pressed(Key.UpArrow, Key.W))
        {
            FocusAnswer(focusedAnswer - 1);
        }
        else if (Pressed(Key.RightArrow, Key.D) || Pressed(Key.DownArrow, Key.S))
        {
            FocusAnswer(focusedAnswer + 1);
        }
        else if (Pressed(Key.Enter, Key.Space))
        {
            if ((Answer)focusedAnswer == Answer.Reset)
            {
                ConfirmReset();
            }
            else
            {
                CancelReset();
            }
        }
    }

    private void Step(Row row, int steps)
    {
        if (row == Row.Volume)
        {
            PlayerSettings.StepVolume(steps);
        }
        else if (row == Row.InterfaceScale)
        {
            PlayerSettings.StepInterfaceScale(steps);
        }
        else if (row == Row.Quality)
        {
            PlayerSettings.StepQuality(steps);
        }
    }

    private void Choose(Row row)
    {
        switch (row)
        {
            case Row.Resume:
                Resume();
                break;
            case Row.FullScreen:
                ToggleFullScreen();
                break;
            case Row.Quality:
                NextQuality();
                break;
            case Row.ResetProgress:
                AskToReset();
                break;
            case Row.Quit:
                Quit();
                break;
        }
    }

    private void LetGo()
    {
        Clock.TimeScale = timeScaleBefore;
        if (steering != null)
        {
            steering.Held = false;
        }
        // Enabled last: while the prompt still waits, its keys hold the steering again.
        if (promptKeys != null)
        {
            promptKeys.Enabled = true;
        }
    }

    private void FocusRow(int row)
    {
        focusedRow = Math.Clamp(row, 0, RowCount - 1);
        ShowOnly(rowHighlights, focusedRow);
    }

    private void FocusAnswer(int answer)
    {
        focusedAnswer = Math.Clamp(answer, 0, AnswerCount - 1);
        ShowOnly(answerHighlights, focusedAnswer);
    }

    private static void ShowOnly(SceneObject[] highlights, int index)
    {
        for (int i = 0; i < highlights.Length; i++)
        {
            highlights[i].SetActive(i == index);
        }
    }

    private void RefreshLabels()
    {
        int volume = (int)MathF.Round(PlayerSettings.Volume * 100f);
        if (volume != shownVolumePercent && volumeText != null)
        {
            shownVolumePercent = volume;
            volumeText.Text = Percent(volume);
        }
        int scale = (int)MathF.Round(PlayerSettings.InterfaceScale * 100f);
        if (scale != shownScalePercent && interfaceScaleText != null)
        {
            shownScalePercent = scale;
            interfaceScaleText.Text = Percent(scale);
        }
        int fullScreen = PlayerSettings.FullScreen ? 1 : 0;
        if (fullScreen != shownFullScreen && fullScreenText != null)
        {
            shownFullScreen = fullScreen;
            fullScreenText.Text = fullScreen == 1 ? "Full screen: On" : "Full screen: Off";
        }
        // The setting and whether part of it waits for the next start, in one number.
        int quality = (int)PlayerSettings.Quality * 2 + (GraphicsQuality.SmoothingChangesAtNextStart ? 1 : 0);
        if (quality != shownQuality && qualityText != null)
        {
            shownQuality = quality;
            qualityText.Text = QualityCaption(PlayerSettings.Quality, GraphicsQuality.SmoothingChangesAtNextStart);
        }
    }

    /// <summary>The quality row's caption; edge smoothing follows a change only at the next start, and the row says so.</summary>
    public static string QualityCaption(QualitySetting setting, bool changesAtNextStart) =>
        "Quality: " + setting + (changesAtNextStart ? " (edges: restart)" : "");

    private static string Percent(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";

    private static bool Pressed(Key key, Key other) => Input.KeyWentDown(key) || Input.KeyWentDown(other);
}
