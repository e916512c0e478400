namespace Derrick;

/// <summary>
/// The bindings every bound event keeps: (target, public operation[, constant argument]) entries wired by
/// authoring code or content, called in order when behaviour code raises the event.
/// </summary>
/// <remarks>
/// The bindings are authored, so template copying copies them (retargeting components inside the copied tree);
/// the resolved delegates are run-time only and rebuilt on first use, so a copy never calls the original's targets.
/// </remarks>
public abstract class BoundEventBase
{
    private static readonly ResolvedCall[] NoCalls = [];

    [Authored] private List<EventBinding> bindings = new();

    // Not authored, so a copy starts without it and resolves calls on its own targets.
    private ResolvedCall[]? calls;

    private protected BoundEventBase()
    {
    }

    public int Count => bindings.Count;

    public IReadOnlyList<EventBinding> Bindings => bindings;

    /// <summary>
    /// Binds a public void operation of a component or data asset that takes the event's arguments or nothing.
    /// Throws <see cref="ArgumentException"/> when the operation is missing, not public or does not fit.
    /// </summary>
    public void AddBinding(object target, string operation) => Add(new EventBinding(target, operation, hasArgument: false, argument: null));

    /// <summary>Binds a one-parameter operation called with <paramref name="argument"/> (a number, bool, enum, string or data asset) every time.</summary>
    public void AddBinding(object target, string operation, object? argument) => Add(new EventBinding(target, operation, hasArgument: true, argument));

    /// <summary>Removes the first binding of that target and operation; false when there was none.</summary>
    public bool RemoveBinding(object target, string operation)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            if (ReferenceEquals(bindings[i].Target, target) && bindings[i].Operation == operation)
            {
                bindings.RemoveAt(i);
                if (calls != null)
                {
                    var next = new ResolvedCall[calls.Length - 1];
                    Array.Copy(calls, 0, next, 0, i);
                    Array.Copy(calls, i + 1, next, i, calls.Length - i - 1);
                    calls = next;
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>Removes every binding and every code listener.</summary>
    public void Clear()
    {
        bindings.Clear();
        calls = NoCalls;
        ClearListeners();
    }

    public override string ToString() => $"{GetType().Name} with {bindings.Count} binding(s)";

    private protected abstract Type ArgumentsDelegateType { get; }

    private protected abstract Type[] ArgumentTypeArray { get; }

    private protected abstract void ClearListeners();

    /// <summary>The resolved calls, built once after the bindings change or the event was copied.</summary>
    private protected ResolvedCall[] Calls => calls ??= ResolveAll();

    private protected void ReportBindingFailure(int index, Exception exception)
    {
        // A handler may have changed the bindings meanwhile; the index is then only a best guess.
        string binding = index < bindings.Count ? bindings[index].ToString() : "a binding";
        Log.Error($"{GetType().Name}: {binding} threw: {exception}");
    }

    private protected void ReportListenerFailure(Delegate listener, Exception exception) =>
        Log.Error($"{GetType().Name}: listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} threw: {exception}");

    private void Add(EventBinding binding)
    {
        BindingResolver.CheckTarget(binding.Target);
        var resolved = BindingResolver.Resolve(binding, ArgumentTypeArray, ArgumentsDelegateType);
        var current = Calls;
        var next = new ResolvedCall[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = resolved;
        bindings.Add(binding);
        calls = next;
    }

    private ResolvedCall[] ResolveAll()
    {
        if (bindings.Count == 0)
        {
            return NoCalls;
        }
        var resolved = new ResolvedCall[bindings.Count];
        for (int i = 0; i < bindings.Count; i++)
        {
            try
            {
                resolved[i] = BindingResolver.Resolve(bindings[i], ArgumentTypeArray, ArgumentsDelegateType);
            }
            catch (ArgumentException exception)
            {
                // Checked when bound; only a copy whose target changed type could land here. Skip it, loudly.
                Log.Error($"{GetType().Name}: {bindings[i]} cannot be called: {exception.Message}");
                resolved[i] = default;
            }
        }
        return resolved;
    }
}
