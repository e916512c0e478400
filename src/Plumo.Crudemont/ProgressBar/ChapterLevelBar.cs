using Derrick;
using Plumo.Levels;
using Plumo.Upgrades;

namespace Plumo.Crudemont.ProgressBar;

/// <summary>
/// Shows a level upgrade's level on its bar in chapters of a fixed number of levels: the shown number is the
/// level counted from 1 over all chapters, the icon in play the level's place in its chapter. A won level
/// plays the step from the level just finished, before the level moves on.
/// </summary>
public sealed class ChapterLevelBar : Component
{
    public int levelsPerChapter = BarLevelEvents.IconsPerChapter;

    public BarController? barController;

    public Upgrade? levelUpgrade;

    public void LoadLevel()
    {
        if (CanShow())
        {
            int level = levelUpgrade!.Level;
            barController!.Setup(levelsPerChapter, level % levelsPerChapter, level);
        }
    }

    protected override void OnCreated()
    {
        barController = GetComponent<BarController>();
        WinState.OnWin += AnimateWin;
    }

    protected override void OnFirstFrame() => LoadLevel();

    protected override void OnDestroyed() => WinState.OnWin -= AnimateWin;

    private void AnimateWin()
    {
        if (CanShow())
        {
            int level = levelUpgrade!.Level;
            barController!.AnimateNextLevel(level, level % levelsPerChapter);
        }
    }

    private bool CanShow()
    {
        if (barController != null && levelUpgrade != null && levelsPerChapter >= 2)
        {
            return true;
        }
        Log.Error($"[ChapterLevelBar] '{Name}' needs a bar controller on its object, a level upgrade and at least 2 levels a chapter.");
        return false;
    }
}
