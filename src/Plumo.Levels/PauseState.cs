using Derrick;
using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>Play is paused; game time can be frozen for as long as the state lasts.</summary>
public sealed class PauseState : State
{
    public static event Action? OnPause;

    public bool changeTimeScale;

    protected override void OnEnter()
    {
        // Frozen before listeners hear of the pause, so what they start already runs on stopped game time.
        if (changeTimeScale)
        {
            Clock.TimeScale = 0f;
        }
        OnPause?.Invoke();
    }

    protected override void OnExit()
    {
        if (changeTimeScale)
        {
            Clock.TimeScale = 1f;
        }
    }

    /// <summary>Back to how the process started.</summary>
    internal static void ResetStatics()
    {
        OnPause = null;
    }
}
