using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>The level was lost.</summary>
public sealed class LoseState : State
{
    public static event Action? OnLose;

    protected override void OnEnter() => OnLose?.Invoke();

    protected override void OnExit()
    {
    }

    /// <summary>Back to how the process started.</summary>
    internal static void ResetStatics()
    {
        OnLose = null;
    }
}
