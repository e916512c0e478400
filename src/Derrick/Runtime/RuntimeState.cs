namespace Derrick;

/// <summary>
/// The current runtime's one <typeparamref name="T"/>, made on first use in it. A service keeps its fields in such
/// a state class and reads it once per call (not in inner loops).
/// </summary>
public static class RuntimeState<T>
    where T : class, new()
{
    private static readonly int Kind = RuntimeStates.NextKind();

    public static T Current => RuntimeStates.Current.Get<T>(Kind);

    /// <summary>The one of <paramref name="states"/>, for work that captured them to run outside their flow.</summary>
    public static T Of(RuntimeStates states) => states.Get<T>(Kind);
}
