using Derrick;

namespace Plumo.Crudemont;

/// <summary>Gives each of its labels a different random name with its country's flag before it.</summary>
public sealed class PlayerNominator : Component
{
    public WorldLabel[] nameTextObjects = [];
    public NameDefinitions[] definitions = [];
    public List<string> usedNames = new();

    protected override void OnFirstFrame()
    {
        int available = CountUnusedNames();
        if (available < nameTextObjects.Length)
        {
            // Picking would never end; name what can be named and leave the rest as they are.
            Log.Error($"[PlayerNominator] '{Name}' has {nameTextObjects.Length} name labels but only {available} names to give them.");
        }
        int toName = Math.Min(available, nameTextObjects.Length);
        for (int i = 0; i < toName; i++)
        {
            var (country, name) = PickUnusedName();
            usedNames.Add(name);
            if (nameTextObjects[i] != null)
            {
                nameTextObjects[i].Text = $"<sprite name=\"{CountryFlags.SpriteName(country)}\"> {name}";
            }
        }
    }

    private (Country Country, string Name) PickUnusedName()
    {
        while (true)
        {
            var definition = definitions[RandomNumbers.Range(0, definitions.Length)];
            if (definition?.names == null || definition.names.Length == 0)
            {
                continue;
            }
            string name = definition.names[RandomNumbers.Range(0, definition.names.Length)];
            if (name != null && !usedNames.Contains(name))
            {
                return (definition.country, name);
            }
        }
    }

    private int CountUnusedNames()
    {
        var distinct = new HashSet<string>(StringComparer.Ordinal);
        foreach (var definition in definitions)
        {
            if (definition?.names == null)
            {
                continue;
            }
            foreach (string name in definition.names)
            {
                if (name != null && !usedNames.Contains(name))
                {
                    distinct.Add(name);
                }
            }
        }
        return distinct.Count;
    }
}
