namespace Plumo.Utils;

/// <summary>A game event that also carries one value to the listeners that take it.</summary>
public abstract class TypedGameEvent<T> : GameEvent
{
    public delegate void TypeRaisedEvent(T value);

    public delegate void TypeRaisedEventSender(object sender, T value);

    public event TypeRaisedEvent? OnRaisedWithArgs;

    public event TypeRaisedEventSender? OnRaisedWithArgsSender;

    /// <summary>Calls the plain listeners, then the value listeners; listeners that want a sender are left out.</summary>
    public void Raise(T value)
    {
        Raise();
        OnRaisedWithArgs?.Invoke(value);
    }

    /// <summary>Calls the plain, the sender, the value and the sender-and-value listeners, in that order.</summary>
    public void Raise(object sender, T value)
    {
        Raise(sender);
        OnRaisedWithArgs?.Invoke(value);
        OnRaisedWithArgsSender?.Invoke(sender, value);
    }
}
