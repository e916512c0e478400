using Derrick;
using Plumo.Levels;
using Plumo.Upgrades;

namespace Plumo.Crudemont.ProgressBar;

/// <summary>
/// Sets its bar up from a level upgrade and plays a step on it whenever a level is won. Both calls pass the
/// upgrade's level and maximum in the same places, which the two operations read in opposite roles: the set-up
/// takes the level as the place in the chapter and the maximum as the shown level, the step the other way round.
/// </summary>
public sealed class BarLevelEvents : Component
{
    public const int IconsPerChapter = 5;

    public BarController? barController;

    public Upgrade? levelUpgrade;

    public void LoadLevel()
    {
        if (CanShow())
        {
            barController!.Setup(IconsPerChapter, levelUpgrade!.Level, levelUpgrade.MaxLevel);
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
            barController!.AnimateNextLevel(levelUpgrade!.Level, levelUpgrade.MaxLevel);
        }
    }

    private bool CanShow()
    {
        if (barController != null && levelUpgrade != null)
        {
            return true;
        }
        Log.Error($"[BarLevelEvents] '{Name}' needs a bar controller on its object and a level upgrade.");
        return false;
    }
}
