/*
 * Raises the class-wide OnLose event each time the state is entered; leaving does nothing.
 * Handlers are kept in per-runtime state, not on the state instance.
 */
using Derrick;
using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>The level was lost.</summary>
public sealed class LoseState : State
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnLose
    {
        add => S.OnLose += value;
        remove => S.OnLose -= value;
    }

    protected override void OnEnter() => S.OnLose?.Invoke();

    protected override void OnExit()
    {
    }

    private sealed class PerRuntime
    {
        public Action? OnLose;
    }
}
