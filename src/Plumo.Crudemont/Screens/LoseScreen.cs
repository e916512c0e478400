using Derrick;
using Plumo.Levels;
using Plumo.Upgrades;

namespace Plumo.Crudemont;

/// <summary>Shown when the level is lost; its retry button plays the same level again.</summary>
public sealed class LoseScreen : ScreenUI
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnRetryButton
    {
        add => S.OnRetryButton += value;
        remove => S.OnRetryButton -= value;
    }

    public Upgrade? levelUpgrade;

    /// <summary>Writes the level unchanged, so everything bound to it refreshes for another try.</summary>
    public void ResetLevel()
    {
        S.OnRetryButton?.Invoke();
        if (levelUpgrade == null)
        {
            Log.Error($"[LoseScreen] '{Name}' has no level upgrade to play again.");
            return;
        }
        levelUpgrade.SetLevel(levelUpgrade.Level);
    }

    protected override void OnCreated() => LoseState.OnLose += Show;

    protected override void OnDestroyed() => LoseState.OnLose -= Show;

    private sealed class PerRuntime
    {
        public Action? OnRetryButton;
    }
}
