namespace Derrick.Testing;

/// <summary>
/// Tests that need the whole process to themselves: they replace the console's streams, or they count what their
/// thread allocates, which another test's work beside them can add to. They run one at a time, after the parallel
/// ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "Whole process";
}

/// <summary>
/// Tests that open the drawing library's window (or its audio device) in this process: the library keeps one per
/// process, and the virtual screen is named through DISPLAY, so they run one at a time; beside the headless tests,
/// which use neither.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OneWindow
{
    public const string Name = "One window";
}
