using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// A way of turning an action set's notifications into movement. Strategy assets are shared: their run-time
/// state belongs to the behaviour that initialised them last.
/// </summary>
public abstract class InputStrategy : DataAsset, IInput
{
    private const string Unbound = "it cannot be bound";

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
    protected ActionMap? FindMap(string? mapName) => ActionLookup.FindMap(ToString(), inputActionAsset, mapName, Unbound);

    /// <summary>The action named <paramref name="actionName"/> in <paramref name="map"/>, or null after logging it is missing.</summary>
    protected GameAction? FindAction(ActionMap? map, string? actionName) => ActionLookup.FindAction(ToString(), map, actionName, Unbound);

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
