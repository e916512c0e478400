using Derrick;
using Plumo.Levels;
using Plumo.Upgrades;
using Plumo.Utils.States;

namespace Plumo.Crudemont;

/// <summary>
/// In this game a level is won by paying off a price tag: each purchase enters the win state (the level bar
/// plays its step) and then raises the level upgrade, so the level in play is the number of tags bought,
/// counted from 1. The purchase that opens the whole field also brings out the field's win screen, whose button
/// enters the next-level state that moves on to the next field; a field left whole shows it again once its
/// level starts (the tap to play).
/// </summary>
public sealed class LevelProgress : Component
{
    /// <summary>Counts the tags bought over every field.</summary>
    public Upgrade? levelUpgrade;

    /// <summary>The field's manager, whose tags all bought make the field whole.</summary>
    public GameManager? field;

    /// <summary>The win screen, placed inactive; none on the last field, which has no next one to go to.</summary>
    public WinScreen? winScreen;

    protected override void OnCreated()
    {
        BuyableObject.OnTileBought += WinLevel;
        StartState.OnStart += ShowWonField;
    }

    protected override void OnDestroyed()
    {
        BuyableObject.OnTileBought -= WinLevel;
        StartState.OnStart -= ShowWonField;
    }

    private void ShowWonField()
    {
        if (winScreen != null && FieldIsWhole())
        {
            winScreen.SceneObject.SetActive(true);
            winScreen.Show();
        }
    }

    private void WinLevel(int _)
    {
        if (winScreen != null && FieldIsWhole())
        {
            // Out before the win, so the screen answers it.
            winScreen.SceneObject.SetActive(true);
        }
        StateMachineAnchor.Active<WinState>();
        levelUpgrade?.IncreaseLevel();
    }

    private bool FieldIsWhole()
    {
        if (field == null || field.buyableObjects.Length == 0)
        {
            return false;
        }
        foreach (var tag in field.buyableObjects)
        {
            if (tag != null && !tag.IsBought)
            {
                return false;
            }
        }
        return true;
    }
}
