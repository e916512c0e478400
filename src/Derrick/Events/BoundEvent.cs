namespace Derrick;

/// <summary>
/// A bound event with no argument. Raising it calls each binding in order, then the code listeners; a target
/// that no longer exists is skipped, and one that throws is logged without stopping the rest.
/// </summary>
public sealed class BoundEvent : BoundEventBase
{
    private static readonly Type[] NoArguments = [];

    // Code subscribers belong to this instance; copies start with none.
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    private protected override Type ArgumentsDelegateType => typeof(Action);

    private protected override Type[] ArgumentTypeArray => NoArguments;

    public void AddListener(Action listener) => ListenerArray.Add(ref listeners, listener);

    public bool RemoveListener(Action listener) => ListenerArray.Remove(ref listeners, listener);

    public void Invoke()
    {
        var calls = Calls;
        for (int i = 0; i < calls.Length; i++)
        {
            ref readonly var call = ref calls[i];
            if (!call.TargetExists)
            {
                continue;
            }
            try
            {
                call.WithoutArguments?.Invoke();
            }
            catch (Exception exception)
            {
                ReportBindingFailure(i, exception);
            }
        }
        var snapshot = listeners;
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                ReportListenerFailure(listener, exception);
            }
        }
    }

    private protected override void ClearListeners() => listeners = [];
}

/// <summary>
/// A bound event with one argument. A binding's operation takes the argument, takes nothing, or takes a
/// constant given when it was bound.
/// </summary>
public sealed class BoundEvent<T> : BoundEventBase
{
    private static readonly Type[] Arguments = [typeof(T)];

    // Code subscribers belong to this instance; copies start with none.
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    private protected override Type ArgumentsDelegateType => typeof(Action<T>);

    private protected override Type[] ArgumentTypeArray => Arguments;

    public void AddListener(Action<T> listener) => ListenerArray.Add(ref listeners, listener);

    public bool RemoveListener(Action<T> listener) => ListenerArray.Remove(ref listeners, listener);

    public void Invoke(T argument)
    {
        var calls = Calls;
        for (int i = 0; i < calls.Length; i++)
        {
            ref readonly var call = ref calls[i];
            if (!call.TargetExists)
            {
                continue;
            }
            try
            {
                if (call.WithArguments is Action<T> operation)
                {
                    operation(argument);
                }
                else
                {
                    call.WithoutArguments?.Invoke();
                }
            }
            catch (Exception exception)
            {
                ReportBindingFailure(i, exception);
            }
        }
        var snapshot = listeners;
        foreach (var listener in snapshot)
        {
            try
            {
                listener(argument);
            }
            catch (Exception exception)
            {
                ReportListenerFailure(listener, exception);
            }
        }
    }

    private protected override void ClearListeners() => listeners = [];
}

/// <summary>A bound event with two arguments, such as (old value, new value).</summary>
public sealed class BoundEvent<T1, T2> : BoundEventBase
{
    private static readonly Type[] Arguments = [typeof(T1), typeof(T2)];

    // Code subscribers belong to this instance; copies start with none.
    private Action<T1, T2>[] listeners = [];

    public int ListenerCount => listeners.Length;

    private protected override Type ArgumentsDelegateType => typeof(Action<T1, T2>);

    private protected override Type[] ArgumentTypeArray => Arguments;

    public void AddListener(Action<T1, T2> listener) => ListenerArray.Add(ref listeners, listener);

    public bool RemoveListener(Action<T1, T2> listener) => ListenerArray.Remove(ref listeners, listener);

    public void Invoke(T1 first, T2 second)
    {
        var calls = Calls;
        for (int i = 0; i < calls.Length; i++)
        {
            ref readonly var call = ref calls[i];
            if (!call.TargetExists)
            {
                continue;
            }
            try
            {
                if (call.WithArguments is Action<T1, T2> operation)
                {
                    operation(first, second);
                }
                else
                {
                    call.WithoutArguments?.Invoke();
                }
            }
            catch (Exception exception)
            {
                ReportBindingFailure(i, exception);
            }
        }
        var snapshot = listeners;
        foreach (var listener in snapshot)
        {
            try
            {
                listener(first, second);
            }
            catch (Exception exception)
            {
                ReportListenerFailure(listener, exception);
            }
        }
    }

    private protected override void ClearListeners() => listeners = [];
}
