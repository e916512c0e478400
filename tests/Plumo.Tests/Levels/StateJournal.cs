using Plumo.Utils.States;

namespace Plumo.Tests.Levels;

/// <summary>
/// A machine of probe states with every announcement written to one journal in the order it was heard.
/// Disposing takes the class-wide listeners off again, so no other test hears them.
/// </summary>
internal sealed class StateJournal : IDisposable
{
    public StateJournal(params string[] stateNames)
    {
        Machine = new StateMachine { Name = "Flow" };
        foreach (string name in stateNames)
        {
            var state = new ProbeState { Name = name, journal = Lines };
            state.Initialize(Machine);
            state.OnEnterEvent += () => Lines.Add($"enter {name}");
            state.OnExitEvent += () => Lines.Add($"exit {name}");
            state.OnEnterZemoEvent.AddListener(() => Lines.Add($"bound enter {name}"));
            state.OnExitZemoEvent.AddListener(() => Lines.Add($"bound exit {name}"));
            Machine.states.Add(state);
        }
        Machine.OnStateChanged += OnMachineChanged;
        StateMachine.OnAnyStateChanged += OnAnyChanged;
        State.OnEnterAnyEvent += OnAnyEnter;
        State.OnExitAnyEvent += OnAnyExit;
    }

    public StateMachine Machine { get; }

    public List<string> Lines { get; } = new();

    public State this[int index] => Machine.states[index];

    /// <summary>The journal so far, which is then cleared.</summary>
    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }

    public void Dispose()
    {
        StateMachine.OnAnyStateChanged -= OnAnyChanged;
        State.OnEnterAnyEvent -= OnAnyEnter;
        State.OnExitAnyEvent -= OnAnyExit;
    }

    private static string NameOf(State? state) => state?.Name ?? "none";

    private void OnMachineChanged(State? old, State? next) => Lines.Add($"machine {NameOf(old)}->{NameOf(next)}");

    private void OnAnyChanged(State? old, State? next) => Lines.Add($"any {NameOf(old)}->{NameOf(next)}");

    private void OnAnyEnter(State state) => Lines.Add($"any enter {state.Name}");

    private void OnAnyExit(State state) => Lines.Add($"any exit {state.Name}");
}
