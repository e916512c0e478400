using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// Finds the named map and actions an input component cannot work without, logging each one that is missing
/// with what that costs the component.
/// </summary>
internal static class ActionLookup
{
    /// <summary>The map named <paramref name="mapName"/> in <paramref name="set"/>, or null after logging what is missing.</summary>
    public static ActionMap? FindMap(string owner, ActionSet? set, string? mapName, string consequence)
    {
        if (set == null)
        {
            Log.Error($"{owner} has no action set; {consequence}.");
            return null;
        }
        var map = set.FindMap(mapName);
        if (map == null)
        {
            Log.Error($"{owner} found no action map '{mapName}' in {set}; {consequence}.");
        }
        return map;
    }

    /// <summary>The action named <paramref name="actionName"/> in <paramref name="map"/>, or null (logged when the map exists).</summary>
    public static GameAction? FindAction(string owner, ActionMap? map, string? actionName, string consequence)
    {
        if (map == null)
        {
            return null;
        }
        var action = map.FindAction(actionName);
        if (action == null)
        {
            Log.Error($"{owner} found no action '{actionName}' in the map '{map.Name}'; {consequence}.");
        }
        return action;
    }
}
