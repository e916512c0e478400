/*
 * Tells the current runtime's subscribers that play goes on, each time a machine enters the state.
 */
using Derrick;
using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>Play goes on after a pause.</summary>
public sealed class ResumeState : State
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnResume
    {
        add => S.OnResume += value;
        remove => S.OnResume -= value;
    }

    /// <summary>
    /// A time scale frozen by PauseState is restored in that state's exit, which the machine runs
    /// before this entry.
    /// </summary>
    protected override void OnEnter() => S.OnResume?.Invoke();

    protected override void OnExit()
    {
    }

    private sealed class PerRuntime
    {
        public Action? OnResume;
    }
}
