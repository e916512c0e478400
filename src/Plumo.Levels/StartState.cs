using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>The level is being played.</summary>
public sealed class StartState : State
{
    public static event Action? OnStart;

    protected override void OnEnter() => OnStart?.Invoke();

    protected override void OnExit()
    {
    }

    /// <summary>Back to how the process started.</summary>
    internal static void ResetStatics()
    {
        OnStart = null;
    }
}
