using Plumo.Utils.States;

namespace Plumo.Tests.Levels;

/// <summary>A state whose hooks write to a shared journal, beside everything else that hears about it.</summary>
public sealed class ProbeState : State
{
    public List<string>? journal;

    protected override void OnEnter() => journal?.Add($"hook enter {Name}");

    protected override void OnExit() => journal?.Add($"hook exit {Name}");
}
