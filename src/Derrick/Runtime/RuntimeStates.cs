namespace Derrick;

/// <summary>
/// The state of the engine's and the game's services for one runtime: one object of each kind, made on its first
/// use (<see cref="RuntimeState{T}"/>) and ended, in reverse order of making, when the runtime ends.
/// </summary>
/// <remarks>
/// The set in use flows with the async context: a runtime enters its own when it starts, so code it runs, and
/// tasks that code starts, see it and no other runtime's. Code that runs with no runtime (a unit test building
/// scene objects) gets a detached set of its own flow, made on first use; a runtime started in that flow takes it
/// over, so what was set up before the start carries in. A flow that already has a running runtime cannot start
/// another: to run two side by side, start each in a flow of its own (a thread started with the flow suppressed).
/// Work that leaves the flow (a pool thread queued without it) must capture the instances it needs rather than read
/// them here.
/// </remarks>
public sealed class RuntimeStates
{
    private static readonly AsyncLocal<RuntimeStates?> Flowing = new();

    // Numbers the kinds of state once per process, so each kind reads its slot without a lookup.
    private static int kindCount;

    private readonly List<object> made = new();
    private readonly Lock gate = new();
    private object?[] slots = new object?[64];

    private RuntimeStates()
    {
    }

    /// <summary>
    /// The set of the runtime running in this flow, or the flow's detached one (made now if it has none, or if the one
    /// it inherited has ended).
    /// </summary>
    public static RuntimeStates Current => Flowing.Value is { Ended: false } states ? states : StartDetached();

    /// <summary>The flow's set without making one.</summary>
    internal static RuntimeStates? InFlow => Flowing.Value;

    /// <summary>The runtime that owns this set; null while it is detached.</summary>
    public Runtime? Owner { get; private set; }

    /// <summary>True once its runtime has ended and left the flow; a flow that inherited it starts afresh.</summary>
    public bool Ended { get; private set; }

    /// <summary>The set a new runtime owns: the flow's detached one when it has one, else a fresh one; entered in this flow.</summary>
    internal static RuntimeStates TakeFor(Runtime runtime)
    {
        var states = Flowing.Value;
        if (states?.Owner != null)
        {
            throw new InvalidOperationException("A runtime is already running; dispose it before starting another.");
        }
        if (states == null || states.Ended)
        {
            states = new RuntimeStates();
            Flowing.Value = states;
        }
        states.Owner = runtime;
        return states;
    }

    /// <summary>
    /// Makes this set the current flow's: for a thread of the runtime's own that its flow did not reach (one a
    /// signal handler starts).
    /// </summary>
    public void Enter() => Flowing.Value = this;

    /// <summary>Gives the set back to the flow as a detached one (a start that failed).</summary>
    internal void Release() => Owner = null;

    /// <summary>Marks the set ended and leaves the flow with none: what runs next in it starts clean.</summary>
    internal void Leave()
    {
        Ended = true;
        Flowing.Value = null;
    }

    internal static int NextKind() => Interlocked.Increment(ref kindCount) - 1;

    internal T Get<T>(int kind)
        where T : class, new()
    {
        var current = slots;
        if ((uint)kind < (uint)current.Length && current[kind] is T state)
        {
            return state;
        }
        return Make<T>(kind);
    }

    /// <summary>
    /// Ends every state in reverse order of making (disposing those that are <see cref="IDisposable"/>); a failing
    /// one is logged and the rest still end. The states stay readable, so what ends later may still use them.
    /// </summary>
    internal void End()
    {
        while (true)
        {
            object state;
            lock (gate)
            {
                if (made.Count == 0)
                {
                    return;
                }
                state = made[^1];
                made.RemoveAt(made.Count - 1);
            }
            try
            {
                (state as IDisposable)?.Dispose();
            }
            catch (Exception exception)
            {
                Log.Error($"Ending {state.GetType().FullName} failed: {exception}");
            }
        }
    }

    private T Make<T>(int kind)
        where T : class, new()
    {
        lock (gate)
        {
            if (kind >= slots.Length)
            {
                var grown = new object?[Math.Max(kind + 1, slots.Length * 2)];
                Array.Copy(slots, grown, slots.Length);
                slots = grown;
            }
            if (slots[kind] is T existing)
            {
                return existing;
            }
            var state = new T();
            slots[kind] = state;
            made.Add(state);
            return state;
        }
    }

    private static RuntimeStates StartDetached()
    {
        var states = new RuntimeStates();
        Flowing.Value = states;
        return states;
    }
}
