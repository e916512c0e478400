using Derrick;

namespace Plumo.Crudemont;

/// <summary>A key and what it does when it goes down.</summary>
public sealed class ShorcutEvent
{
    public Key keyshorcut = Key.Digit1;
    public BoundEvent desiredEvent = new();
}
