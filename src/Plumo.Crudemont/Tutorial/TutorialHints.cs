using Derrick;

namespace Plumo.Crudemont;

/// <summary>The few words the tutorial shows while each of its steps runs, saying what to do.</summary>
public sealed class TutorialHints : DataAsset
{
    public List<StepHint> hints = new();
}
