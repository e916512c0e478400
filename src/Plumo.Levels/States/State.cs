using Derrick;

namespace Plumo.Utils.States;

/// <summary>
/// A state of one <see cref="StateMachine"/>. Entering and leaving is announced to every listener kind in turn:
/// the class-wide events, this state's code events, its bound events, then the subclass's own hook.
/// </summary>
public abstract class State : DataAsset, IState
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action<State>? OnEnterAnyEvent
    {
        add => S.OnEnterAnyEvent += value;
        remove => S.OnEnterAnyEvent -= value;
    }

    public static event Action<State>? OnExitAnyEvent
    {
        add => S.OnExitAnyEvent += value;
        remove => S.OnExitAnyEvent -= value;
    }

    public event Action? OnEnterEvent;

    public event Action? OnExitEvent;

    public StateMachine? machine;

    public BoundEvent OnEnterZemoEvent = new();

    public BoundEvent OnExitZemoEvent = new();

    public StateMachine? Machine => machine;

    public virtual bool IsActive => machine != null && machine.IsActive(this);

    /// <summary>For code that makes states without content.</summary>
    public void Initialize(StateMachine machine) => this.machine = machine;

    public virtual void Active()
    {
        if (machine == null)
        {
            Log.Error($"State '{Name}' belongs to no machine and cannot be made active.");
            return;
        }
        machine.Active(this);
    }

    internal void Enter()
    {
        S.OnEnterAnyEvent?.Invoke(this);
        OnEnterEvent?.Invoke();
        OnEnterZemoEvent.Invoke();
        OnEnter();
    }

    internal void Exit()
    {
        S.OnExitAnyEvent?.Invoke(this);
        OnExitEvent?.Invoke();
        OnExitZemoEvent.Invoke();
        OnExit();
    }

    protected abstract void OnEnter();

    protected abstract void OnExit();

    protected override void OnLoaded()
    {
        if (machine == null)
        {
            throw new ArgumentException($"State '{Name}' must name the machine it belongs to.", nameof(machine));
        }
    }

    private sealed class PerRuntime
    {
        public Action<State>? OnEnterAnyEvent;
        public Action<State>? OnExitAnyEvent;
    }
}
