using Derrick;

namespace Plumo.Utils;

/// <summary>Runs its bound callbacks whenever its channel is raised, while it is enabled.</summary>
public class GameEventListener : Component
{
    public GameEvent? channel;
    public BoundEvent OnEventRaise = new();

    // One delegate for every (un)subscription, so enabling does not allocate a new one each time.
    private Action? raised;

    public virtual void OnRaised() => OnEventRaise?.Invoke();

    protected override void OnEnabled()
    {
        if (channel != null)
        {
            channel.OnRaised += raised ??= OnRaised;
        }
    }

    protected override void OnDisabled()
    {
        if (channel != null)
        {
            channel.OnRaised -= raised;
        }
    }
}
