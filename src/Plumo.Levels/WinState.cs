using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>The level was won.</summary>
public sealed class WinState : State
{
    public static event Action? OnWin;

    protected override void OnEnter() => OnWin?.Invoke();

    protected override void OnExit()
    {
    }

    /// <summary>Back to how the process started.</summary>
    internal static void ResetStatics()
    {
        OnWin = null;
    }
}
