using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>What to do, in a line, while <see cref="step"/> runs.</summary>
public sealed class StepHint
{
    public Step? step;
    public string text = "";
}
