/*
 * Raises OnStart for the current runtime's subscribers whenever a machine enters the state.
 */
using Derrick;
using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>The level is being played.</summary>
public sealed class StartState : State
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnStart
    {
        add => S.OnStart += value;
        remove => S.OnStart -= value;
    }

    /// <summary>
    /// Being first in the machine's list makes a state current without entering it, so OnStart is
    /// not raised then.
    /// </summary>
    protected override void OnEnter() => S.OnStart?.Invoke();

    protected override void OnExit()
    {
    }

    private sealed class PerRuntime
    {
        public Action? OnStart;
    }
}
