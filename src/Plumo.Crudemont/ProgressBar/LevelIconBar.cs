using System.Collections;
using Derrick;

namespace Plumo.Crudemont.ProgressBar;

/// <summary>
/// A row of level icons over a fill image showing one chapter of levels: the icons before the level in
/// play are completed, its own is current, and the fill reaches it. Labels show the number the player sees
/// (a count over all chapters), while the bar works with the level's place inside the chapter. The two bars
/// differ only in how an icon is made, marked and labelled.
/// </summary>
public abstract class LevelIconBar : Component
{
    public const string NegativeFakeLevelMessage = "Current FakeLevel must not be value less than zero";
    public const string ChapterTooLongMessage = "ERROR: Chapter Level is greater than levelsAmount";

    // The width the layout is fitted for, so consecutive icon centres divide the fill evenly.
    private const float IconWidth = 100f;
    private const float StepPause = 0.25f;

    private static readonly WaitForGameSeconds StepPauseWait = new(StepPause);

    public bool showIconsLabel;

    public HorizontalLayoutGroup? horizontalLayout;

    public Image? fill;

    /// <summary>Seconds one fill step takes.</summary>
    public float animationDuration = 0.5f;

    public int levelsAmount;

    public int firstLabelIcon;

    public event Action? OnFinishBarAnimation;

    public event Action? OnBarCompleted;

    /// <summary>The icons that exist, whether in use or not.</summary>
    protected abstract int IconCount { get; }

    /// <summary>What the label of the icon at index 0 shows beyond <see cref="firstLabelIcon"/>.</summary>
    protected abstract int FirstLabelNumber { get; }

    protected abstract void MarkIcon(int index, IconStatus status);

    protected abstract void ShowLabel(int index, int number);

    protected abstract void HideLabel(int index);

    public abstract void Setup(int levelAmount, int currentChapterLevel, int currentFakeLevel);

    /// <summary>Marks the icons and the fill for the level at <paramref name="currentChapterLevel"/> of its chapter.</summary>
    public void SetCurrentLevel(int currentFakeLevel, int currentChapterLevel)
    {
        if (currentFakeLevel < 0)
        {
            Log.Info(NegativeFakeLevelMessage);
            currentFakeLevel = 0;
        }
        firstLabelIcon = Math.Abs(currentFakeLevel - currentChapterLevel);
        if (currentChapterLevel >= levelsAmount)
        {
            Log.Error(ChapterTooLongMessage);
        }
        int icons = Math.Min(levelsAmount, IconCount);
        for (int i = 0; i < icons; i++)
        {
            UpdateLabel(i);
            if (i < currentChapterLevel)
            {
                MarkIcon(i, IconStatus.Completed);
            }
            else if (i > currentChapterLevel)
            {
                MarkIcon(i, IconStatus.Normal);
            }
        }
        if (currentChapterLevel < 0 || currentChapterLevel >= IconCount)
        {
            return;
        }
        MarkIcon(currentChapterLevel, IconStatus.Current);
        SetFill(FillAt(currentChapterLevel));
        SceneObject.SetActive(true);
    }

    /// <summary>Plays the step from <paramref name="levelInChapter"/> to the next icon, or starts the bar over after the last.</summary>
    public void AnimateNextLevel(int fakeLevel, int levelInChapter) =>
        StartRoutine(AnimateNextLevelProgression(fakeLevel, levelInChapter));

    public IEnumerator AnimateNextLevelProgression(int fakeLevel, int levelInChapter)
    {
        int last = levelsAmount - 1;
        if (levelInChapter < last)
        {
            SetCurrentLevel(fakeLevel, levelInChapter);
            yield return StepPauseWait;
            MarkIfPresent(levelInChapter, IconStatus.Completed);
            yield return AnimateFill(FillAt(levelInChapter), FillAt(levelInChapter + 1));
            yield return StepPauseWait;
            MarkIfPresent(levelInChapter + 1, IconStatus.Current);
        }
        else if (levelInChapter == last)
        {
            SetCurrentLevel(fakeLevel + 1, 0);
            OnBarCompleted?.Invoke();
        }
        else
        {
            Log.Error(ChapterTooLongMessage);
        }
        OnFinishBarAnimation?.Invoke();
    }

    public IEnumerator AnimateFill(float initialFill, float finalFill)
    {
        float start = Clock.Time;
        while (Clock.Time < start + animationDuration)
        {
            SetFill(initialFill + (finalFill - initialFill) * ((Clock.Time - start) / animationDuration));
            yield return WaitForNextFrame.Instance;
        }
        SetFill(finalFill);
    }

    /// <summary>Spaces <paramref name="icons"/> icons so that the first and the last sit at the fill's two ends.</summary>
    protected void FitLayout(int icons)
    {
        if (horizontalLayout == null || fill == null || icons < 2)
        {
            return;
        }
        float width = fill.RectangleTransform.Rect.Width;
        horizontalLayout.Spacing = (width - IconWidth * (icons - 1)) / (icons - 1);
    }

    /// <summary>Checks the icon count a bar is set up with; a bar needs two icons for its fill to run between.</summary>
    protected bool CheckLevelAmount(int levelAmount)
    {
        if (levelAmount >= 2)
        {
            return true;
        }
        Log.Error($"[{GetType().Name}] '{Name}' cannot show {levelAmount} levels: a bar needs at least 2 icons.");
        return false;
    }

    // How far the fill reaches at the icon at <paramref name="icon"/>.
    private float FillAt(int icon) => levelsAmount < 2 ? 0f : icon / (float)(levelsAmount - 1);

    protected void SetFill(float amount)
    {
        if (fill != null)
        {
            fill.FillAmount = amount;
        }
    }

    // A row shorter than the chapter (a fixed row authored too short) has no icon to mark at the end.
    private void MarkIfPresent(int index, IconStatus status)
    {
        if (index >= 0 && index < IconCount)
        {
            MarkIcon(index, status);
        }
    }

    private void UpdateLabel(int index)
    {
        if (showIconsLabel)
        {
            ShowLabel(index, index + firstLabelIcon + FirstLabelNumber);
        }
        else
        {
            HideLabel(index);
        }
    }
}
