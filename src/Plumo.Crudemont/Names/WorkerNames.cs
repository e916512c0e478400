using Derrick;

namespace Plumo.Crudemont;

/// <summary>The authored name lists the workers' name labels draw from.</summary>
public sealed class WorkerNames : DataAsset
{
    public List<NameDefinitions> definitions = new();
}
