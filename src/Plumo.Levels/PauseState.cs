using Derrick;
using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>Play is paused; game time can be frozen for as long as the state lasts.</summary>
public sealed class PauseState : State
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnPause
    {
        add => S.OnPause += value;
        remove => S.OnPause -= value;
    }

    public bool changeTimeScale;

    protected override void OnEnter()
    {
        // Frozen before listeners hear of the pause, so what they start already runs on stopped game time.
        if (changeTimeScale)
        {
            Clock.TimeScale = 0f;
        }
        S.OnPause?.Invoke();
    }

    protected override void OnExit()
    {
        if (changeTimeScale)
        {
            Clock.TimeScale = 1f;
        }
    }

    private sealed class PerRuntime
    {
        public Action? OnPause;
    }
}
