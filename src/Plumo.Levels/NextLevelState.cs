using Derrick;
using Plumo.Upgrades;
using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>The player moves on: the level upgrade goes up by one.</summary>
public sealed class NextLevelState : State
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnNext
    {
        add => S.OnNext += value;
        remove => S.OnNext -= value;
    }

    public Upgrade? levelUpgrade;

    protected override void OnEnter()
    {
        // Announced first, so listeners still read the level that was just finished.
        S.OnNext?.Invoke();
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

    private sealed class PerRuntime
    {
        public Action? OnNext;
    }
}
