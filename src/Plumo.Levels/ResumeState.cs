using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>Play goes on after a pause.</summary>
public sealed class ResumeState : State
{
    public static event Action? OnResume;

    protected override void OnEnter() => OnResume?.Invoke();

    protected override void OnExit()
    {
    }

    /// <summary>Back to how the process started.</summary>
    internal static void ResetStatics()
    {
        OnResume = null;
    }
}
