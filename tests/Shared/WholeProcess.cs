namespace Derrick.Testing;

/// <summary>
/// Tests that need the whole process to themselves (the window, the console's streams, environment variables,
/// signals to child processes): they run one at a time, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "Whole process";
}
