using Derrick;
using Plumo.Levels;
using Plumo.Upgrades;
using Plumo.Utils.States;

namespace Plumo.Crudemont;

/// <summary>Shown when the level is won; its next button moves on to the next level.</summary>
public sealed class WinScreen : ScreenUI
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnNextButton
    {
        add => S.OnNextButton += value;
        remove => S.OnNextButton -= value;
    }

    /// <summary>Authored for the screen's layout; the next-level state raises the level itself.</summary>
    public Upgrade? levelUpgrades;

    public void LoadNextLevel()
    {
        S.OnNextButton?.Invoke();
        StateMachineAnchor.Active<NextLevelState>();
    }

    protected override void OnCreated() => WinState.OnWin += Show;

    protected override void OnDestroyed() => WinState.OnWin -= Show;

    private sealed class PerRuntime
    {
        public Action? OnNextButton;
    }
}
