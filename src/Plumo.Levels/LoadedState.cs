using Plumo.Utils.States;

namespace Plumo.Levels;

/// <summary>The level is loaded and waits to be started; entering it announces nothing beyond the machine's own events.</summary>
public sealed class LoadedState : State
{
    protected override void OnEnter()
    {
    }

    protected override void OnExit()
    {
    }
}
