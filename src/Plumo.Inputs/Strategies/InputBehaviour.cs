using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// A scene component fed by the input strategy its table picks for the platform: chosen, initialised and bound
/// at each enabling, unbound at each disabling.
/// </summary>
public abstract class InputBehaviour : Component
{
    public InputsByPlatformTable? inputsByPlatform;

    // What this enabling bound, so disabling undoes exactly that even if the table's choice changed since.
    private InputStrategy? boundStrategy;

    public InputsByPlatformTable? InputsByPlatform => inputsByPlatform;

    public InputStrategy? ActiveStrategy => inputsByPlatform?.ActiveStrategy;

    /// <summary>Hands the active strategy the behaviour it writes into.</summary>
    public void Initialize(InputBehaviour inputBehaviour) => ActiveStrategy?.Initialize(inputBehaviour);

    /// <summary>Runs once per enabling, after the strategy was initialised.</summary>
    protected virtual void Initialize()
    {
    }

    protected override void OnEnabled()
    {
        if (inputsByPlatform == null || !inputsByPlatform.HasValidInputStrategy)
        {
            Log.Error(Name + "'s Inputbehavior has no valid InputStrategies!");
            return;
        }
        inputsByPlatform.UpdateByPlatform();
        var strategy = inputsByPlatform.ActiveStrategy;
        if (strategy == null)
        {
            return;
        }
        Initialize(this);
        Initialize();
        strategy.Enable();
        strategy.SubscribeToBindings();
        boundStrategy = strategy;
    }

    protected override void OnDisabled()
    {
        var strategy = boundStrategy;
        if (strategy == null)
        {
            return;
        }
        boundStrategy = null;
        strategy.Disable();
        strategy.UnsubscribeToBindings();
    }
}
