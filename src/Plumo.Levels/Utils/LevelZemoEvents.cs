/*
 * Relays the static events of five level states to this component's bound events, from its
 * creation until its destruction.
 */
using Derrick;

namespace Plumo.Levels.Utils;

/// <summary>Passes the level states' class-wide announcements on to event lists bound in content.</summary>
public sealed class LevelZemoEvents : Component
{
    public BoundEvent OnStartLevel = new();

    public BoundEvent OnWinLevel = new();

    public BoundEvent OnLoseLevel = new();

    public BoundEvent OnPaused = new();

    public BoundEvent OnResumed = new();

    protected override void OnCreated()
    {
        StartState.OnStart += OnStartLevel.Invoke;
        WinState.OnWin += OnWinLevel.Invoke;
        LoseState.OnLose += OnLoseLevel.Invoke;
        PauseState.OnPause += OnPaused.Invoke;
        ResumeState.OnResume += OnResumed.Invoke;
    }

    /// <summary>
    /// Static events outlive this component, so without this step they would keep invoking its
    /// lists. Removal matches target and method, so each field must still hold the BoundEvent it
    /// held in OnCreated.
    /// </summary>
    protected override void OnDestroyed()
    {
        StartState.OnStart -= OnStartLevel.Invoke;
        WinState.OnWin -= OnWinLevel.Invoke;
        LoseState.OnLose -= OnLoseLevel.Invoke;
        PauseState.OnPause -= OnPaused.Invoke;
        ResumeState.OnResume -= OnResumed.Invoke;
    }
}
