using Plumo.Upgrades;
using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>The player moves on: the level upgrade goes up by one.</summary>
public sealed class NextLevelState : State
{
    public static event Action? OnNext;

    public Upgrade? levelUpgrade;

    protected override void OnEnter()
    {
        // Announced first, so listeners still read the level that was just finished.
        OnNext?.Invoke();
        levelUpgrade?.IncreaseLevel();
    }

    protected override void OnExit()
    {
    }

    protected override void OnLoaded()
    {
        base.OnLoaded();
        if (levelUpgrade == null)
        {
            throw new ArgumentException($"Next-level state '{Name}' must name the upgrade that counts the levels.", nameof(levelUpgrade));
        }
    }

    /// <summary>Back to how the process started.</summary>
    internal static void ResetStatics()
    {
        OnNext = null;
    }
}
