namespace Derrick;

/// <summary>
/// A data asset of named action maps, each holding named actions with their bindings. Maps start disabled;
/// <see cref="Enable"/> and <see cref="Disable"/> switch them all, <see cref="ActionMap.Enable"/> one.
/// Look-ups by name yield null when nothing matches.
/// </summary>
/// <remarks>
/// Content: <c>{ "maps": [ { "name": "Player", "actions": [ { "name": "Move", "kind": "Value", "valueType":
/// "Vector2", "bindings": [ { "path": "Keyboard/WASD" }, { "path": "Gamepad/LeftStick" } ] } ] } ] }</c>.
/// A binding's "path" is an input path; a composite gives "up", "down", "left" and "right" paths instead.
/// </remarks>
public sealed class ActionSet : DataAsset
{
    [Authored] private List<ActionMap> maps = new();

    public IReadOnlyList<ActionMap> Maps => maps;

    /// <summary>The map named <paramref name="mapName"/>, or null when there is none.</summary>
    public ActionMap? FindMap(string? mapName)
    {
        foreach (var map in maps)
        {
            if (string.Equals(map.Name, mapName, StringComparison.Ordinal))
            {
                return map;
            }
        }
        return null;
    }

    /// <summary>
    /// The action at "Map/Action", or, for a plain name, the first action of that name in map order; null when
    /// there is none.
    /// </summary>
    public GameAction? FindAction(string? nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var span = nameOrPath.AsSpan();
            foreach (var map in maps)
            {
                if (span[..slash].SequenceEqual(map.Name))
                {
                    return map.FindAction(nameOrPath[(slash + 1)..]);
                }
            }
            return null;
        }
        foreach (var map in maps)
        {
            var action = map.FindAction(nameOrPath);
            if (action != null)
            {
                return action;
            }
        }
        return null;
    }

    /// <summary>Enables every map.</summary>
    public void Enable()
    {
        foreach (var map in maps)
        {
            map.Enable();
        }
    }

    /// <summary>Disables every map, canceling the actions in progress.</summary>
    public void Disable()
    {
        foreach (var map in maps)
        {
            map.Disable();
        }
    }

    internal static void CheckName(string? name, string what, string at)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException($"an {what} needs a name", at + ".name");
        }
        if (name.Contains('/'))
        {
            throw new ArgumentException($"the {what} name '{name}' contains '/', which look-ups read as \"Map/Action\"", at + ".name");
        }
    }

    protected internal override void OnLoaded()
    {
        if (maps == null)
        {
            throw new ArgumentException("a list of action maps expected", nameof(maps));
        }
        for (int i = 0; i < maps.Count; i++)
        {
            string mapAt = $"{nameof(maps)}[{i}]";
            var map = maps[i] ?? throw new ArgumentException("an action map expected, found null", mapAt);
            map.Prepare(this, mapAt);
            if (FindMap(map.Name) != map)
            {
                throw new ArgumentException($"another action map is already named '{map.Name}'", mapAt + ".name");
            }
        }
    }
}
