using Derrick;

namespace Plumo.Inputs;

/// <summary>One row of a platform table: a strategy and the platforms it serves.</summary>
public sealed class InputStrategyEntry
{
    /// <summary>May be empty; an empty strategy that matches the platform still ends the search.</summary>
    public InputStrategy? inputStrategy;

    public List<PlatformId> runtimePlatforms = new();
}
