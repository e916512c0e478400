using Derrick;

namespace Plumo.Utils;

/// <summary>Runs its bound callbacks whenever any of its channels is raised, while it is enabled; it does not say which.</summary>
public class MultiGameEventsListener : Component
{
    public GameEvent?[] gameEvents = [];
    public BoundEvent onEventRaise = new();

    private Action? raised;

    public virtual void OnRaised() => onEventRaise?.Invoke();

    protected override void OnEnabled()
    {
        raised ??= OnRaised;
        foreach (var gameEvent in gameEvents ?? [])
        {
            if (gameEvent != null)
            {
                gameEvent.OnRaised += raised;
            }
        }
    }

    protected override void OnDisabled()
    {
        foreach (var gameEvent in gameEvents ?? [])
        {
            if (gameEvent != null)
            {
                gameEvent.OnRaised -= raised;
            }
        }
    }
}
