using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// A way of turning an action set's notifications into movement. Strategy assets are shared: their run-time
/// state belongs to the behaviour that initialised them last.
/// </summary>
public abstract class InputStrategy : DataAsset, IInput
{
    public ActionSet? inputActionAsset;

    public ActionSet? InputAction => inputActionAsset;

    /// <summary>Enables every map of the action set.</summary>
    public virtual void Enable() => inputActionAsset?.Enable();

    /// <summary>Disables every map of the action set, canceling the actions in progress.</summary>
    public virtual void Disable() => inputActionAsset?.Disable();

    public abstract void Initialize(InputBehaviour inputBehaviour);

    public abstract void SubscribeToBindings();

    public abstract void UnsubscribeToBindings();

    /// <summary>The map named <paramref name="mapName"/>, or null after logging what is missing.</summary>
    protected ActionMap? FindMap(string? mapName)
    {
        if (inputActionAsset == null)
        {
            Log.Error($"{this} has no action set; it cannot be bound.");
            return null;
        }
        var map = inputActionAsset.FindMap(mapName);
        if (map == null)
        {
            Log.Error($"{this} found no action map '{mapName}' in {inputActionAsset}; it cannot be bound.");
        }
        return map;
    }

    /// <summary>The action named <paramref name="actionName"/> in <paramref name="map"/>, or null after logging it is missing.</summary>
    protected GameAction? FindAction(ActionMap? map, string? actionName)
    {
        if (map == null)
        {
            return null;
        }
        var action = map.FindAction(actionName);
        if (action == null)
        {
            Log.Error($"{this} found no action '{actionName}' in the map '{map.Name}'; it cannot be bound.");
        }
        return action;
    }

    /// <summary>The behaviour as the movement holder strategies write into, or null after logging the mismatch.</summary>
    protected InputMovement? AsMovement(InputBehaviour inputBehaviour)
    {
        if (inputBehaviour is InputMovement movement)
        {
            return movement;
        }
        Log.Error($"{this} writes into an InputMovement, not into {inputBehaviour}; it cannot be bound.");
        return null;
    }
}
