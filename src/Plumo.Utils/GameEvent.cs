using Derrick;

namespace Plumo.Utils;

/// <summary>
/// A broadcast channel kept as a data asset, so raisers and listeners need not know each other. Listeners are
/// called in subscription order; one subscribed twice is called twice. Subscribing replaces a list as a whole,
/// so a raise in progress keeps the listeners it started with.
/// </summary>
public class GameEvent : DataAsset
{
    public delegate void EventWithSender(object sender);

    public event EventWithSender? OnRaisedWithSender;

    public event Action? OnRaised;

    /// <summary>Calls the plain listeners.</summary>
    public void Raise() => OnRaised?.Invoke();

    /// <summary>Calls the plain listeners, then the sender listeners.</summary>
    public void Raise(object sender)
    {
        Raise();
        OnRaisedWithSender?.Invoke(sender);
    }
}
