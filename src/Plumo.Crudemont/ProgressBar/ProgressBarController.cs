using Derrick;

namespace Plumo.Crudemont.ProgressBar;

/// <summary>A level bar over a fixed, authored row of icons, of which the first few are used.</summary>
public sealed class ProgressBarController : LevelIconBar
{
    /// <summary>The image every icon in use shows; none keeps each icon's own.</summary>
    public Sprite? defaultIcon;

    public List<ProgressionIcon> progressionIcons = new();

    protected override int IconCount => progressionIcons.Count;

    // The icon of the level in play shows the fake level itself.
    protected override int FirstLabelNumber => 0;

    public override void Setup(int levelAmount, int currentChapterLevel, int currentFakeLevel)
    {
        if (!CheckLevelAmount(levelAmount))
        {
            return;
        }
        levelsAmount = levelAmount;
        if (progressionIcons.Count < levelAmount)
        {
            Log.Error($"[ProgressBarController] '{Name}' has {progressionIcons.Count} icons for {levelAmount} levels; the rest are left out.");
        }
        foreach (var icon in progressionIcons)
        {
            icon.Disable();
        }
        int icons = Math.Min(levelAmount, progressionIcons.Count);
        for (int i = 0; i < icons; i++)
        {
            progressionIcons[i].Setup(defaultIcon);
        }
        FitLayout(levelAmount);
        SetFill(0f);
        SetCurrentLevel(currentFakeLevel, currentChapterLevel);
    }

    protected override void MarkIcon(int index, IconStatus status)
    {
        var icon = progressionIcons[index];
        switch (status)
        {
            case IconStatus.Completed:
                icon.SetAsCompleted();
                break;
            case IconStatus.Current:
                icon.SetAsCurrent();
                break;
            default:
                icon.SetAsNormal();
                break;
        }
    }

    protected override void ShowLabel(int index, int number)
    {
        progressionIcons[index].SetLabelNumber(number);
        progressionIcons[index].ActivateLabel();
    }

    protected override void HideLabel(int index) => progressionIcons[index].DeactivateLabel();
}
