using Derrick;

namespace Plumo.Utils.States;

/// <summary>
/// Holds one current state out of its list. Switching through <see cref="Active(State)"/> runs the old state's
/// exit and the new state's entry; writing <see cref="Current"/> only announces the change.
/// </summary>
public sealed class StateMachine : DataAsset
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event LevelStateEvent? OnAnyStateChanged
    {
        add => S.OnAnyStateChanged += value;
        remove => S.OnAnyStateChanged -= value;
    }

    public event LevelStateEvent? OnStateChanged;

    public List<State> states = new();

    private State? current;

    /// <summary>
    /// The current state. Until the first switch the first listed state counts as current, though it was never
    /// entered, so the first switch still runs its exit.
    /// </summary>
    public State? Current
    {
        get
        {
            if (current == null && states is { Count: > 0 })
            {
                current = states[0];
            }
            return current;
        }
        set
        {
            var old = Current;
            OnStateChanged?.Invoke(old, value);
            S.OnAnyStateChanged?.Invoke(old, value);
            current = value;
        }
    }

    public List<State> States => states;

    /// <summary>Switches to <paramref name="state"/>, even when it is already current (it is left and entered again).</summary>
    public void Active(State state)
    {
        if (state == null)
        {
            Log.Error($"State machine '{Name}' was asked to switch to no state; nothing changes.");
            return;
        }
        var old = Current;
        S.OnAnyStateChanged?.Invoke(old, state);
        OnStateChanged?.Invoke(old, state);
        old?.Exit();
        current = state;
        state.Enter();
    }

    public bool IsActive(State state) => Current == state;

    public T? GetState<T>() where T : State
    {
        TryGetState<T>(out var state);
        return state;
    }

    public bool TryGetState<T>(out T? state) where T : State
    {
        if (states != null)
        {
            foreach (var candidate in states)
            {
                if (candidate is T typed)
                {
                    state = typed;
                    return true;
                }
            }
        }
        state = null;
        return false;
    }

    public bool Active<T>() where T : State
    {
        if (!TryGetState<T>(out var state))
        {
            return false;
        }
        Active(state!);
        return true;
    }

    protected override void OnLoaded()
    {
        states ??= new List<State>();
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i] == null)
            {
                throw new ArgumentException($"State machine '{Name}' lists no state asset at states[{i}]; give the path of one.", nameof(states));
            }
        }
    }

    private sealed class PerRuntime
    {
        public LevelStateEvent? OnAnyStateChanged;
    }
}
