using Derrick;

namespace Plumo.Utils.States;

/// <summary>
/// A state of one <see cref="StateMachine"/>. Entering and leaving is announced to every listener kind in turn:
/// the class-wide events, this state's code events, its bound events, then the subclass's own hook.
/// </summary>
public abstract class State : DataAsset, IState
{
    public static event Action<State>? OnEnterAnyEvent;

    public static event Action<State>? OnExitAnyEvent;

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
        OnEnterAnyEvent?.Invoke(this);
        OnEnterEvent?.Invoke();
        OnEnterZemoEvent.Invoke();
        OnEnter();
    }

    internal void Exit()
    {
        OnExitAnyEvent?.Invoke(this);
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

    /// <summary>Back to how the process started.</summary>
    internal static void ResetAnyStateEvents()
    {
        OnEnterAnyEvent = null;
        OnExitAnyEvent = null;
    }
}
