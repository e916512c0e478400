namespace Derrick;

/// <summary>
/// The one list of resets of process-wide state (static services, events, singletons, tuning values), walked
/// when a runtime is disposed so the next one starts clean. Each assembly registers its own resets from a
/// module initializer, which runs before any of its types is used; generic types register per closed type
/// from their static constructor.
/// </summary>
public static class RuntimeResets
{
    private readonly record struct Entry(Type Owner, Action Reset, ResetStage Stage);

    // The list of resets itself outlives runtimes: registration happens once per process.
    [KeptAcrossRuntimes("registrations happen once per process")]
    private static readonly List<Entry> Entries = new();

    private static readonly Lock Gate = new();

    /// <summary>Adds <paramref name="reset"/>, which puts <paramref name="owner"/>'s static state back to how the process started it.</summary>
    public static void Register(Type owner, Action reset, ResetStage stage = ResetStage.Services)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Entries.Add(new Entry(owner, reset, stage));
        }
    }

    /// <summary>True when a reset for <paramref name="owner"/> is registered.</summary>
    public static bool IsRegistered(Type owner)
    {
        lock (Gate)
        {
            foreach (var entry in Entries)
            {
                if (entry.Owner == owner)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Runs the resets of <paramref name="stage"/> in the order they were registered; a failing one is logged and the rest still run.</summary>
    internal static void Run(ResetStage stage)
    {
        Entry[] snapshot;
        lock (Gate)
        {
            snapshot = Entries.ToArray();
        }
        foreach (var entry in snapshot)
        {
            if (entry.Stage != stage)
            {
                continue;
            }
            try
            {
                entry.Reset();
            }
            catch (Exception exception)
            {
                Log.Error($"Resetting {entry.Owner.Name} failed: {exception}");
            }
        }
    }
}
