using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Gives each of its labels a different random name with its country's flag before it. The first label's name
/// is the worker's own: the player's record keeps it, and a rebuilt worker is handed it back with
/// <see cref="KeepName"/> before it starts, so a worker is called the same after every restart.
/// </summary>
public sealed class PlayerNominator : Component
{
    public WorldLabel[] nameTextObjects = [];
    public NameDefinitions[] definitions = [];
    public List<string> usedNames = new();

    private string? keptName;
    private string? givenName;
    private bool named;

    /// <summary>The first label's name, given now if the labels are not named yet; null when there was none to give.</summary>
    public string? GivenName
    {
        get
        {
            NameLabels();
            return givenName;
        }
    }

    /// <summary>Has the first label show <paramref name="name"/> instead of a random one; only before the labels are named.</summary>
    public void KeepName(string name)
    {
        if (named)
        {
            Log.Warning($"[PlayerNominator] '{Name}' is already named '{givenName}'; '{name}' comes too late.");
            return;
        }
        keptName = name;
    }

    protected override void OnFirstFrame() => NameLabels();

    private void NameLabels()
    {
        if (named)
        {
            return;
        }
        named = true;
        int first = 0;
        if (keptName != null && nameTextObjects.Length > 0)
        {
            usedNames.Add(keptName);
            givenName = keptName;
            SetLabel(0, CountryOf(keptName), keptName);
            first = 1;
        }
        int available = CountUnusedNames();
        if (available < nameTextObjects.Length - first)
        {
            // Picking would never end; name what can be named and leave the rest as they are.
            Log.Error($"[PlayerNominator] '{Name}' has {nameTextObjects.Length} name labels but only {available} names to give them.");
        }
        int last = first + Math.Min(available, nameTextObjects.Length - first);
        for (int i = first; i < last; i++)
        {
            var (country, name) = PickUnusedName();
            usedNames.Add(name);
            givenName ??= name;
            SetLabel(i, country, name);
        }
    }

    private void SetLabel(int index, Country country, string name)
    {
        if (nameTextObjects[index] != null)
        {
            nameTextObjects[index].Text = $"<sprite name=\"{CountryFlags.SpriteName(country)}\"> {name}";
        }
    }

    /// <summary>The country whose list holds <paramref name="name"/>; none (the blank flag) for a name no list holds.</summary>
    private Country CountryOf(string name)
    {
        foreach (var definition in definitions)
        {
            if (definition?.names != null && Array.IndexOf(definition.names, name) >= 0)
            {
                return definition.country;
            }
        }
        return Country.None;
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
