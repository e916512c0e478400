/*
 * Raises OnWin for the current runtime's subscribers whenever a machine enters the state, even one
 * already current.
 */
using Derrick;
using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>The level was won.</summary>
public sealed class WinState : State
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnWin
    {
        add => S.OnWin += value;
        remove => S.OnWin -= value;
    }

    /// <summary>
    /// Runs last in Enter, after the state's other entry events and after the machine made it
    /// current.
    /// </summary>
    protected override void OnEnter() => S.OnWin?.Invoke();

    protected override void OnExit()
    {
    }

    private sealed class PerRuntime
    {
        public Action? OnWin;
    }
}
