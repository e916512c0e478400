/*
 * Keeps a growing pool of icons for the bar logic in LevelIconBar, which reaches them by index
 * through the overrides here. Setup brings the pool up to size, hides the surplus, resets the
 * icons in use and only then applies layout, fill and current level. Nothing here removes an icon,
 * so an index keeps meaning the same one.
 */
using Derrick;

namespace Plumo.Crudemont.ProgressBar;

/// <summary>A level bar whose icons are copied from a template as more are needed and kept when fewer are.</summary>
public sealed class BarController : LevelIconBar
{
    public BarIcon? barIconPrefab;

    public List<BarIcon> progressionIcons = new();

    /// <summary>
    /// Hidden spares are included, so this can exceed the number of levels in use.
    /// </summary>
    protected override int IconCount => progressionIcons.Count;

    // The icon of the level in play shows the fake level counted from 1.
    protected override int FirstLabelNumber => 1;

    public override void Setup(int levelAmount, int currentChapterLevel, int currentFakeLevel)
    {
        if (!CheckLevelAmount(levelAmount))
        {
            return;
        }
        levelsAmount = levelAmount;
        if (!MakeIcons(levelAmount))
        {
            return;
        }
        // With 7 icons and 5 levels, indices 5 and 6 are hidden; a later setup for 7 shows them
        // again through BarIcon.Setup.
        for (int i = levelAmount; i < progressionIcons.Count; i++)
        {
            progressionIcons[i].SceneObject.SetActive(false);
        }
        for (int i = 0; i < levelAmount; i++)
        {
            progressionIcons[i].SetLabelNumber(i);
            progressionIcons[i].Setup();
        }
        FitLayout(levelAmount);
        SetFill(0f);
        // Must follow the reset loop, which returns the icons to Normal and would wipe a status
        // set earlier.
        SetCurrentLevel(currentFakeLevel, currentChapterLevel);
    }

    protected override void MarkIcon(int index, IconStatus status) => progressionIcons[index].ChangeStatus(status);

    protected override void ShowLabel(int index, int number)
    {
        progressionIcons[index].SetLabelNumber(number);
        progressionIcons[index].ActivateLabel();
    }

    protected override void HideLabel(int index) => progressionIcons[index].DeactivateLabel();

    private bool MakeIcons(int levelAmount)
    {
        if (progressionIcons.Count >= levelAmount)
        {
            return true;
        }
        if (barIconPrefab == null)
        {
            Log.Error($"[BarController] '{Name}' has {progressionIcons.Count} icons, needs {levelAmount} and has no icon template to make more.");
            return false;
        }
        var row = horizontalLayout != null ? horizontalLayout.Transform : Transform;
        // Icons already listed count: 3 present and 5 needed makes two copies.
        while (progressionIcons.Count < levelAmount)
        {
            progressionIcons.Add(SceneObject.Copy(barIconPrefab, row));
        }
        return true;
    }
}
