/*
 * Checks the authored name lists as the asset loads and throws on unusable content, so a bad list
 * shows up there and not when a label is named.
 */
using Derrick;

namespace Plumo.Crudemont;

/// <summary>The authored name lists the workers' name labels draw from.</summary>
public sealed class WorkerNames : DataAsset
{
    public List<NameDefinitions> definitions = new();

    protected override void OnLoaded()
    {
        // Exists is false for an empty list, so that throws too.
        if (!definitions.Exists(definition => definition != null && definition.names.Length > 0))
        {
            throw new ArgumentException("The workers need at least one country with names to draw from.", nameof(definitions));
        }
        foreach (var definition in definitions)
        {
            // A country with an empty array passes, as Array.Exists matches nothing in it.
            if (definition == null || Array.Exists(definition.names, string.IsNullOrWhiteSpace))
            {
                throw new ArgumentException("A country's names cannot be missing or blank.", nameof(definitions));
            }
        }
    }
}
